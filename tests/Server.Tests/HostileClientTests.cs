using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>
/// Limits on connections that only one server's own count of them can show; what a hostile player meets on either
/// host is in Scenarios/HostileScenarios.
/// </summary>
public class HostileClientTests
{
    // The server's count of accepted connections orders the silent ones before the players; a cluster has no such count to wait for.
    [Fact]
    public async Task Silent_connections_make_room_for_newcomers_and_logins_beyond_the_limit_are_refused_until_a_place_is_freed()
    {
        await using var server = await ServerFixture.StartAsync(o => (o.MaxConnections, o.MaxPendingConnections) = (2, 2));
        await using var silent1 = await TestClient.ConnectAsync(server.Port, "S1");
        // Waiting for the count after each connect fixes the order in which the server sees the
        // two, so that silent1 is surely the one that has waited longest.
        await server.WaitForConnectionsAsync(1);
        await using var silent2 = await TestClient.ConnectAsync(server.Port, "S2");
        await server.WaitForConnectionsAsync(2);

        // A newcomer pushes out the silent connection that has waited longest, so the players get in.
        var (a, _) = await server.LoginAsync("A");
        await silent1.Closed.WaitAsync(TestClient.Patience);
        var (b, _) = await server.LoginAsync("B");
        // A stopped being a pending connection when it logged in, so B fits beside silent2 within
        // the limit of 2 and pushes nobody out.
        Assert.False(silent2.Closed.IsCompleted);

        var c = await server.ConnectAsync("C");
        var refused = await c.TryLoginAsync();
        // A and B fill both player places, so C is refused with a reason but keeps its connection.
        // The retries below depend on that, as they use the same client.
        Assert.Equal(("登录失败", false), (refused.操作名称, c.Closed.IsCompleted));
        Assert.False(string.IsNullOrEmpty(refused.参数1));

        await a.DisposeAsync();
        var deadline = DateTime.UtcNow + TestClient.Patience;
        while ((await c.TryLoginAsync()).操作名称 != "登录")
        {
            // The server notices the closed connection on its own time: try until the place is free.
            Assert.True(DateTime.UtcNow < deadline, "no place was freed");
            await Task.Delay(50);
        }

        Assert.Equal("B", (await b.LoginAsync())._id);
    }
}
