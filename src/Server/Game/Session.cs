using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>A logged-in player on one connection, and where that player is right now.</summary>
internal sealed class Session(PlayerData player, Connection connection) : IRoomMember
{
    /// <summary>The stored player.</summary>
    public PlayerData Player { get; } = player;

    /// <summary>The connection the player logged in on.</summary>
    public Connection Connection { get; } = connection;

    /// <inheritdoc/>
    public string Id => Player.Id;

    /// <inheritdoc/>
    public bool IsBot => false;

    /// <inheritdoc/>
    public Room? Room { get; set; }

    /// <summary>The team the player belongs to, if any.</summary>
    public Team? Team { get; set; }

    /// <summary>The room the player watches as an observer, if any.</summary>
    public Room? Watching { get; set; }

    /// <summary>The last match the player was seated in at its start.</summary>
    public Match? Match { get; set; }

    /// <summary>Lobby group whose figures this player sees.</summary>
    public LobbyGroup? LobbyGroup { get; set; }

    /// <summary>True until the first coin harvest after entering the lobby, which is the offline reward.</summary>
    public bool OfflineRewardDue { get; set; } = true;

    /// <summary>The secret this session logged in with, echoed only in the owner's own login replies; never stored or logged.</summary>
    public string? Secret { get; init; }

    /// <summary>List entries the player may still ask for now, and when that was counted.</summary>
    public (double Entries, DateTimeOffset At)? ListBudget { get; set; }

    /// <summary>Voice bytes the player may still send, made on the first clip; only touched on the game loop.</summary>
    public TokenBucket? VoiceBytes { get; set; }

    /// <summary>True after a title activation that named no title: the next public record carries it.</summary>
    public bool TitleChangePending { get; set; }

    /// <summary>Friend requests this player sent and that wait for an answer.</summary>
    public HashSet<string> FriendRequestsSent { get; } = new(StringComparer.Ordinal);

    /// <summary>The captain whose team invitation waits for this player's answer.</summary>
    public HashSet<string> TeamInvitations { get; } = new(StringComparer.Ordinal);

    /// <summary>The last room invitation: room name and camp.</summary>
    public (string Room, string Camp)? RoomInvitation { get; set; }

    /// <summary>When the player's voice messages of the last minute were sent.</summary>
    public Queue<DateTimeOffset> RecentVoice { get; } = new();

    /// <summary>True while the player sits in a room whose match is running.</summary>
    public bool InMatch => Room is { IsPlaying: true } || Watching is not null;

    /// <summary>True in the lobby with no room.</summary>
    public bool InLobby => Room is null && Watching is null;

    /// <inheritdoc/>
    public 公开信息 PublicInfo()
    {
        var info = new 公开信息(Player.Record)
        {
            在线 = true,
            空闲 = Room is null && Watching is null,
            性别 = Player.Record.性别,
            房间名 = Room?.Name ?? Watching?.Name ?? "大厅",
            阵营 = Room?.CampOf(this) ?? "-1",
        };
        return info;
    }

    /// <inheritdoc/>
    public void Deliver(TCP消息 message, byte[]? frame = null) => Connection.Send(frame ?? Wire.Frame(message));
}
