/*
 * Handles what players do with each other around the matches: player lists, friendships, teams,
 * room invitations, titles, blocks and unit purchases. Pending friend requests and team
 * invitations live on the sessions and the team, and an acceptance counts only if it can remove
 * the matching entry, so each works once. Accepting a friend, using a captain ticket and setting a
 * title ask CanChange before touching the stored record and then save through SaveOrTell. A new
 * friendship is announced, and a new team created, only after that save succeeds.
 */
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    private void ListPlayers(Session s, TCP消息 m)
    {
        var listed = FriendRules.Listed(s.Player.Record, m.操作名称, options.MaxFriends);
        // The whole list is charged before the first lookup: either it is granted in full or
        // nothing is sent.
        if (!TakeListBudget(s, m.操作类型, listed.Count))
        {
            return;
        }

        foreach (var id in listed)
        {
            // A connected player is described by the session, others by the stored record; an id
            // that yields neither is skipped though it was charged.
            var info = Online(id)?.PublicInfo() ?? OfflineInfo(id);
            if (info is not null)
            {
                s.Deliver(Wire.Message(TCP_opration.玩家列表情况, id, s.Id, m.操作名称, Json(info)));
            }
        }
    }

    private bool TakeListBudget(Session s, TCP_opration code, int entries)
    {
        var budget = s.ListBudget;
        bool granted = FriendRules.TakeListBudget(ref budget, options, entries, Now);
        // The rule works on a local copy through ref, so the new state must be written back, after
        // a refusal as well.
        s.ListBudget = budget;
        if (!granted)
        {
            Refuse(s, code, $"a list of {entries} entries is over the player's list budget");
        }

        return granted;
    }

    /// <summary>
    /// Starts from the stored record and overrides what only a connected player can have: online
    /// and idle are false, the room is the lobby and the camp is "-1". An unknown id gives null.
    /// </summary>
    private 公开信息? OfflineInfo(string? id) => FindPlayer(id) is { } player
        ? new 公开信息(player.Record) { 在线 = false, 空闲 = false, 房间名 = Lobby, 阵营 = "-1", 性别 = player.Record.性别 }
        : null;

    // Invitations reach a player who is free; one in a match gets a busy notice sent back instead.
    private Session? FreeReceiver(Session s, TCP消息 m)
    {
        // A null result means the sender has already been refused or told that the player is busy,
        // so callers simply stop.
        var receiver = Online(m.接收消息的ID);
        if (receiver is null || receiver == s)
        {
            Refuse(s, m.操作类型, "the receiver is not online");
            return null;
        }

        if (receiver.InMatch)
        {
            s.Deliver(Wire.Message(TCP_opration.显示该玩家正忙, receiver.Id, s.Id, "", Json(receiver.PublicInfo())));
            return null;
        }

        return receiver;
    }

    /// <summary>
    /// The operation code and name go on unchanged, but the record is built here from the sender's
    /// session; the client's own parameters are not passed on.
    /// </summary>
    private void Forward(Session s, Session receiver, TCP消息 m) =>
        receiver.Deliver(Wire.Message(m.操作类型, s.Id, receiver.Id, m.操作名称, Json(s.PublicInfo())));

    private void RequestFriend(Session s, TCP消息 m)
    {
        if (s.Player.Record.好友列表?.Contains(m.接收消息的ID) == true)
        {
            Refuse(s, m.操作类型, "already friends");
            return;
        }

        if (FreeReceiver(s, m) is { } receiver)
        {
            if (Blocks(receiver, s))
            {
                Refuse(s, m.操作类型, "the receiver blocked the sender");
                return;
            }

            // AcceptFriend and RefuseFriend look for this entry on the sender's session, so it
            // must be there before the request goes out.
            s.FriendRequestsSent.Add(receiver.Id);
            Forward(s, receiver, m);
        }
    }

    private void RefuseFriend(Session s, TCP消息 m)
    {
        // The receiver of this message is the player who asked. Remove both checks for the request
        // and uses it up, so a second refusal finds nothing.
        if (Online(m.接收消息的ID) is not { } requester || !requester.FriendRequestsSent.Remove(s.Id))
        {
            Refuse(s, m.操作类型, "no pending request from the receiver");
            return;
        }

        Forward(s, requester, m);
    }

    private void AcceptFriend(Session s, TCP消息 m)
    {
        string? requesterId = m.接收消息的ID;
        var requesterSession = Online(requesterId);
        // The request is used up here, so if a later check stops the acceptance, the requester has
        // to ask again.
        if (requesterSession is null || !requesterSession.FriendRequestsSent.Remove(s.Id) || FindPlayer(requesterId) is not { } requester)
        {
            Refuse(s, m.操作类型, "no pending request from the receiver");
            return;
        }

        if (FriendRules.IsFull(s.Player.Record, options.MaxFriends) || FriendRules.IsFull(requester.Record, options.MaxFriends))
        {
            Refuse(s, m.操作类型, $"a friend list holds at most {options.MaxFriends}");
            Reply(s, m.操作类型, FriendRules.ListFull);
            return;
        }

        if (!CanChange(s, m.操作类型))
        {
            return;
        }

        // Friendship is stored on both sides, which is why both lists were checked for space and
        // both records are saved in one call.
        FriendRules.AddFriend(s.Player.Record, requester.Id);
        FriendRules.AddFriend(requester.Record, s.Id);
        if (SaveOrTell(s, m.操作类型, s.Player, requester))
        {
            Forward(s, requesterSession, m);
        }
    }

    private void UseCaptainTicket(Session s)
    {
        if (FriendRules.NoCaptainTicket(s.Player.Record, s.Team is not null) is { } refusal)
        {
            Refuse(s, TCP_opration.使用一个队长券, refusal);
            return;
        }

        if (!CanChange(s, TCP_opration.使用一个队长券))
        {
            return;
        }

        // The ticket is taken first, and the team is created only once that is saved.
        s.Player.Record.队长券--;
        if (SaveOrTell(s, TCP_opration.使用一个队长券, s.Player))
        {
            s.Team = new Team(s);
        }
    }

    private void InviteToTeam(Session s, TCP消息 m)
    {
        if (s.Team is not { } team || team.Captain != s || team.Members.Count >= options.MaxTeamSize)
        {
            Refuse(s, m.操作类型, "only a captain with a free place invites");
            return;
        }

        // An invitation nobody can take comes back as a refusal: the invitee is offline, in a match, or blocked the captain.
        var receiver = Online(m.接收消息的ID);
        if (receiver is null || receiver == s || receiver.InMatch || Blocks(receiver, s))
        {
            Reply(s, TCP_opration.拒绝邀请, "");
            return;
        }

        // The invitation is noted on both sides, and AcceptTeamInvitation must find both entries.
        team.Invited.Add(receiver.Id);
        receiver.TeamInvitations.Add(s.Id);
        Forward(s, receiver, m);
    }

    private void AcceptTeamInvitation(Session s, TCP消息 m)
    {
        var captain = Online(m.操作名称);
        // Here 操作名称 holds the captain's id. The tests run from left to right, so both entries are
        // already removed when the size is checked. That check is repeated because a captain can
        // invite more players than there are places.
        if (captain?.Team is not { } team || team.Captain != captain || !s.TeamInvitations.Remove(captain.Id)
            || !team.Invited.Remove(s.Id) || team.Members.Count >= options.MaxTeamSize || s.Team == team)
        {
            Refuse(s, m.操作类型, "no pending invitation from that captain");
            return;
        }

        if (s.Team is not null)
        {
            QuitTeam(s);
        }

        string record = Json(s.PublicInfo());
        // The newcomer joins the list only after this loop, so nobody is introduced to themselves;
        // each pair exchanges records in both directions.
        foreach (var member in team.Members)
        {
            member.Deliver(Wire.Message(TCP_opration.某玩家加入了队伍, s.Id, member.Id, "", record));
            s.Deliver(Wire.Message(TCP_opration.某玩家加入了队伍, member.Id, s.Id, "", Json(member.PublicInfo())));
        }

        team.Members.Add(s);
        s.Team = team;
    }

    private void LeaveTeam(Session s, TCP消息 m)
    {
        if (s.Team is null)
        {
            Refuse(s, m.操作类型, "not in a team");
            return;
        }

        QuitTeam(s);
    }

    // A captain who leaves takes the team down: every member hears the captain leave and dissolves it.
    private static void QuitTeam(Session s)
    {
        if (s.Team is not { } team)
        {
            return;
        }

        // Removed before the notices go out, so the leaver is not told of their own departure.
        team.Members.Remove(s);
        s.Team = null;
        foreach (var member in team.Members)
        {
            member.Deliver(Wire.Message(TCP_opration.某玩家离开了队伍, s.Id, member.Id, s.Id, ""));
        }

        if (team.Captain == s)
        {
            foreach (var member in team.Members)
            {
                // Each member's reference is cleared before the list is emptied; otherwise they
                // would still count as being in the dissolved team.
                member.Team = null;
            }

            team.Members.Clear();
        }
    }

    private void InviteToRoom(Session s, TCP消息 m)
    {
        if (s.Room is not { IsPlaying: false } room || m.操作名称 is not ("1" or "2"))
        {
            Refuse(s, m.操作类型, "invitations come from a waiting room, for camp 1 or 2");
            return;
        }

        if (FreeReceiver(s, m) is { } receiver)
        {
            if (Blocks(receiver, s))
            {
                Refuse(s, m.操作类型, "the receiver blocked the sender");
                return;
            }

            // There is one slot per player, so a newer invitation replaces the older. GoToRoom
            // reads it when the client names no room.
            receiver.RoomInvitation = (room.Name, m.操作名称);
            Forward(s, receiver, m);
        }
    }

    private void ActivateTitle(Session s, TCP消息 m)
    {
        string? title = TitleRules.Named(m.操作名称, m.参数1);
        if (title is null)
        {
            // The activation itself names no title; the player's next public record shows which one.
            s.TitleChangePending = true;
            return;
        }

        SetTitle(s, title);
    }

    private void AdoptTitleFrom(Session s, string? publicRecord)
    {
        // A record that cannot be read leaves the flag set, so a later one can still supply the
        // title.
        if (!s.TitleChangePending || !TitleRules.TryReadOwn(publicRecord, s.Id, out string? title))
        {
            return;
        }

        // Cleared before SetTitle, so a title that is refused is not tried again with every
        // following record.
        s.TitleChangePending = false;
        SetTitle(s, title);
    }

    private void SetTitle(Session s, string? title)
    {
        // Both ways of naming a title meet here, so ownership is checked against the stored record
        // in either case.
        if (!TitleRules.Owns(s.Player.Record, title))
        {
            Refuse(s, TCP_opration.激活一个头衔, $"title '{title}' is not owned");
            return;
        }

        if (CanChange(s, TCP_opration.激活一个头衔))
        {
            s.Player.Record.头衔 = title;
            SaveOrTell(s, TCP_opration.激活一个头衔, s.Player);
        }
    }

    /// <summary>True when <paramref name="listener"/> blocked <paramref name="sender"/>.</summary>
    private static bool Blocks(Session listener, Session sender) => FriendRules.Blocks(listener.Player, sender.Id);

    // Operation 13 carries the player's exchanges that need no reply of their own; "屏蔽" blocks the receiver for good.
    private void PlayerExchange(Session s, TCP消息 m)
    {
        string? blocked = m.接收消息的ID;
        if (m.操作名称 != FriendRules.BlockName)
        {
            Refuse(s, m.操作类型, "not a block of another player");
            return;
        }

        if (!FriendRules.Block(s.Player, blocked, out string refusal))
        {
            // An empty refusal text ends the request without a log entry.
            if (refusal.Length > 0)
            {
                Refuse(s, m.操作类型, refusal);
            }

            return;
        }

        // Drops the friend request sent to the blocked player, who can then no longer accept it,
        // and any team invitation received from that player.
        s.FriendRequestsSent.Remove(blocked!);
        s.TeamInvitations.Remove(blocked!);
        Save(s.Player);
    }

    // A player who opens a single challenge and waits there alone challenges the friends who are free in the lobby.
    private void ChallengeIdleFriends(Session s, Room room)
    {
        if (room.Mode != RoomMode.Duel)
        {
            return;
        }

        string challenger = Json(s.PublicInfo());
        foreach (var id in (s.Player.Record.好友列表 ?? []).ToList())
        {
            // Friends who are offline, away from the lobby or have blocked the challenger are
            // passed over without a notice.
            if (Online(id) is { InLobby: true } friend && !Blocks(friend, s))
            {
                friend.Deliver(Wire.Message(TCP_opration.发起挑战, s.Id, friend.Id, "", challenger));
            }
        }
    }

    // The server prices a unit and takes the coins; the buyer hears the unit's name back, or "金币不足".
    private void BuyUnit(Session s, TCP消息 m)
    {
        if (s.Team is null || m.操作名称 is not { } unit || CoinRules.UnitPrice(unit) is not { } price)
        {
            Refuse(s, m.操作类型, "not a unit bought in a team");
            return;
        }

        // A balance equal to the price is enough: 50 coins buy a unit priced 50 and leave 0, while
        // 49 get the refusal and stay untouched.
        if (s.Player.Record.金币 < price)
        {
            Reply(s, TCP_opration.给某玩家生成一个角色, CoinRules.NotEnoughCoins);
            return;
        }

        s.Player.Record.金币 -= price;
        Save(s.Player);
        Reply(s, TCP_opration.给某玩家生成一个角色, unit, Json(price));
        // Sent after the deduction, so the client receives the new balance.
        Reply(s, TCP_opration.金币校验, Check, Json(s.Player.Record.金币));
    }
}
