/*
 * Gives the tests a second implementation to compare with: BinaryFormatter working on the peer
 * assembly's own record classes. For reference bytes, a record goes through ToPeer and then
 * Serialize; the other way, the result of Deserialize is cast to its peer type and passed to
 * FromPeer. The extern alias keeps the two sets of equally named types apart: Peer:: means the
 * assembly, Peer. this class, and P the namespace in that assembly.
 */
extern alias Peer;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using P = Peer::序列化统一;

namespace QuizGame.Records.Tests;

/// <summary>The reference serializer with the peer classes, and conversions between those classes and ours.</summary>
internal static class Peer
{
    public const string ReferenceSystemLibrary = "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

#pragma warning disable SYSLIB0011 // The reference serializer is the conformance peer of this test project.
    /// <summary>
    /// The stream names the types of the object it is given, so convert records with ToPeer first.
    /// One of our own classes here would not give reference bytes.
    /// </summary>
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    /// <summary>
    /// Returns the root as a plain object of a peer type, for the caller to cast. The binder is
    /// needed only in this direction, where type names have to be resolved.
    /// </summary>
    public static object Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return new BinaryFormatter { Binder = new PeerBinder() }.Deserialize(stream);
    }
#pragma warning restore SYSLIB0011

    /// <summary>
    /// Strings and arrays are passed on, not copied, so both records share 参数2 and net_info. The
    /// cast through int keeps enum numbers as they are, such as the 99 in Samples.Strings.
    /// </summary>
    public static P.TCP消息 ToPeer(序列化统一.TCP消息 m) => new()
    {
        发出消息的ID = m.发出消息的ID,
        接收消息的ID = m.接收消息的ID,
        操作类型 = (P.TCP_opration)(int)m.操作类型,
        操作名称 = m.操作名称,
        参数1 = m.参数1,
        参数2 = m.参数2,
        net_info = m.net_info,
    };

    public static 序列化统一.TCP消息 FromPeer(P.TCP消息 m) => new()
    {
        发出消息的ID = m.发出消息的ID,
        接收消息的ID = m.接收消息的ID,
        操作类型 = (序列化统一.TCP_opration)(int)m.操作类型,
        操作名称 = m.操作名称,
        参数1 = m.参数1,
        参数2 = m.参数2,
        net_info = m.net_info,
    };

    /// <summary>
    /// A null list stays null and a null entry stays a null entry, because the stream tells these
    /// apart from empty ones. The order of the queue is kept. A member added to the record must be
    /// added here and in FromPeer, or comparisons would miss it.
    /// </summary>
    public static P.net_info ToPeer(序列化统一.net_info n) => new()
    {
        是角色同步 = n.是角色同步,
        position = ToPeer(n.position),
        rotation = ToPeer(n.rotation),
        Velocity = ToPeer(n.Velocity),
        _id = n._id,
        房间名 = n.房间名,
        生命值同步 = n.生命值同步,
        法力值同步 = n.法力值同步,
        玩家的第几个角色 = n.玩家的第几个角色,
        动作同步参数表 = n.动作同步参数表?.Select(p => p is null ? null : new P.动作参数class
        {
            动作参数名 = p.动作参数名,
            类型 = (P.AnimatorControllerParameterType)(int)p.类型,
            值 = p.值,
        }).ToList(),
        答错暂停状态 = n.答错暂停状态,
        完成题数 = n.完成题数,
        在单人挑战中已获胜 = n.在单人挑战中已获胜,
        头像链接 = n.头像链接,
        头衔 = n.头衔,
        阵营 = n.阵营,
        昵称 = n.昵称,
        队长ID = n.队长ID,
        V3列表 = n.V3列表 is null ? null : new Queue<P.Vector3>(n.V3列表.Select(ToPeer)!),
    };

    public static 序列化统一.net_info FromPeer(P.net_info n) => new()
    {
        是角色同步 = n.是角色同步,
        position = FromPeer(n.position),
        rotation = FromPeer(n.rotation),
        Velocity = FromPeer(n.Velocity),
        _id = n._id,
        房间名 = n.房间名,
        生命值同步 = n.生命值同步,
        法力值同步 = n.法力值同步,
        玩家的第几个角色 = n.玩家的第几个角色,
        动作同步参数表 = n.动作同步参数表?.Select(p => p is null ? null : new 序列化统一.动作参数class
        {
            动作参数名 = p.动作参数名,
            类型 = (序列化统一.AnimatorControllerParameterType)(int)p.类型,
            值 = p.值,
        }).ToList(),
        答错暂停状态 = n.答错暂停状态,
        完成题数 = n.完成题数,
        在单人挑战中已获胜 = n.在单人挑战中已获胜,
        头像链接 = n.头像链接,
        头衔 = n.头衔,
        阵营 = n.阵营,
        昵称 = n.昵称,
        队长ID = n.队长ID,
        V3列表 = n.V3列表 is null ? null : new Queue<序列化统一.Vector3?>(n.V3列表.Select(FromPeer)),
    };

    /// <summary>
    /// The peer's 一条对话 stands outside any namespace, hence Peer:: here and the bare type name in
    /// the binder.
    /// </summary>
    public static Peer::一条对话 ToPeer(序列化统一.一条对话 e) => new()
    {
        我发出的消息 = e.我发出的消息, 一条消息 = e.一条消息, 头像链接 = e.头像链接, 头衔 = e.头衔, 录制时间 = e.录制时间,
    };

    public static 序列化统一.一条对话 FromPeer(Peer::一条对话 e) => new()
    {
        我发出的消息 = e.我发出的消息, 一条消息 = e.一条消息, 头像链接 = e.头像链接, 头衔 = e.头衔, 录制时间 = e.录制时间,
    };

    /// <summary>
    /// Null must stay null: a zero vector in its place would be written as an object and change the
    /// stream.
    /// </summary>
    private static P.Vector3? ToPeer(序列化统一.Vector3? v) => v is null ? null : new P.Vector3(v.x, v.y, v.z);

    private static 序列化统一.Vector3? FromPeer(P.Vector3? v) => v is null ? null : new 序列化统一.Vector3(v.x, v.y, v.z);

    /// <summary>Resolves the libraries our streams name (the game server's runtime, the program's own) to the peer's types.</summary>
    private sealed class PeerBinder : SerializationBinder
    {
        /// <summary>
        /// Matches on the type name and ignores the assembly name. A generic name goes on with its
        /// argument's details, so the queue is matched by its beginning and bound to the peer's
        /// Vector3. Null leaves the other types to the formatter's own lookup.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName)
        {
            if (typeName.StartsWith("System.Collections.Generic.Queue`1", StringComparison.Ordinal))
            {
                return typeof(Queue<P.Vector3>);
            }

            return typeName == "一条对话" ? typeof(Peer::一条对话) : null;
        }
    }
}
