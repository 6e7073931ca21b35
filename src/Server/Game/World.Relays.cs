using System.Globalization;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

internal sealed partial class World
{
    /// <summary>Largest real-time record relayed; the client's are a few hundred bytes.</summary>
    private const int MaxRealtimeBytes = 16 * 1024;

    /// <summary>Longest recording time a voice message may claim, in seconds.</summary>
    private const int MaxRecordingSeconds = 120;

    private void RelaySkill(Session s, TCP消息 m, byte[] body)
    {
        if (s.Room is not { } room || (m.接收消息的ID != s.Id && m.接收消息的ID != room.Name))
        {
            return;
        }

        Referee(room.Match, s, m.操作类型, m.操作名称);
        // The five-player race is watched move by move; the other modes' observers follow their own messages.
        RelayToRoom(room, s, m, Frame.Build(body), toObservers: room.Mode == RoomMode.FivePlayerRace);
    }

    private void RelayAnswer(Session s, TCP消息 m)
    {
        if (s.Room is not { } room)
        {
            return;
        }

        if (!JsonRecords.TryFromJson<序数和选项>(m.操作名称, out _, out var error))
        {
            Refuse(s, m.操作类型, error ?? "no answer");
            return;
        }

        Referee(room.Match, s, m.操作类型, m.操作名称);
        var relayed = Wire.Message(TCP_opration.同步一个答题操作, s.Id, s.Id, m.操作名称, Json(s.PublicInfo()));
        RelayToRoom(room, s, relayed, null, toObservers: true);
    }

    private static void RelayToRoom(Room room, IRoomMember sender, TCP消息 message, byte[]? frame, bool toObservers)
    {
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

    /// <summary>True when the message carries a decodable real-time record of its own sender; safe on any thread.</summary>
    public static bool RealtimeRecordIsOwn(TCP消息 m) =>
        m.net_info is { Length: > 0 and <= MaxRealtimeBytes } bytes
        && IO流读写.unserialize(bytes, out net_info? record) == 0
        && record is not null
        && record._id == m.发出消息的ID;

    private void RelayRealtime(Session s, TCP消息 m, byte[] body, bool verified)
    {
        // The reader checked the record against the message's sender, which is this session's player.
        if (!verified && !RealtimeRecordIsOwn(m))
        {
            Refuse(s, m.操作类型, "no valid real-time record of the sender");
            return;
        }

        var bytes = m.net_info!;
        IEnumerable<Session>? targets = null;
        if (s.Room is { } room && m.接收消息的ID == room.Name)
        {
            targets = room.Mode == RoomMode.FivePlayerRace ? room.Humans.Concat(room.Observers) : room.Humans;
        }
        else if (m.接收消息的ID == Lobby && s.LobbyGroup is { } group)
        {
            targets = group.Members;
        }

        if (targets is null)
        {
            return;
        }

        SendRealtime(targets.Where(t => t != s), m, bytes, Frame.Build(body));
    }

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

    private void RelayToObserver(Session s, TCP消息 m, byte[] body)
    {
        if (s.Room is not { IsPlaying: true } room || room.Observers.Find(o => o.Id == m.接收消息的ID) is not { } observer)
        {
            Refuse(s, m.操作类型, "the receiver does not watch the sender's room");
            return;
        }

        // The seat records and a watched press name the sender; the server's own copy cannot name anybody else.
        if (m.操作名称 is "主位" or "角色" or "A" or "B" or "C")
        {
            observer.Deliver(Wire.Message(m.操作类型, s.Id, observer.Id, m.操作名称, Json(s.PublicInfo())));
        }
        else
        {
            observer.Deliver(m, Frame.Build(body));
        }
    }

    private void PublicVoice(Session s, TCP消息 m)
    {
        if (!VoiceIsAcceptable(s, m))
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
        if (listeners is null)
        {
            Refuse(s, m.操作类型, "no channel of this player by that name");
            return;
        }

        var relayed = Wire.Message(TCP_opration.公开消息, s.Id, m.接收消息的ID, m.操作名称, Json(s.PublicInfo()), m.参数2);
        byte[]? frame = null;
        foreach (var listener in listeners.Where(l => l != s).ToList())
        {
            frame ??= Wire.Frame(relayed);
            listener.Deliver(relayed, frame);
        }
    }

    private void PrivateVoice(Session s, TCP消息 m)
    {
        if (!VoiceIsAcceptable(s, m))
        {
            return;
        }

        if (s.Player.Record.好友列表?.Contains(m.接收消息的ID) != true)
        {
            Refuse(s, m.操作类型, "private messages go to friends only");
            return;
        }

        if (Online(m.接收消息的ID) is { } friend)
        {
            friend.Deliver(Wire.Message(TCP_opration.私聊消息, s.Id, friend.Id, m.操作名称, Json(s.PublicInfo()), m.参数2));
        }
    }

    private bool VoiceIsAcceptable(Session s, TCP消息 m)
    {
        if (m.参数2 is not { } samples || samples.Length > options.MaxVoiceSamples
            || !int.TryParse(m.操作名称, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) || seconds > MaxRecordingSeconds)
        {
            Refuse(s, m.操作类型, "not a voice message within the limits");
            return false;
        }

        var now = Now;
        var recent = s.RecentVoice;
        while (recent.Count > 0 && now - recent.Peek() > TimeSpan.FromMinutes(1))
        {
            recent.Dequeue();
        }

        if (recent.Count >= options.VoiceMessagesPerMinute)
        {
            Refuse(s, m.操作类型, "too many voice messages this minute");
            return false;
        }

        recent.Enqueue(now);
        return true;
    }

    private void JoinLobbyGroup(Session s)
    {
        if (s.LobbyGroup is not null || s.Room is not null || s.Watching is not null || !sessions.ContainsKey(s.Id))
        {
            return;
        }

        var group = lobbyGroups.Find(g => g.Members.Count < options.LobbyGroupSize);
        if (group is null)
        {
            group = new LobbyGroup(++groupCounter);
            lobbyGroups.Add(group);
        }

        group.Members.Add(s);
        s.LobbyGroup = group;
    }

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
