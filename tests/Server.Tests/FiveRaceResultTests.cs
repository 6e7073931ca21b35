using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class FiveRaceResultTests
{
    [Fact]
    public async Task Only_the_last_racer_standing_is_paid_and_observers_see_every_move()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        var (w, _) = await server.LoginAsync("W");
        string room = "";
        foreach (var racer in new[] { a, b, c })
        {
            await racer.SendAsync(TCP_opration.随机加入一个新房间, "x", JsonRecords.ToJson(new 房间信息("x")), receiver: "");
            room = JsonRecords.FromJson<房间信息>((await racer.ExpectAsync(TCP_opration.随机加入一个新房间)).参数1!).房间名!;
        }
        // The server takes a request to start only once the waiting limit has run on its own clock.
        await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        foreach (var racer in new[] { a, b, c }) await racer.ExpectAsync(TCP_opration.人满直接开);
        await w.SendAsync(TCP_opration.观察者加入, "", receiver: room);
        await a.ExpectAsync(TCP_opration.观察者加入);

        await b.SendAsync(TCP_opration.技能, "炸弹");
        Assert.Equal("炸弹", (await w.ExpectAsync(TCP_opration.技能)).操作名称);
        // With C still racing, A's claim is not backed.
        await a.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["A"]);
        await c.SendAsync(TCP_opration.技能, "错误");
        await a.ExpectAsync(TCP_opration.技能, m => m.操作名称 == "错误");
        await a.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["A"]);
        await b.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["B"]);
        foreach (var (client, coins) in new[] { (a, "39"), (b, "0"), (c, "0") })
        {
            await client.SendAsync(TCP_opration.金币校验, "金币校验");
            Assert.Equal(coins, (await client.ExpectAsync(TCP_opration.金币校验)).参数1);
        }
    }

    // A racer or duelist who leaves a match before it is decided has lost it: by the leave message or by closing its game.
    [Theory]
    [InlineData("j", true)]
    [InlineData("j", false)]
    [InlineData("x", true)]
    [InlineData("v", true)]
    [InlineData("v", false)]
    public async Task A_racer_or_duelist_who_leaves_the_match_loses_it_and_the_one_left_is_paid(string mode, bool byMessage)
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        string room = "";
        foreach (var racer in new[] { a, b })
        {
            await racer.SendAsync(TCP_opration.随机加入一个新房间, mode, JsonRecords.ToJson(new 房间信息(mode)), receiver: "");
            room = JsonRecords.FromJson<房间信息>((await racer.ExpectAsync(TCP_opration.随机加入一个新房间)).参数1!).房间名!;
        }
        if (mode is "j" or "v")
        {
            // A duel's room asks its first player which camp the newcomer takes; a full room then starts.
            await a.ExpectAsync(TCP_opration.新玩家询问阵营);
            await a.SendAsync(TCP_opration.新玩家询问阵营, "2", "0", receiver: "B");
        }
        else
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
            await a.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        }
        foreach (var racer in new[] { a, b }) await racer.ExpectAsync(TCP_opration.人满直接开);

        string prize = mode == "v" ? "35" : "39";
        // Before B leaves, nothing backs A's claim.
        await a.SendAsync(TCP_opration.上传一个比赛结果, prize, null, receiver: null, parameter2: ["A"]);
        if (byMessage) await b.SendAsync(TCP_opration.离开房间回到大厅, "离开", b.PublicJson());
        else await b.DisposeAsync();
        await a.ExpectAsync(TCP_opration.离开房间回到大厅, m => m.发出消息的ID == "B");
        await a.SendAsync(TCP_opration.上传一个比赛结果, prize, null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal(prize, (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
    }
}
