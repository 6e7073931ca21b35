using System.Globalization;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>What a player keeps across a restart of the server, on either store of one server and on the cluster.</summary>
public abstract class RestartScenarios(Hosts hosts)
{
    [Scenario]
    public async Task An_accepted_request_makes_both_friends_across_a_restart()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        await BefriendAsync(a, b);

        await game.RestartAsync();
        var (a2, recordA) = await game.LoginAsync("A");
        var (_, recordB) = await game.LoginAsync("B");
        Assert.Equal([b.Id], recordA.好友列表!);
        Assert.Equal([a.Id], recordB.好友列表!);

        await a2.SendAsync(TCP_opration.玩家列表情况, "好友", JsonRecords.ToJson(recordA));
        var listed = await a2.ExpectAsync(TCP_opration.玩家列表情况);
        var friend = Record(listed);
        Assert.Equal(("好友", b.Id, true, true), (listed.操作名称, friend._id, friend.在线, friend.空闲));
    }

    [Scenario]
    public async Task A_new_player_gets_a_generated_record_that_survives_a_restart()
    {
        await using var game = await hosts.StartAsync();
        var (client, first) = await game.LoginAsync("AABBCCDDEEFF#12345678");
        await client.DisposeAsync();

        Assert.Equal(game.Id("AABBCCDDEEFF#12345678"), first._id);
        Assert.False(string.IsNullOrWhiteSpace(first.昵称));
        Assert.InRange(int.Parse(first.头像链接!, CultureInfo.InvariantCulture), 0, 44);
        Assert.Equal(3, first.队长券);
        Assert.Equal(0, first.金币);
        Assert.Equal("大厅", first.房间名);
        Assert.Equal(["天真无邪"], first.已拥有的头衔!);

        await game.RestartAsync();
        var (_, second) = await game.LoginAsync("AABBCCDDEEFF#12345678");
        Assert.Equal(first.昵称, second.昵称);
        Assert.Equal(first.头像链接, second.头像链接);
        Assert.Equal(first.首出时间戳, second.首出时间戳);
    }
}

public sealed class RestartScenariosOnOneServer() : RestartScenarios(new OneServer());

[OnPostgres]
public sealed class RestartScenariosOnOneServerOnPostgres() : RestartScenarios(new OneServer(StoreKinds.Postgres));

[Collection(PlayersCluster.Name)]
public sealed class RestartScenariosOnTheCluster(SharedCluster cluster) : RestartScenarios(cluster);
