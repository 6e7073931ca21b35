using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Hosting;

public class OperationTableTests
{
    [Fact]
    public void A_table_that_lists_a_code_twice_is_refused_when_it_is_built()
    {
        OperationRow ignore = (_, _) => Task.CompletedTask;
        var error = Assert.Throws<ArgumentException>(() => new OperationTable(
        [
            (TCP_opration.金币校验, ignore),
            (TCP_opration.技能, ignore),
            (TCP_opration.金币校验, ignore),
        ]));
        Assert.Contains("61", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_unknown_code_is_ignored_and_logged_once_a_minute_while_the_player_is_served_on()
    {
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(logs: logs);
        var (a, _) = await server.LoginAsync("A");
        int NotServed() => logs.Entries.Count(e => e.Text.Contains("is not served", StringComparison.Ordinal));

        await a.SendAsync(TCP_opration.购买一个角色, "x");
        await a.SendAsync(TCP_opration.购买一个角色, "x");
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
        Assert.Equal(1, NotServed());

        await server.AdvanceAsync(TimeSpan.FromMinutes(1));
        await a.SendAsync(TCP_opration.购买一个角色, "x");
        await a.SendAsync(TCP_opration.金币校验, "金币校验");
        await a.ExpectAsync(TCP_opration.金币校验);
        Assert.Equal(2, NotServed());
    }
}
