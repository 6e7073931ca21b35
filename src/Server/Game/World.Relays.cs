/*
 * Passes what one player sends on to others: skills and answers to the room, real-time records to
 * a room or lobby group, voice clips to a channel or a friend. Skills and answers are noted with
 * MatchCredit.Saw before RelayToRoom sends them. Voice first passes VoiceIsAcceptable, then the
 * byte budgets, and RelayClip hands it to the relay's worker. JoinLobbyGroup and LeaveLobbyGroup
 * keep the groups that decide who receives movement addressed to the lobby.
 */
using System.Globalization;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    // Voice bytes each public channel may still carry; they grow back steadily.
    private readonly Dictionary<string, TokenBucket> voiceChannels = new(StringComparer.Ordinal);

    // Every relay is rebuilt from the members its operation needs, so nothing a sender padded on travels further.
    private void RelaySkill(Session s, TCP消息 m)
    {
        // A skill sent outside a room or to a wrong address is dropped without a warning, whereas
        // an unreadable answer is refused.
        if (s.Room is not { } room || !RoomRules.SkillIsAddressed(s.Id, room.Name, m.接收消息的ID))
        {
            return;
        }

        MatchCredit.Saw(room.Match, s, m.操作类型, m.操作名称, Now);
        var relayed = RoomRules.Skill(s.Id, m.接收消息的ID, m.操作名称, m.参数1);
        RelayToRoom(room, s, relayed, null, toObservers: RoomRules.ObserversFollowEveryMove(room.Mode));
    }

    private void RelayAnswer(Session s, TCP消息 m)
    {
        if (s.Room is not { } room)
        {
            return;
        }

        if (!RoomRules.AnswerReads(m.操作名称, out var error))
        {
            Refuse(s, m.操作类型, error ?? "no answer");
            return;
        }

        MatchCredit.Saw(room.Match, s, m.操作类型, m.操作名称, Now);
        var relayed = RoomRules.Answer(s.Id, m.操作名称, Json(s.PublicInfo()));
        RelayToRoom(room, s, relayed, null, toObservers: true);
    }

    /// <summary>
    /// Encodes the message at most once, for the first receiver that needs bytes, and shares that
    /// frame with the rest. With a bot first and two humans after it, the bot gets a null frame,
    /// the first human triggers the encoding and the second reuses it.
    /// </summary>
    private static void RelayToRoom(Room room, IRoomMember sender, TCP消息 message, byte[]? frame, bool toObservers)
    {
        // Loops over a copy, so a change to the members during delivery cannot break the loop.
        foreach (var member in room.Members.ToList())
        {
            if (member != sender)
            {
                frame ??= member.IsBot ? null : Wire.Frame(message);
                member.Deliver(message, frame);
            }
        }

        if (toObservers)
        {
            foreach (var observer in room.Observers)
            {
                frame ??= Wire.Frame(message);
                observer.Deliver(message, frame);
            }
        }
    }

    /// <summary>
    /// The message's real-time record rebuilt from its decoded members, or null unless it decodes, belongs to the
    /// message's sender and holds only finite numbers; safe on any thread.
    /// </summary>
    public static byte[]? RebuiltRealtimeRecord(TCP消息 m)
    {
        // The size is tested before decoding, so an oversized record costs no decoding. A null
        // vector or a null list passes; a NaN or infinite component rejects the whole record.
        if (m.net_info is not { Length: > 0 and <= MessageLimits.MaxRealtimeBytes } bytes
            || IO流读写.unserialize(bytes, out net_info? record) != 0 || record is null || record._id != m.发出消息的ID
            || !IsFinite(record.position) || !IsFinite(record.rotation) || !IsFinite(record.Velocity)
            || record.V3列表?.All(IsFinite) == false)
        {
            return null;
        }

        return IO流读写.serialize_to_byte(record);
    }

    private static bool IsFinite(Vector3? v) => v is null || (float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z));

    private void RelayRealtime(Session s, TCP消息 m, byte[]? rebuilt)
    {
        // The reader rebuilt the record and checked it against the message's sender, which is this session's player.
        rebuilt ??= RebuiltRealtimeRecord(m);
        if (rebuilt is null)
        {
            Refuse(s, m.操作类型, "no valid real-time record of the sender");
            return;
        }

        // Stays null when the message names neither the sender's own room nor the lobby with a
        // group to send to; such a record is dropped silently.
        IEnumerable<Session>? targets = null;
        if (s.Room is { } room && m.接收消息的ID == room.Name)
        {
            targets = RoomRules.ObserversFollowEveryMove(room.Mode) ? room.Humans.Concat(room.Observers) : room.Humans;
        }
        else if (m.接收消息的ID == Lobby && s.LobbyGroup is { } group)
        {
            targets = group.Members;
        }

        if (targets is null)
        {
            return;
        }

        var relayed = Wire.Message(TCP_opration.TCPCUDP, s.Id, m.接收消息的ID, "", "");
        relayed.net_info = rebuilt;
        SendRealtime(targets.Where(t => t != s), relayed, rebuilt);
    }

    /// <summary>
    /// With a datagram sender set, each target gets the bare record and the message goes unused;
    /// otherwise one frame is built for the first target and reused. Callers therefore put the same
    /// bytes in netInfo and in the message.
    /// </summary>
    private void SendRealtime(IEnumerable<Session> targets, TCP消息 message, byte[] netInfo, byte[]? frame = null)
    {
        foreach (var target in targets)
        {
            if (realtimeDatagram is not null)
            {
                realtimeDatagram(target, netInfo);
            }
            else
            {
                frame ??= Wire.Frame(message);
                target.Deliver(message, frame);
            }
        }
    }

    private void RelayToObserver(Session s, TCP消息 m)
    {
        if (s.Room is not { IsPlaying: true } room || room.Observers.Find(o => o.Id == m.接收消息的ID) is not { } observer)
        {
            Refuse(s, m.操作类型, "the receiver does not watch the sender's room");
            return;
        }

        // The public information comes from the sender's session, not from the message.
        observer.Deliver(RoomRules.ObserverFeed(s.Id, observer.Id, m.操作名称, m.参数1, Json(s.PublicInfo())));
    }

    // A clip is judged against the budgets by the size it came in at, before the work of building its relay.
    private void PublicVoice(Session s, TCP消息 m, float[]? samples, int size)
    {
        if (!VoiceIsAcceptable(s, m, samples))
        {
            return;
        }

        IEnumerable<Session>? listeners = m.接收消息的ID switch
        {
            Lobby => sessions.Values.Where(o => o.InLobby),
            "队伍" => s.Team?.Members,
            "房间" => s.Room?.Humans,
            "阵营" => s.Room is { } room ? room.Humans.Where(o => room.CampOf(o) == room.CampOf(s)) : null,
            _ => null,
        };
        // Null means the player has no such channel, for example the team channel without a team.
        // A channel with no other listener is not null: the clip is charged to the budgets, and
        // RelayClip then posts nothing.
        if (listeners is null)
        {
            Refuse(s, m.操作类型, "no channel of this player by that name");
            return;
        }

        // A fixed list, because the worker reads it later on another thread, when the sessions may
        // have changed.
        var targets = listeners.Where(l => l != s && !Blocks(l, s)).Select(l => l.Connection).ToList();
        if (!TakeVoiceBudget(s, ChannelKey(s, m.接收消息的ID!), size))
        {
            return;
        }

        RelayClip(s, Wire.Message(TCP_opration.公开消息, s.Id, m.接收消息的ID, m.操作名称, Json(s.PublicInfo())), samples!, targets);
    }

    // The frame is built and fanned out by the voice relay's worker; the loop only decides who hears the clip.
    private void RelayClip(Session s, TCP消息 message, float[] samples, IReadOnlyList<Connection> listeners)
    {
        if (listeners.Count > 0 && !voiceRelay.Post(message, samples, listeners))
        {
            Refuse(s, message.操作类型, $"{VoiceRelay.MaxWaiting} voice clips already wait to go out");
        }
    }

    private void PrivateVoice(Session s, TCP消息 m, float[]? samples, int size)
    {
        if (!VoiceIsAcceptable(s, m, samples))
        {
            return;
        }

        // A missing friend list counts as having no friends.
        if (s.Player.Record.好友列表?.Contains(m.接收消息的ID) != true)
        {
            Refuse(s, m.操作类型, "private messages go to friends only");
            return;
        }

        // The budget is tested last, so a clip to a friend who is offline or blocks the sender
        // costs no bytes. The null channel charges the sender alone.
        if (Online(m.接收消息的ID) is { } friend && !Blocks(friend, s) && TakeVoiceBudget(s, null, size))
        {
            RelayClip(s, Wire.Message(TCP_opration.私聊消息, s.Id, friend.Id, m.操作名称, Json(s.PublicInfo())), samples!, [friend.Connection]);
        }
    }

    private bool VoiceIsAcceptable(Session s, TCP消息 m, float[]? samples)
    {
        // Comes before the count, so a malformed clip does not use up one of the minute's
        // messages. Missing samples fail here, which is why callers may treat them as present
        // afterwards.
        if (!VoiceRules.Fits(m.操作名称, samples?.Length, options.MaxVoiceSamples))
        {
            Refuse(s, m.操作类型, "not a voice message within the limits");
            return false;
        }

        // Counts the message at once: a clip refused later, for its channel, receiver or bytes,
        // still uses one of the minute.
        if (!VoiceRules.TakeMessage(s.RecentVoice, Now, options.VoiceMessagesPerMinute))
        {
            Refuse(s, m.操作类型, "too many voice messages this minute");
            return false;
        }

        return true;
    }

    // The channel a public clip goes to, for its per-minute byte budget.
    private static string ChannelKey(Session s, string channel) =>
        VoiceRules.ChannelKey(channel, s.Team?.Captain.Id, s.Room?.Name, s.Room?.CampOf(s));

    // Each sender and each channel carries a bounded number of voice bytes per minute. The allowance grows back
    // steadily and holds at most one largest frame, so a minute's worth never goes out in one burst.
    private bool TakeVoiceBudget(Session s, string? channel, long bytes)
    {
        var sender = s.VoiceBytes ??= MinuteBudget(options.VoiceBytesPerMinutePerSender);
        if (!sender.TryTake(bytes))
        {
            Refuse(s, TCP_opration.公开消息, $"{bytes} voice bytes over the sender's budget of the minute");
            return false;
        }

        if (channel is not null)
        {
            var carried = voiceChannels.TryGetValue(channel, out var known) ? known : voiceChannels[channel] = MinuteBudget(options.VoiceBytesPerMinutePerChannel);
            if (!carried.TryTake(bytes))
            {
                // The clip does not go out, so the sender gets the bytes back. With 100 left for
                // the sender and 30 for the channel, a clip of 40 takes the sender to 60, fails at
                // the channel and restores 100.
                sender.Give(bytes);
                Refuse(s, TCP_opration.公开消息, $"{bytes} voice bytes over channel {channel}'s budget of the minute");
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// For 6,000,000 bytes a minute and a largest frame of 1,000,000, the bucket regains 100,000 a
    /// second and holds 1,000,000.
    /// </summary>
    private TokenBucket MinuteBudget(long perMinute) => VoiceRules.MinuteBudget(perMinute, options.MaxFrameBytes, loop.Time);

    /// <summary>
    /// Drops full budgets, which hold no trace of recent use. A partly used one must stay, or the
    /// channel's next clip would start on a new budget.
    /// </summary>
    private void PruneVoiceChannels()
    {
        foreach (var (channel, budget) in voiceChannels.ToList())
        {
            if (budget.IsFull)
            {
                voiceChannels.Remove(channel);
            }
        }
    }

    /// <summary>
    /// Does nothing for a session that has a group, sits in or watches a room, or is not in
    /// sessions; Login therefore registers the session before calling it.
    /// </summary>
    private void JoinLobbyGroup(Session s)
    {
        if (s.LobbyGroup is not null || s.Room is not null || s.Watching is not null || !sessions.ContainsKey(s.Id))
        {
            return;
        }

        // Takes the first group with a free place: with a limit of 20 and groups of 20 and 15, the
        // player joins the second.
        var group = lobbyGroups.Find(g => g.Members.Count < options.LobbyGroupSize);
        if (group is null)
        {
            group = new LobbyGroup(++groupCounter);
            lobbyGroups.Add(group);
        }

        group.Members.Add(s);
        s.LobbyGroup = group;
    }

    /// <summary>
    /// Clears both sides of the link, the group's member list and the session's reference, and
    /// drops an emptied group. Without a group it does nothing.
    /// </summary>
    private void LeaveLobbyGroup(Session s)
    {
        if (s.LobbyGroup is { } group)
        {
            group.Members.Remove(s);
            s.LobbyGroup = null;
            if (group.Members.Count == 0)
            {
                lobbyGroups.Remove(group);
            }
        }
    }
}
