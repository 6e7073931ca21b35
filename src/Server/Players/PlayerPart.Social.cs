using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

// Coins, titles, friends, blocks, lists and the player's side of teams.
internal sealed partial class PlayerPart
{
    private const string Harvest = "收获金币";
    private const string Check = "金币校验";

    /// <summary>Operation 61: a coin check, or a harvest (the offline reward or a fish sale), judged on the server's clock.</summary>
    public async Task CoinsAsync(Operation m)
    {
        if (m.Name == Check)
        {
            // A total the store has not taken yet is not acknowledged.
            bool held = host.Storage.Holds(Id);
            await Reply(TCP_opration.金币校验, held ? CannotSave : Check, held ? "" : JsonRecords.ToJson(Player.Record.金币));
            return;
        }

        if (!await CanChangeAsync(TCP_opration.金币校验))
        {
            return;
        }

        if (m.Name != Harvest || !JsonRecords.TryFromJson<int>(m.Parameter1, out int claimed, out _))
        {
            Refuse(TCP_opration.金币校验, "not a coin harvest with an amount");
            return;
        }

        if (offlineRewardDue)
        {
            // The first harvest after entering the lobby is the offline reward, recomputed from the server's own clock.
            offlineRewardDue = false;
            int reward = CoinRules.PayOfflineReward(Player, host.Time.GetLocalNow());
            options.Metrics.Credited(GameMetrics.CoinSource.OfflineReward, reward);
            if (reward != claimed)
            {
                LogRewardDiffers(host.Logger, Id, claimed, reward);
            }

            await SaveOrTellAsync(TCP_opration.金币校验);
            return;
        }

        // The sale clock and the day's total live on the stored player: a new connection starts no new clock.
        if (!CoinRules.SellFish(Player, claimed, Now, options.FishCoinsPerDay, out string refusal))
        {
            Refuse(TCP_opration.金币校验, refusal);
            return;
        }

        options.Metrics.Credited(GameMetrics.CoinSource.Fishing, claimed);
        await SaveOrTellAsync(TCP_opration.金币校验);
    }

    /// <summary>Operation 50: the server prices a unit and takes the coins; the buyer hears the unit's name back, or "金币不足".</summary>
    public async Task BuyUnitAsync(Operation m)
    {
        if (team is null || m.Name is not { } unit || CoinRules.UnitPrice(unit) is not { } price)
        {
            Refuse(TCP_opration.给某玩家生成一个角色, "not a unit bought in a team");
            return;
        }

        if (Player.Record.金币 < price)
        {
            await Reply(TCP_opration.给某玩家生成一个角色, CoinRules.NotEnoughCoins);
            return;
        }

        Player.Record.金币 -= price;
        options.Metrics.SpentOnUnit(price);
        Save();
        await Reply(TCP_opration.给某玩家生成一个角色, unit, JsonRecords.ToJson(price));
        await Reply(TCP_opration.金币校验, Check, JsonRecords.ToJson(Player.Record.金币));
    }

    /// <summary>Operation 33: wears a title the player owns; an activation that names none is settled by the next public record.</summary>
    public async Task ActivateTitleAsync(Operation m)
    {
        string? title = TitleRules.Named(m.Name, m.Parameter1);
        if (title is null)
        {
            // The activation itself names no title; the player's next public record shows which one.
            titleChangePending = true;
            return;
        }

        await SetTitleAsync(title);
    }

    private async Task AdoptTitleFromAsync(string? publicRecord)
    {
        if (!TitleRules.TryReadOwn(publicRecord, Id, out string? title))
        {
            return;
        }

        titleChangePending = false;
        await SetTitleAsync(title);
    }

    private async Task SetTitleAsync(string? title)
    {
        if (!TitleRules.Owns(Player.Record, title))
        {
            Refuse(TCP_opration.激活一个头衔, $"title '{title}' is not owned");
            return;
        }

        if (await CanChangeAsync(TCP_opration.激活一个头衔))
        {
            Player.Record.头衔 = title;
            await SaveOrTellAsync(TCP_opration.激活一个头衔);
        }
    }

    /// <summary>Operation 13 named "屏蔽": blocks the receiver for good; the block is stored with the player.</summary>
    public Task BlockAsync(Operation m)
    {
        if (m.Name != FriendRules.BlockName)
        {
            Refuse(TCP_opration.玩家消息交互, "not a block of another player");
            return Task.CompletedTask;
        }

        if (!FriendRules.Block(Player, m.Receiver, out string refusal))
        {
            if (refusal.Length > 0)
            {
                Refuse(TCP_opration.玩家消息交互, refusal);
            }

            return Task.CompletedTask;
        }

        friendRequestsSent.Remove(m.Receiver!);
        teamInvitations.Remove(m.Receiver!);
        Save();
        return Task.CompletedTask;
    }

    /// <summary>Operation 12: the friend or opponent list, each entry with who is online, drawn on the player's list budget.</summary>
    public async Task ListPlayersAsync(Operation m)
    {
        var listed = FriendRules.Listed(Player.Record, m.Name, options.MaxFriends);
        if (!TakeListBudget(TCP_opration.玩家列表情况, listed.Count))
        {
            return;
        }

        foreach (var id in listed)
        {
            if (Other(id) is { } other && await other.PublicInfo() is { } info)
            {
                await Send(TCP_opration.玩家列表情况, id, m.Name, info);
            }
        }
    }

    // Lists cost a record (and for an offline player a read of the store) per entry.
    private bool TakeListBudget(TCP_opration code, int entries)
    {
        bool granted = FriendRules.TakeListBudget(ref listBudget, options, entries, Now);
        if (!granted)
        {
            Refuse(code, $"a list of {entries} entries is over the player's list budget");
        }

        return granted;
    }

    /// <summary>Operation 20: a friend request, delivered when the receiver is online, free and has not blocked the sender.</summary>
    public async Task RequestFriendAsync(Operation m)
    {
        if (Player.Record.好友列表?.Contains(m.Receiver) == true)
        {
            Refuse(TCP_opration.加好友, "already friends");
            return;
        }

        // Noted before it is offered: the answer may come back while the offer is still on its way home.
        bool fresh = m.Receiver is not null && friendRequestsSent.Add(m.Receiver);
        if (!await OfferedAsync(TCP_opration.加好友, m.Receiver, r => r.OfferFriendship(Id, m.Name, PublicJson())) && fresh)
        {
            friendRequestsSent.Remove(m.Receiver!);
        }
    }

    /// <summary>Operations 21 and 22: the answer to a pending request; an acceptance makes both friends, unless a list is full.</summary>
    public async Task AnswerFriendAsync(Operation m, bool accepted)
    {
        var code = accepted ? TCP_opration.同意加好友 : TCP_opration.拒绝加好友;
        if (accepted && !await CanChangeAsync(code))
        {
            return;
        }

        bool full = accepted && FriendRules.IsFull(Player.Record, options.MaxFriends);
        var answer = Other(m.Receiver) is { } requester
            ? await requester.AnswerFriendship(Id, accepted, m.Name, PublicJson(), full)
            : FriendAnswer.NoRequest;
        switch (answer)
        {
            case FriendAnswer.NoRequest:
                Refuse(code, "no pending request from the receiver");
                break;
            case FriendAnswer.ListFull:
                Refuse(code, $"a friend list holds at most {options.MaxFriends}");
                await Reply(code, FriendRules.ListFull);
                break;
            case FriendAnswer.Taken when accepted:
                FriendRules.AddFriend(Player.Record, m.Receiver!);
                await SaveOrTellAsync(code);
                break;
        }
    }

    /// <inheritdoc/>
    public async Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo)
    {
        if (Unavailable(requester) is { } refusal)
        {
            return refusal;
        }

        await Send(TCP_opration.加好友, requester, name, requesterInfo);
        return new Offer(true, null);
    }

    /// <inheritdoc/>
    public async Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull)
    {
        if (link is null || player is null || !friendRequestsSent.Remove(answerer))
        {
            return FriendAnswer.NoRequest;
        }

        if (accepted && (answererFull || FriendRules.IsFull(player.Record, options.MaxFriends)))
        {
            return FriendAnswer.ListFull;
        }

        if (accepted)
        {
            FriendRules.AddFriend(player.Record, answerer);
            Save();
        }

        await Send(accepted ? TCP_opration.同意加好友 : TCP_opration.拒绝加好友, answerer, name, answererInfo);
        return FriendAnswer.Taken;
    }

    /// <summary>Operation 37: a captain ticket opens a team with this player as its captain.</summary>
    public async Task UseCaptainTicketAsync(Operation m)
    {
        if (FriendRules.NoCaptainTicket(Player.Record, team is not null) is { } refusal)
        {
            Refuse(TCP_opration.使用一个队长券, refusal);
            return;
        }

        if (!await CanChangeAsync(TCP_opration.使用一个队长券))
        {
            return;
        }

        Player.Record.队长券--;
        if (await SaveOrTellAsync(TCP_opration.使用一个队长券))
        {
            team = Id;
            await host.Team(Id).Open(link!);
        }
    }

    /// <summary>Operation 18: a captain with a free place invites a player; an invitation nobody can take comes back as 19.</summary>
    public async Task InviteToTeamAsync(Operation m)
    {
        if (team != Id || !await host.Team(Id).Invite(m.Receiver ?? "", options.MaxTeamSize))
        {
            Refuse(TCP_opration.邀请加入, "only a captain with a free place invites");
            return;
        }

        // The invitee is offline, in a match, or blocked the captain.
        var offer = Other(m.Receiver) is { } receiver ? await receiver.OfferTeam(Id, m.Name, PublicJson()) : new Offer(false, null);
        if (!offer.Online || offer.BusyInfo is not null || offer.Blocked)
        {
            await Reply(TCP_opration.拒绝邀请, "");
        }
    }

    /// <summary>Operation 39: the invitee joins the captain's team; the members and the newcomer meet.</summary>
    public async Task AcceptTeamInvitationAsync(Operation m)
    {
        string? captain = m.Name;
        if (captain is null || captain == team || !teamInvitations.Remove(captain))
        {
            Refuse(TCP_opration.接受邀请, "no pending invitation from that captain");
            return;
        }

        if (team is not null)
        {
            await QuitTeamAsync();
        }

        var members = await host.Team(captain).Join(Id, link!, options.MaxTeamSize);
        if (members is null)
        {
            Refuse(TCP_opration.接受邀请, "no pending invitation from that captain");
            return;
        }

        team = captain;
        string own = PublicJson();
        foreach (string member in members)
        {
            var other = host.Player(member);
            await other.Deliver(Wire.Frame(Wire.Message(TCP_opration.某玩家加入了队伍, Id, member, "", own)));
            if (await other.PublicInfo() is { } info)
            {
                await Send(TCP_opration.某玩家加入了队伍, member, "", info);
            }
        }
    }

    /// <summary>Operation 44: the player leaves its team; a captain who leaves takes the team down.</summary>
    public Task LeaveTeamAsync(Operation m)
    {
        if (team is null)
        {
            Refuse(TCP_opration.离开队伍, "not in a team");
            return Task.CompletedTask;
        }

        return QuitTeamAsync();
    }

    private async Task QuitTeamAsync()
    {
        if (team is not { } current)
        {
            return;
        }

        team = null;
        await host.Team(current).Leave(Id);
    }

    /// <inheritdoc/>
    public async Task<Offer> OfferTeam(string captain, string? name, string captainInfo)
    {
        if (Unavailable(captain) is { } refusal)
        {
            return refusal;
        }

        teamInvitations.Add(captain);
        await Send(TCP_opration.邀请加入, captain, name, captainInfo);
        return new Offer(true, null);
    }

    /// <summary>
    /// Some host of the game was lost (a silo that died): a team whose part was lost with it knows this player no
    /// more, and the player hears its captain leave, as when a captain leaves, so it can open a team of its own.
    /// </summary>
    public async Task HostsLost()
    {
        if (link is null || team is not { } current || (await host.Team(current).Members()).Contains(Id) || team != current)
        {
            return;
        }

        team = null;
        if (current != Id)
        {
            await Send(TCP_opration.某玩家离开了队伍, current, current, "");
        }
    }

    /// <inheritdoc/>
    public Task TeamDissolved(string captain)
    {
        if (team == captain)
        {
            team = null;
        }

        return Task.CompletedTask;
    }

    // Invitations reach a player who is free; one in a match gets a busy notice sent back instead.
    private async Task<bool> OfferedAsync(TCP_opration code, string? receiverId, Func<IPlayer, Task<Offer>> offer)
    {
        var offered = Other(receiverId) is { } receiver ? await offer(receiver) : new Offer(false, null);
        if (!offered.Online)
        {
            Refuse(code, "the receiver is not online");
            return false;
        }

        if (offered.BusyInfo is { } busy)
        {
            await Send(TCP_opration.显示该玩家正忙, receiverId, "", busy);
            return false;
        }

        if (offered.Blocked)
        {
            Refuse(code, "the receiver blocked the sender");
            return false;
        }

        return true;
    }

    private Offer? Unavailable(string sender) =>
        link is null ? new Offer(false, null)
        : InMatch ? new Offer(true, PublicJson())
        : FriendRules.Blocks(Player, sender) ? new Offer(true, null, Blocked: true)
        : null;

    [LoggerMessage(Level = LogLevel.Information, Message = "{Player} claimed {Claimed} offline coins; the server's clock gives {Reward}")]
    private static partial void LogRewardDiffers(ILogger logger, string player, int claimed, int reward);
}
