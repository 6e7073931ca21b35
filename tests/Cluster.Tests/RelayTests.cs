using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>Real-time records between members of one room whose connections sit on different silos.</summary>
public sealed class RelayTests
{
    private static byte[] Record(string id, string room, float x = 1) =>
        IO流读写.serialize_to_byte(new net_info { _id = id, 房间名 = room, position = new Vector3(x, 2, 3) });

    private static float X(TCP消息 relayed) =>
        IO流读写.unserialize(relayed.net_info!, out net_info? state) == 0 ? state!.position!.x : float.NaN;

    // A opens a cooperative room on the first silo; the others follow on the silos given. The caller closes them.
    internal static async Task<(string Room, TestClient[] Members)> RoomAsync(SiloProcesses cluster, params int[] silos)
    {
        var members = new TestClient[silos.Length];
        for (int i = 0; i < silos.Length; i++)
        {
            (members[i], _) = await TestClient.LoginAsync(cluster.Silos[silos[i]].Port, ((char)('A' + i)).ToString());
        }

        await members[0].SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await members[0].ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        foreach (var member in members.Skip(1))
        {
            await member.SendAsync(TCP_opration.去往一个新房间, "1", room);
            await member.ExpectAsync(TCP_opration.分配阵营);
        }

        return (room, members);
    }

    [ClusterFact]
    public async Task A_record_reaches_the_members_on_other_silos_rebuilt_and_forged_ones_reach_nobody()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var (room, members) = await RoomAsync(cluster, 0, 1, 2);
        var (a, b, c) = (members[0], members[1], members[2]);
        var outsider = await cluster.PlayerAsync("D", 1);

        // Another player's ID on the message, another player's ID in the record, a room A is not in: none goes anywhere.
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: Record("B", room, 7), sender: "B");
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: Record("B", room, 8));
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: "h1234567890", netInfo: Record("A", "h1234567890", 9));
        await a.SendAsync(TCP_opration.TCPCUDP, "pad", new string('x', 3000), receiver: room, parameter2: ["1", "2"], netInfo: Record("A", room, 1));
        foreach (var receiver in new[] { b, c })
        {
            var relayed = await receiver.ExpectAsync(TCP_opration.TCPCUDP);
            Assert.Equal(("A", room, "", "", (string?[]?)null, 1f),
                (relayed.发出消息的ID, relayed.接收消息的ID, relayed.操作名称, relayed.参数1, relayed.参数2, X(relayed)));
        }

        foreach (var player in new[] { a, b, c, outsider })
        {
            Assert.DoesNotContain(await player.DrainAsync(), m => m.操作类型 == TCP_opration.TCPCUDP);
        }

        foreach (var player in members.Append(outsider))
        {
            await player.DisposeAsync();
        }
    }

    [ClusterFact]
    public async Task A_member_who_left_hears_no_more_records_while_one_on_the_same_silo_does()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var (room, members) = await RoomAsync(cluster, 0, 1, 1);
        var (a, b, c) = (members[0], members[1], members[2]);
        await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: Record("A", room, 0));
        Assert.Equal(0f, X(await b.ExpectAsync(TCP_opration.TCPCUDP)));
        Assert.Equal(0f, X(await c.ExpectAsync(TCP_opration.TCPCUDP)));

        await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        await a.ExpectAsync(TCP_opration.离开房间回到大厅);
        for (int i = 1; i <= 5; i++)
        {
            await a.SendAsync(TCP_opration.TCPCUDP, "", "", receiver: room, netInfo: Record("A", room, i));
        }

        // C's records come in the same calls as B's would, so once C has the last, B would have had them too. A
        // record may be lost, as a datagram would be, but none comes after a later one.
        var heard = new List<float>();
        while (heard.LastOrDefault() < 5)
        {
            heard.Add(X(await c.ExpectAsync(TCP_opration.TCPCUDP)));
        }

        Assert.Equal(heard.Order(), heard);
        Assert.Equal(heard.Count, heard.Distinct().Count());
        Assert.DoesNotContain(await b.DrainAsync(), m => m.操作类型 == TCP_opration.TCPCUDP);
        foreach (var player in members)
        {
            await player.DisposeAsync();
        }
    }
}
