using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class BotTests
{
    private static async Task<string> StartAloneAsync(ServerFixture server, TestClient client, TCP_opration code, string letter)
    {
        await client.SendAsync(code, letter);
        string room = JsonRecords.FromJson<房间信息>((await client.ExpectAsync(code)).参数1!).房间名!;
        if (letter != "v")
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
            await client.SendAsync(TCP_opration.已到最大容忍房间等人时间, room);
        }
        else
        {
            await server.AdvanceAsync(TimeSpan.FromSeconds(15));
        }

        await client.ExpectAsync(TCP_opration.人满直接开);
        return room;
    }

    private static async Task PlayAsync(ServerFixture server, TimeSpan total, TimeSpan step)
    {
        for (var t = TimeSpan.Zero; t < total; t += step)
        {
            await server.AdvanceAsync(step);
        }
    }

    [Fact]
    public async Task A_tug_of_war_bot_answers_with_skill_messages_and_wins_against_an_idle_player_without_pay()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await StartAloneAsync(server, a, TCP_opration.创建单挑房间, "v");

        await PlayAsync(server, TimeSpan.FromMinutes(10), TimeSpan.FromSeconds(1));
        var moves = (await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.技能).ToList();
        Assert.All(moves, m => Assert.StartsWith("BOT#", m.发出消息的ID));
        Assert.Contains(moves, m => m.操作名称 == "答错");
        Assert.Equal("结束", moves[^1].操作名称);
        int lead = moves.Count(m => m.操作名称 == "答对");
        Assert.True(lead >= 10);

        await a.SendAsync(TCP_opration.上传一个比赛结果, "35", null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
    }

    [Fact]
    public async Task A_race_bot_moves_throws_fruit_and_can_be_beaten()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await StartAloneAsync(server, a, TCP_opration.创建单挑房间, "j");

        await PlayAsync(server, TimeSpan.FromSeconds(6), TimeSpan.FromMilliseconds(100));
        var seen = await a.DrainAsync();
        var position = seen.First(m => m.操作类型 == TCP_opration.TCPCUDP);
        Assert.Equal(0, IO流读写.unserialize(position.net_info!, out net_info? state));
        Assert.True(state!.是角色同步);
        Assert.StartsWith("BOT#", state._id);
        var fruit = seen.First(m => m.操作类型 == TCP_opration.技能 && m.操作名称 == "指令");
        Assert.Equal(球球赛枚举.生成一个水果, JsonRecords.FromJson<球球赛>(fruit.参数1!).类型);

        var bomb = JsonRecords.ToJson(new 球球赛 { 类型 = 球球赛枚举.答出一道题, 对方玩家公开信息 = new 公开信息("A"), 速度 = 0.3f });
        for (int i = 0; i < 40 && !(await a.DrainAsync()).Exists(m => m.操作名称 is "炸弹" or "错误"); i++)
        {
            await a.SendAsync(TCP_opration.技能, "指令", bomb);
            await server.AdvanceAsync(TimeSpan.FromMilliseconds(500));
        }

        await a.SendAsync(TCP_opration.上传一个比赛结果, "39", null, receiver: null, parameter2: ["A"]);
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("39", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
    }

    [Fact]
    public async Task Cooperative_bots_press_options_of_the_current_question()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        await StartAloneAsync(server, a, TCP_opration.创建合作房间, "h");

        await PlayAsync(server, TimeSpan.FromSeconds(40), TimeSpan.FromSeconds(1));
        var presses = (await a.DrainAsync()).Where(m => m.操作类型 == TCP_opration.同步一个答题操作).ToList();
        Assert.True(presses.Count >= 3);
        var ordinals = presses.Select(p => JsonRecords.FromJson<序数和选项>(p.操作名称!)).ToList();
        Assert.All(ordinals, o => Assert.Matches("^选项[A-D]$", o.选项名));
        Assert.Equal(Enumerable.Range(0, ordinals.Count), ordinals.Select(o => o.当前题目序数));
        Assert.All(presses, p => Assert.StartsWith("BOT#", JsonRecords.FromJson<公开信息>(p.参数1!)._id));
    }
}
