using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Cluster.Tests;

/// <summary>A silo that dies: the others go on, and its players come back elsewhere.</summary>
public sealed class FailoverTests
{
    [ClusterFact]
    public async Task A_killed_silo_loses_its_connections_but_no_coin_or_friend()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        // A comes back to the lobby on another silo, and its offline reward must be nothing.
        await SiloProcesses.ClearOfTheLobbyHourTurnAsync();
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        await ClusterTests.BefriendAsync(a, b);
        Assert.Equal(0, await ClusterTests.CoinsAsync(a, harvest: 0));
        Assert.Equal(350, await ClusterTests.CoinsAsync(a, harvest: 350));

        cluster.Silos[0].Kill();
        await a.Closed.WaitAsync(TestClient.Patience);
        await a.DisposeAsync();

        // The other silos go on serving their own players at once.
        Assert.Equal(0, await ClusterTests.CoinsAsync(b, harvest: 0));

        // A logs in on a silo that lives; its grain may have to wait until the dead silo is declared dead.
        var (back, record) = await ClusterTests.LoginWhenServedAsync(cluster.Silos[2].Port, "A", a.Secret);
        await using var _back = back;
        Assert.Equal(350, record.金币);
        Assert.Equal(["B"], record.好友列表!);
        Assert.Equal(350, await ClusterTests.CoinsAsync(back));
        Assert.Equal(350, await ClusterTests.CoinsAsync(back, harvest: 0));
        await back.SendAsync(TCP_opration.玩家列表情况, "好友", "");
        Assert.True(JsonRecords.FromJson<公开信息>((await back.ExpectAsync(TCP_opration.玩家列表情况)).参数1!).在线);

        // Rooms and matchmaking go on among the silos that live.
        await b.SendAsync(TCP_opration.创建单挑房间, "v");
        await b.ExpectAsync(TCP_opration.创建单挑房间);
        await back.SendAsync(TCP_opration.随机加入一个新房间, "v", JsonRecords.ToJson(new 房间信息("v")), receiver: "");
        await back.ExpectAsync(TCP_opration.随机加入一个新房间);
        await b.ExpectAsync(TCP_opration.新玩家询问阵营);
        await b.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: "A");
        await back.ExpectAsync(TCP_opration.人满直接开);
        await b.ExpectAsync(TCP_opration.人满直接开);
    }

    [ClusterFact]
    public async Task The_room_and_the_team_of_a_player_whose_silo_died_go_on_as_if_the_player_had_left()
    {
        await using var cluster = await SiloProcesses.StartAsync(3);
        var a = await cluster.PlayerAsync("A", 0);
        var b = await cluster.PlayerAsync("B", 1);
        await ClusterTests.TeamUpAsync(a, b);
        await b.SendAsync(TCP_opration.创建单挑房间, "j");
        string room = JsonRecords.FromJson<房间信息>((await b.ExpectAsync(TCP_opration.创建单挑房间)).参数1!).房间名!;
        await a.SendAsync(TCP_opration.去往一个新房间, "2", room);
        await a.ExpectAsync(TCP_opration.人满直接开);
        await b.ExpectAsync(TCP_opration.人满直接开);

        // A's silo dies mid-race, its captain's team with it: B hears A leave the room and the team, and wins the race.
        cluster.Silos[0].Kill();
        Assert.Equal("A", (await b.ExpectAsync(TCP_opration.离开房间回到大厅)).发出消息的ID);
        Assert.Equal("A", (await b.ExpectAsync(TCP_opration.某玩家离开了队伍)).发出消息的ID);
        await b.SendAsync(TCP_opration.上传一个比赛结果, "", "", parameter2: ["B"]);
        Assert.Equal(39, await ClusterTests.CoinsAsync(b));

        // B opens a team of its own and invites A, back on a silo that lives.
        await a.DisposeAsync();
        var (back, _) = await ClusterTests.LoginWhenServedAsync(cluster.Silos[2].Port, "A", a.Secret);
        await using var _back = back;
        await b.SendAsync(TCP_opration.使用一个队长券, "");
        await b.SendAsync(TCP_opration.邀请加入, "", b.PublicJson(), receiver: "A");
        Assert.Equal("B", (await back.ExpectAsync(TCP_opration.邀请加入)).发出消息的ID);
    }

    [ClusterFact]
    public async Task A_change_the_store_refuses_is_not_kept_by_the_grain()
    {
        await using var cluster = await SiloProcesses.StartAsync(1);
        var a = await cluster.PlayerAsync("A", 0);
        Assert.Equal(0, await ClusterTests.CoinsAsync(a, harvest: 0));

        Execute(cluster.Database, "ALTER TABLE players ADD CONSTRAINT few_coins CHECK (coins < 100);");
        // The player hears that nothing was stored, as on one server, and the stored record stands.
        await a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180));
        Assert.Equal("暂时无法保存", (await a.ExpectAsync(TCP_opration.金币校验)).操作名称);
        Assert.Equal(0, await ClusterTests.CoinsAsync(a));
        Execute(cluster.Database, "ALTER TABLE players DROP CONSTRAINT few_coins;");
        Assert.Equal(180, await ClusterTests.CoinsAsync(a, harvest: 180));
        Assert.Equal(180, (await a.LoginAsync()).金币);

        // Another writer of the player (an activation on a silo the others gave up on) saved meanwhile: the grain's
        // older copy does not overwrite it, and the next activation goes on from the stored record.
        Execute(cluster.Database, "UPDATE players SET coins = coins + 1000, version = version + 1 WHERE id = 'A';");
        int tickets = (await a.LoginAsync()).队长券;
        await a.SendAsync(TCP_opration.使用一个队长券, "");
        Assert.Equal(1180, await ClusterTests.CoinsAsync(a));
        var record = await a.LoginAsync();
        Assert.Equal((1180, tickets), (record.金币, record.队长券));
    }

    private static void Execute(string database, string sql)
    {
        using var connection = new Npgsql.NpgsqlConnection(database);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
