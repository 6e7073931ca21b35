using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>The steps scenarios share, as a player's game takes them.</summary>
internal static class Play
{
    /// <summary>The room a room reply names.</summary>
    public static string RoomName(TCP消息 m) => JsonRecords.FromJson<房间信息>(m.参数1!).房间名!;

    /// <summary>The public record a message carries.</summary>
    public static 公开信息 Record(TCP消息 m) => JsonRecords.FromJson<公开信息>(m.参数1!);

    public static bool IsBot(string? id) => id?.StartsWith("BOT#", StringComparison.Ordinal) == true;

    /// <summary>A press of a board option for a question index, as the answer operation carries it.</summary>
    public static string Press(int ordinal, string option = "选项A") => JsonRecords.ToJson(new 序数和选项 { 当前题目序数 = ordinal, 选项名 = option });

    /// <summary>Opens a room of the mode with the creation code and returns its name.</summary>
    public static async Task<string> CreateAsync(TestClient client, TCP_opration code, string letter)
    {
        await client.SendAsync(code, letter);
        return RoomName(await client.ExpectAsync(code));
    }

    /// <summary>Joins a room of the mode at random and returns its name.</summary>
    public static async Task<string> RandomJoinAsync(TestClient client, string letter)
    {
        await client.SendAsync(TCP_opration.随机加入一个新房间, letter, JsonRecords.ToJson(new 房间信息(letter)), receiver: "");
        return RoomName(await client.ExpectAsync(TCP_opration.随机加入一个新房间));
    }

    /// <summary>Enters a room by name in camp 1.</summary>
    public static async Task EnterAsync(TestClient client, string room)
    {
        await client.SendAsync(TCP_opration.去往一个新房间, "1", room);
        await client.ExpectAsync(TCP_opration.分配阵营);
    }

    /// <summary>Waits for a match to start: both question lists (each of them long and whole), then the start; returns the players' list.</summary>
    public static async Task<string> ExpectStartAsync(TestClient client)
    {
        var single = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "单人");
        var multi = await client.ExpectAsync(TCP_opration.获取题目, m => m.操作名称 == "多人");
        await client.ExpectAsync(TCP_opration.人满直接开);
        Assert.True(JsonRecords.FromJson<List<题目类型>>(single.参数1!).Count >= 60);
        var cooperative = JsonRecords.FromJson<List<题目类型>>(multi.参数1!);
        Assert.All(cooperative, q => Assert.True(q.错误选项!.Count >= 3 && q.答案!.Count >= 1));
        return multi.参数1!;
    }

    /// <summary>The coin total the server answers, after a harvest claim when one is given.</summary>
    public static async Task<int> CoinsAsync(TestClient client, int? harvest = null)
    {
        if (harvest is { } claimed)
        {
            await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(claimed));
        }

        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        return JsonRecords.FromJson<int>((await client.ExpectAsync(TCP_opration.金币校验)).参数1!);
    }

    /// <summary>Every coin reply a sale and the coin check after it get, joined by "|": a refused sale answers for itself first.</summary>
    public static async Task<string> SellAsync(TestClient client, int amount)
    {
        await client.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(amount));
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var replies = new List<TCP消息> { await client.ExpectAsync(TCP_opration.金币校验) };
        if (replies[0].操作名称 != "金币校验")
        {
            // The refused sale's own answer came first; the coin check's follows it.
            replies.Add(await client.ExpectAsync(TCP_opration.金币校验));
        }

        replies.AddRange((await client.DrainAsync()).Where(m => m.操作类型 == TCP_opration.金币校验));
        return string.Join("|", replies.Select(m => m.操作名称 == "金币校验" ? m.参数1 : m.操作名称));
    }

    /// <summary>The coin total, or the refusal the coin check is answered with.</summary>
    public static async Task<string> CoinReplyAsync(TestClient client)
    {
        await client.SendAsync(TCP_opration.金币校验, "金币校验");
        var reply = await client.ExpectAsync(TCP_opration.金币校验);
        return reply.操作名称 == "金币校验" ? reply.参数1! : reply.操作名称!;
    }

    /// <summary><paramref name="a"/> asks <paramref name="b"/> to be friends and <paramref name="b"/> accepts; each hears the other's record.</summary>
    public static async Task BefriendAsync(TestClient a, TestClient b)
    {
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal(a.Id, Record(await b.ExpectAsync(TCP_opration.加好友))._id);
        await b.SendAsync(TCP_opration.同意加好友, "", b.PublicJson(), receiver: a.Id);
        Assert.Equal(b.Id, Record(await a.ExpectAsync(TCP_opration.同意加好友))._id);
    }

    /// <summary><paramref name="captain"/> spends a captain ticket and <paramref name="member"/> accepts its invitation; each hears the other join.</summary>
    public static async Task TeamUpAsync(TestClient captain, TestClient member)
    {
        await captain.SendAsync(TCP_opration.使用一个队长券, "");
        await captain.SendAsync(TCP_opration.邀请加入, "", captain.PublicJson(), receiver: member.Id);
        Assert.Equal(captain.Id, Record(await member.ExpectAsync(TCP_opration.邀请加入))._id);
        await member.SendAsync(TCP_opration.接受邀请, captain.Id, member.PublicJson(), receiver: "");
        Assert.Equal(member.Id, Record(await captain.ExpectAsync(TCP_opration.某玩家加入了队伍))._id);
        Assert.Equal(captain.Id, Record(await member.ExpectAsync(TCP_opration.某玩家加入了队伍))._id);
    }

    /// <summary>Sends a match result for the winners named.</summary>
    public static Task ClaimAsync(TestClient client, string prize, params string[] winners) =>
        client.SendAsync(TCP_opration.上传一个比赛结果, prize, null, receiver: null, parameter2: winners);
}
