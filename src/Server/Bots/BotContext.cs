using QuizGame.Server.Game;
using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>What a bot needs from the server: its room, its own random numbers, its pace, and the host that runs it.</summary>
internal sealed record BotContext(Room Room, int Seed, double Pace, IBotHost Host);

/// <summary>Whatever runs a room's bots: one server's game loop, or the room's grain in a cluster.</summary>
internal interface IBotHost
{
    /// <summary>The clock of the bots' moves.</summary>
    TimeProvider Time { get; }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/>, in the room's own turn, unless the handle is cancelled first.</summary>
    Scheduled Schedule(TimeSpan delay, Action action);

    /// <summary>A bot's move: relayed to the room exactly as a connected player's would be.</summary>
    void BotSays(Bot bot, TCP_opration code, string name, string? parameter1);
}
