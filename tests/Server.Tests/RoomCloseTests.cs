using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

// The room's closing after an hour is the single server's own clock at work, so this stays a test of one host.
public class RoomCloseTests
{
    private static 房间信息 Room(TCP消息 m) => JsonRecords.FromJson<房间信息>(m.参数1!);

    [Fact]
    public async Task A_result_that_comes_after_the_room_closed_is_still_judged_by_what_the_room_saw_and_paid_once()
    {
        await using var server = await ServerFixture.StartAsync();
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        await a.SendAsync(TCP_opration.创建单挑房间, "j");
        string name = Room(await a.ExpectAsync(TCP_opration.创建单挑房间)).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "2", name);
        await a.ExpectAsync(TCP_opration.人满直接开);
        await b.ExpectAsync(TCP_opration.人满直接开);

        // B is seen losing, and the room is closed for running too long before A's client reports the win.
        await b.SendAsync(TCP_opration.技能, "错误", "", receiver: name);
        await a.ExpectAsync(TCP_opration.技能);
        await server.AdvanceAsync(TimeSpan.FromHours(1));
        Assert.Equal(0, await server.Server.InspectAsync(w => w.RoomCount));

        for (int claim = 0; claim < 2; claim++)
        {
            await a.SendAsync(TCP_opration.上传一个比赛结果, "", "", parameter2: ["A"]);
            await b.SendAsync(TCP_opration.上传一个比赛结果, "", "", parameter2: ["B"]);
        }

        foreach (var (client, coins) in new[] { (a, "39"), (b, "0") })
        {
            await client.SendAsync(TCP_opration.金币校验, "金币校验");
            Assert.Equal(coins, (await client.ExpectAsync(TCP_opration.金币校验)).参数1);
        }
    }
}
