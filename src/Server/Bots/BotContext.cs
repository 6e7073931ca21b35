using QuizGame.Server.Game;

namespace QuizGame.Server.Bots;

/// <summary>What a bot needs from the server: its room, its own random numbers, its pace, the loop and the relay.</summary>
internal sealed record BotContext(Room Room, int Seed, double Pace, GameLoop Loop, World World);
