using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// What a mode letter means for a room on the server: the shared row of the mode table (letter, seats, waiting limit,
/// creation code, whether it may be watched) and the rules only the server keeps.
/// </summary>
/// <param name="Row">The mode's row of the table the clients read too.</param>
/// <param name="SingleCamp">Every player sits in camp 1: nobody is asked for a camp and nobody is anybody's opponent.</param>
internal sealed record RoomMode(ModeRow Row, bool SingleCamp)
{
    /// <summary>Single challenge (tug-of-war).</summary>
    public static readonly RoomMode Duel = new(ModeTable.SingleChallenge, SingleCamp: false);

    /// <summary>One-against-one race.</summary>
    public static readonly RoomMode Race = new(ModeTable.Race, SingleCamp: false);

    /// <summary>Cooperative quiz.</summary>
    public static readonly RoomMode Cooperative = new(ModeTable.Cooperative, SingleCamp: true);

    /// <summary>Five-player race; its racers keep two camps, though the lobby's stage shows them in one.</summary>
    public static readonly RoomMode FivePlayerRace = new(ModeTable.FiveRace, SingleCamp: false);

    /// <summary>Kingdom contest.</summary>
    public static readonly RoomMode Kingdom = new(ModeTable.Kingdom, SingleCamp: false);

    /// <summary>Every mode, in the order of the mode table, which is the order clients test room names for letters.</summary>
    public static readonly IReadOnlyList<RoomMode> All =
        [.. ModeTable.All.Select(row => new[] { Duel, Race, Cooperative, FivePlayerRace, Kingdom }.Single(mode => mode.Row == row))];

    /// <summary>Extra time a lone player's client waits beyond the limit before asking to start.</summary>
    public static readonly TimeSpan AloneGrace = TimeSpan.FromSeconds(5);

    /// <summary>The letter carried in room records and leading every room name of the mode.</summary>
    public string Letter => Row.Letter;

    /// <summary>Seats of a room.</summary>
    public int Capacity => Row.Capacity;

    /// <summary>How long a room waits for players before a client may ask to start it; null: it starts only when full.</summary>
    public TimeSpan? WaitingLimit { get; } = Row.WaitingLimitSeconds is { } seconds ? TimeSpan.FromSeconds(seconds) : null;

    /// <summary>The operation that creates a room of the mode, and answers a captain's creation of one.</summary>
    public TCP_opration CreationCode => Row.CreationCode;

    /// <summary>Whether a running match may be watched.</summary>
    public bool Observable => Row.Observable;

    /// <summary>The mode of a letter, or null for an unknown one.</summary>
    public static RoomMode? FromLetter(string? letter) => All.FirstOrDefault(m => m.Letter == letter);

    /// <summary>Seats one camp may hold.</summary>
    public int CampCapacity => SingleCamp ? Capacity : (Capacity + 1) / 2;
}
