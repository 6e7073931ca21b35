using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using 序列化统一;
using NumVector3 = System.Numerics.Vector3;

namespace QuizGame.Client.net;

/// <summary>Publishing this player's real-time state, and applying the states of others.</summary>
public sealed partial class NetClient
{
    /// <summary>
    /// Builds one real-time record from the given values and the signed-in player, and sends it inside operation 55
    /// to the player's room.
    /// </summary>
    public void 房间udp同步(bool 是角色同步, NumVector3 position, NumVector3 rotationEuler, Vector3? Velocity = null,
        Queue<Vector3?>? V3列表 = null, int 生命值 = 0, int 法力值 = 0, List<动作参数class?>? 动作参数 = null)
    {
        var me = 我的个人信息;
        bool lobbyForm = !是角色同步 && position == NumVector3.Zero && rotationEuler == NumVector3.Zero && Velocity is null
            && V3列表 is null && 生命值 == 0 && 法力值 == 0 && 动作参数 is null;
        // The lobby figure's upload says the same thing every half second until the player's own details change: it is
        // built and framed once, and the same frame sent again, so an idle lobby allocates nothing for it.
        if (lobbyForm && _lobbyUpload is { } last && last.Matches(me, 我的组队_队长id))
        {
            SendFramed(last.Message, last.Frame);
            return;
        }
        var record = new net_info
        {
            是角色同步 = 是角色同步,
            position = new Vector3(position.X, position.Y, position.Z),
            rotation = new Vector3(rotationEuler.X, rotationEuler.Y, rotationEuler.Z),
            Velocity = Velocity,
            生命值同步 = 生命值,
            法力值同步 = 法力值,
            动作同步参数表 = 动作参数,
            V3列表 = V3列表,
            _id = me._id,
            房间名 = me.房间名,
            阵营 = me.阵营,
            头衔 = me.头衔,
            头像链接 = me.头像链接,
            昵称 = me.昵称,
            队长ID = 我的组队_队长id,
        };
        byte[] bytes = IO流读写.serialize_to_byte(record);
        if (!lobbyForm)
        {
            上传TCPCUDP包(TCP_opration.TCPCUDP, "", me.房间名, 我的组队_队长id, bytes);
            return;
        }
        // As every real-time upload: from this player to its room, the captain as the first parameter.
        var message = new TCP消息
        {
            发出消息的ID = OwnId,
            接收消息的ID = me.房间名,
            操作类型 = TCP_opration.TCPCUDP,
            操作名称 = "",
            参数1 = 我的组队_队长id,
            net_info = bytes,
        };
        var upload = new LobbyUpload(me._id, me.房间名, me.阵营, me.头衔, me.头像链接, me.昵称, 我的组队_队长id, message, IO流读写.serialize_to_frame(message));
        _lobbyUpload = upload;
        SendFramed(upload.Message, upload.Frame);
    }

    private LobbyUpload? _lobbyUpload;

    /// <summary>The lobby figure's last upload, framed, with what it was built from.</summary>
    private sealed record LobbyUpload(string? Id, string? Room, string? Camp, string? Title, string? Avatar, string? Nickname,
        string? Captain, TCP消息 Message, byte[] Frame)
    {
        public bool Matches(全部信息 me, string? captain) =>
            Id == me._id && Room == me.房间名 && Camp == me.阵营 && Title == me.头衔 && Avatar == me.头像链接
            && Nickname == me.昵称 && Captain == captain;
    }

    /// <summary>Decodes and applies the oldest queued real-time record, if any; at most one per frame.</summary>
    public void ApplyOneRealtimeRecord()
    {
        if (!UDP消息队列.TryDequeue(out byte[]? bytes)) return;
        if (IO流读写.unserialize(bytes, out net_info? record) < 0 || record is null) return;
        if (!HasFiniteVectors(record))
        {
            // A position of NaN or infinity would put the figure nowhere and poison everything measured from it.
            Runtime.Log.Warning($"dropped a real-time record of '{record._id}' with a vector that is not a finite number");
            return;
        }
        ApplyRealtimeRecord(record);
    }

    private static bool HasFiniteVectors(net_info record)
    {
        static bool Finite(Vector3? v) => v is null || (float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z));
        if (!Finite(record.position) || !Finite(record.rotation) || !Finite(record.Velocity))
            return false;
        if (record.V3列表 is { } list)
        {
            foreach (var v in list)
            {
                if (!Finite(v))
                    return false;
            }
        }
        return true;
    }

    /// <summary>Applies one real-time record to a match character or to a lobby figure.</summary>
    public void ApplyRealtimeRecord(net_info record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record._id is not { Length: > 0 } id) return;
        if (record.是角色同步)
        {
            (CharacterOf(id) ?? Controller<INewcomerCharacters>()?.CharacterFor(record))?.同步一个UDP网络信号(record);
            return;
        }
        if (Runtime.Scenes.ActiveSceneName != LobbyScene) return;
        // Figures on this stage are of this room (or, in the lobby, of the lobby): a record still naming another room,
        // relayed before its sender moved, would put a stranger in the roster.
        if (record.房间名 != 我的个人信息.房间名) return;
        // Only the server's join (38) makes a team member: every lobby player's record arrives here, and taking each
        // sender into the team would put strangers in it.
        if (!房间里的玩家们.ContainsKey(id)) Lobby<IRoomEvents>()?.房间里新增的一个玩家(FigureOf(record));
    }

    private static 公开信息 FigureOf(net_info record) => new(record._id)
    {
        阵营 = record.阵营,
        头像链接 = record.头像链接,
        头衔 = record.头衔,
        昵称 = record.昵称,
    };

    /// <summary>The character component of a player's entry in <see cref="房间里的角色们"/>; null for none.</summary>
    internal player_base? CharacterOf(string? playerId) =>
        playerId is not null && 房间里的角色们.TryGetValue(playerId, out var holder) ? holder.GetComponent<player_base>() : null;
}

/// <summary>A match scene that makes a character for a player it meets first through a real-time record (a watched race).</summary>
public interface INewcomerCharacters
{
    /// <summary>The new character of the record's player, or null to ignore the record.</summary>
    player_base? CharacterFor(net_info record);
}
