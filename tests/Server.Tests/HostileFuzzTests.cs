using Microsoft.Extensions.Logging;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

/// <summary>
/// Logged-in players in a room and in the lobby send every operation with members of every wrong shape: no
/// step of the game may fail, nobody gets coins out of it, and the server goes on serving and storing.
/// </summary>
public class HostileFuzzTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public async Task Seeded_garbage_from_players_in_a_room_and_in_the_lobby_harms_nobody(int seed)
    {
        var logs = new CapturingLogs();
        await using var server = await ServerFixture.StartAsync(o => { o.MessagesPerSecond = 1_000_000; o.MessageBurst = 1_000_000; }, logs);
        var (a, _) = await server.LoginAsync("A");
        var (b, _) = await server.LoginAsync("B");
        var (c, _) = await server.LoginAsync("C");
        await a.SendAsync(TCP_opration.创建合作房间, "h");
        string room = JsonRecords.FromJson<房间信息>((await a.ExpectAsync(TCP_opration.创建合作房间)).参数1!).房间名!;
        await b.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await b.ExpectAsync(TCP_opration.分配阵营);

        var random = new Random(seed);
        for (int i = 0; i < 1800; i++)
        {
            var sender = (i % 3) switch { 0 => a, 1 => b, _ => c };
            await sender.SendAsync(HostileMessages.Garbage(random, sender.Id, sender == c ? "大厅" : room));
            if (i % 300 == 299)
                await server.AdvanceAsync(TimeSpan.FromSeconds(20));
        }
        await server.AdvanceAsync(TimeSpan.FromMinutes(1));

        var failures = logs.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(5).Select(f => $"{f.Text}: {f.Error}")));
        // Still serving, and what it stored still reads, with no coins made out of thin air.
        var (d, newcomer) = await server.LoginAsync("D");
        Assert.Equal("D", newcomer._id);
        await server.RestartAsync();
        foreach (string id in new[] { "A", "B", "C" })
        {
            var (_, record) = await server.LoginAsync(id);
            Assert.InRange(record.金币, 0, 1000);
        }
    }
}
