using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>What a mode letter means for a room: seats, waiting limit, how it is announced and who may watch.</summary>
internal sealed record RoomMode(string Letter, int Capacity, TimeSpan? WaitingLimit, TCP_opration CreationCode, bool Observable, bool SingleCamp)
{
    /// <summary>Single challenge (tug-of-war).</summary>
    public static readonly RoomMode Duel = new("v", 2, null, TCP_opration.创建单挑房间, true, false);

    /// <summary>One-against-one race.</summary>
    public static readonly RoomMode Race = new("j", 2, TimeSpan.FromSeconds(10), TCP_opration.创建单挑房间, false, false);

    /// <summary>Cooperative quiz.</summary>
    public static readonly RoomMode Cooperative = new("h", 3, TimeSpan.FromSeconds(15), TCP_opration.创建合作房间, true, true);

    /// <summary>Five-player race.</summary>
    public static readonly RoomMode FivePlayerRace = new("x", 5, TimeSpan.FromSeconds(15), TCP_opration.创建混战房间, true, false);

    /// <summary>Kingdom contest.</summary>
    public static readonly RoomMode Kingdom = new("#", 10, null, TCP_opration.创建房间, true, false);

    /// <summary>Every mode, in the order clients test room names for letters.</summary>
    public static readonly IReadOnlyList<RoomMode> All = [Duel, Cooperative, Kingdom, FivePlayerRace, Race];

    /// <summary>Extra time a lone player's client waits beyond the limit before asking to start.</summary>
    public static readonly TimeSpan AloneGrace = TimeSpan.FromSeconds(5);

    /// <summary>The mode of a letter, or null for an unknown one.</summary>
    public static RoomMode? FromLetter(string? letter) => All.FirstOrDefault(m => m.Letter == letter);

    /// <summary>Seats one camp may hold.</summary>
    public int CampCapacity => SingleCamp ? Capacity : (Capacity + 1) / 2;
}
