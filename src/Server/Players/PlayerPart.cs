using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// One player, on either host: the stored record and the session of its current connection (pending requests, the
/// team, the room it sits in or watches, its budgets). Every operation the player sends runs here, through the row
/// of <see cref="PlayerOperations.Table"/>; a change is acknowledged only once the host's store took it.
/// </summary>
/// <remarks>
/// Rooms, teams and other players call in while this part waits on them (in the cluster those calls interleave with
/// its turn), so its state is consistent at every await and checked again after one where it matters.
/// </remarks>
internal sealed partial class PlayerPart : IPlayer
{
    /// <summary>The answer to a change the server cannot store right now; the change is not acknowledged.</summary>
    public const string CannotSave = "暂时无法保存";

    private const string Lobby = VoiceRules.LobbyChannel;

    private readonly IGameHost host;
    private readonly GameServerOptions options;
    private readonly HashSet<string> friendRequestsSent = new(StringComparer.Ordinal);
    private readonly HashSet<string> teamInvitations = new(StringComparer.Ordinal);
    private readonly Queue<DateTimeOffset> recentVoice = new();

    // A player's refusals are written at most once a minute, the next line counting those held back.
    private readonly WarningGate warnings;
    private TokenBucket? voiceBytes;
    private PlayerData? player;
    private IClientLink? link;
    private string? sessionSecret;
    private (double Entries, DateTimeOffset At)? listBudget;
    private string? team;
    private bool offlineRewardDue;
    private bool titleChangePending;
    private string? room;
    private string camp = "-1";
    private bool playing;
    private string? matchRoom;
    private (string Room, Payout Verdict)? lateVerdict;
    private string? watching;
    private (string Room, string Camp)? roomInvitation;
    private long? lobbyGroup;
    private bool joiningLobby;

    /// <summary>The part of player <paramref name="id"/>, with its record as the host's store has it.</summary>
    public PlayerPart(string id, IGameHost host)
    {
        Id = id;
        this.host = host;
        options = host.Options;
        warnings = new WarningGate(host.Time);
        player = LoginRules.IsAcceptable(id) ? host.Storage.Load(id) : null;
    }

    /// <summary>The player's ID.</summary>
    public string Id { get; }

    /// <summary>The connection of the session, if any.</summary>
    public IClientLink? Link => link;

    private bool InMatch => (room is not null && playing) || watching is not null;

    private DateTimeOffset Now => host.Time.GetUtcNow();

    private PlayerData Player => player!;

    /// <inheritdoc/>
    public async Task<LoginAnswer> Login(IClientLink link, string? secret, bool mayCreate, bool full)
    {
        if (!LoginRules.IsAcceptable(Id))
        {
            return new LoginAnswer(null, LoginRules.WrongSecret);
        }

        if (this.link is { } same && same.Equals(link))
        {
            return new LoginAnswer(JsonRecords.ToJson(FullRecord()), null);
        }

        // The secret is checked before anything changes: the player who is online stays.
        if (!LoginRules.SecretFits(player, secret))
        {
            return new LoginAnswer(null, LoginRules.WrongSecret);
        }

        // A newer connection of a player online keeps its place; a new one needs a free place.
        if (this.link is null && full)
        {
            return new LoginAnswer(null, LoginRules.ServerFull);
        }

        if (player is null || player.SecretHash is null)
        {
            if (!host.Storage.TakesChanges)
            {
                // A secret handed out must outlive a restart, or its owner is locked out.
                return new LoginAnswer(null, LoginRules.NotStored);
            }

            if (player is null && !mayCreate)
            {
                return new LoginAnswer(null, null, NewPlayer: true);
            }

            bool created = player is null;
            player ??= Create();
            string issued = LoginRules.IssueSecret(player);
            player.LastLogin = Now;
            var outcome = host.Storage.Save(player);
            if (outcome != SaveOutcome.Stored)
            {
                // Not stored: the secret is taken back, so no record the owner cannot log in to is stored later.
                player.SecretHash = null;
                if (created)
                {
                    host.Storage.Discard(player);
                    player = null;
                }
                else if (outcome == SaveOutcome.Dropped)
                {
                    player = host.Storage.Load(Id);
                }

                return new LoginAnswer(null, LoginRules.NotStored);
            }

            secret = issued;
        }
        else
        {
            player.LastLogin = Now;
            Save();
        }

        if (this.link is { } previous)
        {
            // The newer connection of the same owner wins, as when a phone reconnects after a network change.
            await EndSessionAsync();
            await previous.Close("replaced by a new login");
        }

        CountOnline(link);
        sessionSecret = secret;
        offlineRewardDue = true;
        titleChangePending = false;
        host.Keep(this, true);
        await JoinLobbyGroupAsync();
        return new LoginAnswer(JsonRecords.ToJson(FullRecord()), null);
    }

    /// <inheritdoc/>
    public async Task Logout(IClientLink link)
    {
        if (this.link is not null && this.link.Equals(link))
        {
            await EndSessionAsync();
            LogLoggedOut(host.Logger, Id);
        }
    }

    /// <inheritdoc/>
    public async Task<bool> Resume(IClientLink link)
    {
        if (player is null || (this.link is not null && !this.link.Equals(link)))
        {
            return false;
        }

        // What the lost part knew of the session is gone; the reward of this lobby visit stays paid.
        CountOnline(link);
        offlineRewardDue = false;
        sessionSecret = null;
        host.Keep(this, true);
        await JoinLobbyGroupAsync();
        LogResumed(host.Logger, Id);
        return true;
    }

    /// <inheritdoc/>
    public async Task<bool> Handle(IClientLink from, Operation m)
    {
        if (link is null || player is null || !link.Equals(from))
        {
            return false;
        }

        if (RoomRules.IsLobbyMessage(m.Code))
        {
            await BackToLobbyAsync();
        }

        if (titleChangePending && TitleRules.CarriesOwnPublicRecord(m.Code))
        {
            await AdoptTitleFromAsync(m.Parameter1);
        }

        if (PlayerOperations.Table.TryGet(m.Code, out var row))
        {
            await row(this, m);
        }
        else if (warnings.Allow(out int held))
        {
            // Codes the game does not use are ignored.
            LogNotServed(host.Logger, Id, (int)m.Code, held);
        }

        return true;
    }

    /// <inheritdoc/>
    public Task Deliver(byte[] frame) => link is { } current ? current.Deliver(frame) : Task.CompletedTask;

    /// <inheritdoc/>
    public Task<string?> PublicInfo() => Task.FromResult(player is null ? null : JsonRecords.ToJson(Public()));

    private void CountOnline(IClientLink session)
    {
        if (link is null)
        {
            options.Metrics.PlayerOnline(1);
        }

        link = session;
    }

    private async Task EndSessionAsync()
    {
        await BackToLobbyAsync();
        await LeaveCurrentRoomAsync(RoomRules.Leaves);
        await QuitTeamAsync();
        await LeaveLobbyGroupAsync();
        if (link is not null)
        {
            options.Metrics.PlayerOnline(-1);
        }

        link = null;
        sessionSecret = null;
        listBudget = null;
        recentVoice.Clear();
        voiceBytes = null;
        friendRequestsSent.Clear();
        teamInvitations.Clear();
        roomInvitation = null;
        // An offline player is not kept in memory; a change the store has not taken yet stays with the host.
        host.Keep(this, false);
    }

    // Room calls interleave with this player's own turn, so the group is checked again once it is joined.
    private async Task JoinLobbyGroupAsync()
    {
        if (lobbyGroup is not null || joiningLobby || room is not null || watching is not null || link is not { } own)
        {
            return;
        }

        joiningLobby = true;
        try
        {
            long group = await host.Lobby.Join(Id, options.LobbyGroupSize);
            await host.LobbyGroup(group).Add(Id, own);
            lobbyGroup = group;
            await own.InLobbyGroup(group);
        }
        finally
        {
            joiningLobby = false;
        }

        if (room is not null || watching is not null || link is null || !link.Equals(own))
        {
            await LeaveLobbyGroupAsync(own);
        }
    }

    private async Task LeaveLobbyGroupAsync(IClientLink? of = null)
    {
        if (lobbyGroup is { } group)
        {
            lobbyGroup = null;
            if ((of ?? link) is { } own)
            {
                await own.InLobbyGroup(null);
            }

            await host.LobbyGroup(group).Remove(Id);
            await host.Lobby.Leave(Id);
        }
    }

    private PlayerData Create()
    {
        var created = LoginRules.NewPlayer(Id, options.StartingCaptainTickets, host.Random, Now);
        LogCreated(host.Logger, Id, created.Record.昵称);
        return created;
    }

    // Only the owner gets this record, and with it the secret that logs the account in.
    private 全部信息 FullRecord() =>
        LoginRules.OwnRecord(Player.Record, room is null && watching is null, room, room is null ? null : camp, sessionSecret);

    private 公开信息 Public() => new(Player.Record)
    {
        在线 = link is not null,
        空闲 = link is not null && room is null && watching is null,
        性别 = Player.Record.性别,
        房间名 = link is null ? Lobby : room ?? watching ?? Lobby,
        阵营 = link is null || room is null ? "-1" : camp,
    };

    private string PublicJson() => JsonRecords.ToJson(Public());

    // Another player by ID; none for an ID nobody may have, or this player's own.
    private IPlayer? Other(string? id) => LoginRules.IsAcceptable(id) && id != Id ? host.Player(id!) : null;

    private Task Send(TCP_opration code, string? sender, string? name, string? parameter1) =>
        link is { } current ? current.Deliver(Wire.Frame(Wire.Message(code, sender, Id, name, parameter1))) : Task.CompletedTask;

    private Task Reply(TCP_opration code, string? name, string? parameter1 = "") => Send(code, Id, name, parameter1);

    // True when a change may be made; otherwise the player hears that nothing was stored.
    private async Task<bool> CanChangeAsync(TCP_opration code)
    {
        if (host.Storage.TakesChanges)
        {
            return true;
        }

        await Reply(code, CannotSave);
        Refuse(code, "the store takes no changes now");
        return false;
    }

    // Stores the record; false when the store refused it (a dropped change is undone by reading the record again).
    private bool Save()
    {
        var outcome = host.Storage.Save(Player);
        if (outcome == SaveOutcome.Dropped)
        {
            player = host.Storage.Load(Id) ?? player;
        }

        return outcome == SaveOutcome.Stored;
    }

    // A change is acknowledged only once it is stored; otherwise the player hears that it was not.
    private async Task<bool> SaveOrTellAsync(TCP_opration code)
    {
        if (Save())
        {
            return true;
        }

        await Reply(code, CannotSave);
        return false;
    }

    private void Refuse(TCP_opration code, string reason)
    {
        options.Metrics.Refused(Net.WarningKind.Refused);
        if (warnings.Allow(out int held))
        {
            LogRefused(host.Logger, Id, (int)code, reason, held);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} taken up again after the host that held it was lost")]
    private static partial void LogResumed(ILogger logger, string player);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} logged out")]
    private static partial void LogLoggedOut(ILogger logger, string player);

    [LoggerMessage(Level = LogLevel.Information, Message = "New player {Player} named {Nickname}")]
    private static partial void LogCreated(ILogger logger, string player, string? nickname);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Refused operation {Code} from {Player}: {Reason} ({Held} more warnings held back in the last minute)")]
    private static partial void LogRefused(ILogger logger, string player, int code, string reason, int held);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Operation {Code} from {Player} is not served; dropped ({Held} more warnings held back in the last minute)")]
    private static partial void LogNotServed(ILogger logger, string player, int code, int held);
}
