using System.Net;

namespace QuizGame.Client.classroom;

/// <summary>A classroom found on the local network: its name and join code as announced, and the server to join.</summary>
/// <param name="Name">The class name the teacher gave.</param>
/// <param name="Code">The four-digit join code the teacher's screen shows.</param>
/// <param name="Server">The announcing computer's address, on the port its announcement names.</param>
public sealed record FoundClass(string Name, string Code, IPEndPoint Server);
