using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Real-time records (operation 55) as every host relays them: checked and rebuilt once, then framed for the receivers.</summary>
internal static class Realtime
{
    /// <summary>
    /// The message's real-time record rebuilt from its decoded members, or null unless it decodes, belongs to the
    /// message's sender and holds only finite numbers; safe on any thread.
    /// </summary>
    public static byte[]? Rebuilt(TCP消息 m)
    {
        if (m.net_info is not { Length: > 0 and <= MessageLimits.MaxRealtimeBytes } bytes
            || IO流读写.unserialize(bytes, out net_info? record) != 0 || record is null || record._id != m.发出消息的ID
            || !IsFinite(record.position) || !IsFinite(record.rotation) || !IsFinite(record.Velocity)
            || record.V3列表?.All(IsFinite) == false)
        {
            return null;
        }

        return IO流读写.serialize_to_byte(record);
    }

    /// <summary>The message a checked record is relayed in: the sender's ID and the rebuilt record, nothing else of what it sent.</summary>
    public static TCP消息 Message(string sender, string? receiver, byte[] rebuilt)
    {
        var relayed = Wire.Message(TCP_opration.TCPCUDP, sender, receiver, "", "");
        relayed.net_info = rebuilt;
        return relayed;
    }

    /// <summary>The frame of <see cref="Message"/>.</summary>
    public static byte[] Frame(string sender, string? receiver, byte[] rebuilt) => Wire.Frame(Message(sender, receiver, rebuilt));

    private static bool IsFinite(Vector3? v) => v is null || (float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z));
}
