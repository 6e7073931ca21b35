using QuizGame.Server.Game;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Coins: what the server pays for fish and matches, what the team board charges, and what it keeps when the store fails.</summary>
public abstract class CoinScenarios(Hosts hosts)
{
    [Scenario]
    public async Task Fish_sales_pay_only_table_amounts_no_faster_than_a_catch_and_only_to_the_player_who_sells()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));

        // The first harvest in the lobby is the offline reward, which a new player has not earned, whatever it claims.
        Assert.Equal(0, await CoinsAsync(a, harvest: 1000));
        Assert.Equal(0, await CoinsAsync(a, harvest: 999));
        Assert.Equal(180, await CoinsAsync(a, harvest: 180));
        Assert.Equal(180, await CoinsAsync(a, harvest: 180));
        await game.PassAsync(CoinRules.QuickestCatch(10));
        Assert.Equal(530, await CoinsAsync(a, harvest: 350));
        await game.PassAsync(CoinRules.QuickestCatch(10));
        Assert.Equal(530, await CoinsAsync(a, harvest: -20));

        // B sells as A, and a connection that has not logged in is nobody's.
        await game.PassAsync(CoinRules.QuickestCatch(10));
        await b.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180), sender: a.Id);
        var stranger = await game.ConnectAsync("A");
        await stranger.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180));
        await stranger.SendAsync(TCP_opration.登录, "登录", sender: "BOT#1", receiver: "BOT#1");
        await game.CaughtUpAsync(b);
        await game.CaughtUpAsync(a);

        // A logs in on another device: the old connection is closed, and the coins are what the server counted.
        var (again, record) = await game.LoginAsync("A");
        await a.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal(530, record.金币);
        Assert.Equal(530, await CoinsAsync(again));
    }

    [Scenario]
    public async Task A_match_result_pays_only_a_winner_the_server_saw_win_and_only_once()
    {
        // The bot is slowed down so that only the player answers.
        await using var game = await hosts.StartAsync("BotPace=1000");
        var a = await game.PlayerAsync("A");
        Assert.Equal(0, await CoinsAsync(a, harvest: 0));
        await ClaimAsync(a, "35", a.Id);
        Assert.Equal(0, await CoinsAsync(a));

        await CreateAsync(a, TCP_opration.创建单挑房间, "v");
        await game.ReachAsync(game.Mark(), game.Options.BotFillDelay);
        await a.ExpectAsync(TCP_opration.人满直接开);

        // Answers faster than a child reads count once; nine counted answers are not yet a lead of ten.
        for (int i = 0; i < 10; i++)
        {
            await a.SendAsync(TCP_opration.技能, "答对");
        }

        await ClaimAsync(a, "35", a.Id);
        for (int i = 0; i < 8; i++)
        {
            await game.CaughtUpAsync(a);
            await game.PassAsync(TimeSpan.FromSeconds(1.5));
            await a.SendAsync(TCP_opration.技能, "答对");
        }

        await ClaimAsync(a, "35", a.Id);
        await game.CaughtUpAsync(a);
        await game.PassAsync(TimeSpan.FromSeconds(1.5));
        await a.SendAsync(TCP_opration.技能, "答对");
        await ClaimAsync(a, "9999", a.Id);
        await ClaimAsync(a, "35", a.Id);
        await ClaimAsync(a, "35", a.Id);
        Assert.Equal(35, await CoinsAsync(a));

        var record = (await game.LoginAsync("A")).Record;
        Assert.Equal((1, 1), (record.单人挑战赛获胜, record.单人挑战赛总场次));
        Assert.Contains("势如破竹", record.已拥有的头衔!);
    }

    [Scenario]
    public async Task A_title_is_stored_only_when_owned()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        await a.SendAsync(TCP_opration.激活一个头衔, "");
        await a.SendAsync(TCP_opration.加好友, "", a.PublicJson("战争使者"), receiver: "nobody");
        await game.CaughtUpAsync(a);
        Assert.Equal("天真无邪", (await a.LoginAsync()).头衔);
    }

    [Scenario]
    public async Task A_unit_is_paid_from_the_buyers_coins_at_the_servers_price_only_in_a_team_and_refused_with_not_enough_coins()
    {
        await using var game = await hosts.StartAsync();
        var a = await game.PlayerAsync("A");
        Assert.Equal(0, await CoinsAsync(a, harvest: 0));
        Assert.Equal(350, await CoinsAsync(a, harvest: 350));

        // Outside a team nothing is bought.
        await a.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", a.PublicJson());
        Assert.Equal(350, await CoinsAsync(a));

        await a.SendAsync(TCP_opration.使用一个队长券, "");
        await a.SendAsync(TCP_opration.给某玩家生成一个角色, "普通步兵", a.PublicJson());
        var bought = await a.ExpectAsync(TCP_opration.给某玩家生成一个角色);
        Assert.Equal(("普通步兵", "80"), (bought.操作名称, bought.参数1));
        Assert.Equal("270", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);

        foreach (var unit in new[] { "法师", "法师", "法师", "不存在的兵" })
        {
            await a.SendAsync(TCP_opration.给某玩家生成一个角色, unit, a.PublicJson());
        }

        Assert.Equal("法师", (await a.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        Assert.Equal("法师", (await a.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        Assert.Equal("金币不足", (await a.ExpectAsync(TCP_opration.给某玩家生成一个角色)).操作名称);
        Assert.Equal("170", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
        Assert.Equal("70", (await a.ExpectAsync(TCP_opration.金币校验)).参数1);
        Assert.Equal(70, await CoinsAsync(a));
        Assert.DoesNotContain(await game.CaughtUpAsync(a), m => m.操作类型 is TCP_opration.给某玩家生成一个角色 or TCP_opration.金币校验);

        await game.RestartAsync();
        Assert.Equal(70, (await game.LoginAsync("A")).Record.金币);
    }

    [Scenario]
    public async Task A_sale_raced_from_a_second_device_is_paid_once_and_the_sale_clock_and_daily_cap_follow_the_player()
    {
        await using var game = await hosts.StartAsync("FishCoinsPerDay=200");
        // The player's devices come back to the lobby, each time with no offline reward.
        await game.ClearOfTheLobbyHourTurnAsync();
        var a = await game.PlayerAsync("A");
        Assert.Equal(0, await CoinsAsync(a, harvest: 0));
        Assert.Equal(0, await CoinsAsync(a, harvest: 350));

        // The player sells on its connection while its other device logs in and sells too: whichever comes first is
        // paid, the other meets the clock of that sale (or a closed connection).
        var b = await game.ConnectAsync("A");
        await Task.WhenAll(a.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(180)), b.LoginAsync());
        await b.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(0));
        Assert.Equal(180, await CoinsAsync(b, harvest: 180));
        await a.Closed.WaitAsync(TestClient.Patience);

        // A third device finds the coins as committed, and the clock of the last sale and the day's total.
        var (c, record) = await game.LoginAsync("A");
        Assert.Equal(180, record.金币);
        Assert.Equal(180, await CoinsAsync(c, harvest: 0));
        Assert.Equal(180, await CoinsAsync(c, harvest: 180));
        Assert.Equal(180, await CoinsAsync(c, harvest: 20));
        await game.PassAsync(CoinRules.QuickestCatch(9));
        Assert.Equal(180, await CoinsAsync(c, harvest: 40));
        Assert.Equal(200, await CoinsAsync(c, harvest: 20));
    }

    [Scenario]
    public async Task While_the_store_refuses_writes_nothing_is_acknowledged_and_what_was_kept_is_stored_later_or_at_shutdown()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        Assert.Equal("0", await SellAsync(a, 0));
        Assert.Equal("0", await SellAsync(b, 0));
        Assert.Equal("180", await SellAsync(a, 180));

        // The sale the store refuses is kept, but neither it nor the total is acknowledged; the next change is refused.
        await game.StoreRefusesAsync(true);
        int errors = game.Log.Count(e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
        await game.PassAsync(CoinRules.QuickestCatch(9));
        Assert.Equal("暂时无法保存|暂时无法保存", await SellAsync(a, 180));
        await game.PassAsync(CoinRules.QuickestCatch(9));
        Assert.Equal("暂时无法保存|0", await SellAsync(b, 180));
        await b.SendAsync(TCP_opration.加好友, "", b.PublicJson(), receiver: a.Id);
        await a.ExpectAsync(TCP_opration.加好友);
        await a.SendAsync(TCP_opration.同意加好友, "", a.PublicJson(), receiver: b.Id);
        Assert.Equal("暂时无法保存", (await a.ExpectAsync(TCP_opration.同意加好友)).操作名称);
        var newcomer = await game.ConnectAsync("NEW");
        Assert.Equal("登录失败", (await newcomer.TryLoginAsync()).操作名称);
        Assert.Equal(errors + 1, game.Log.Count(e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error));

        // The sale the store refused is tried again and stored once it can be.
        await game.StoreRefusesAsync(false);
        await game.PassAsync(game.Options.StoreRetryInterval + TimeSpan.FromSeconds(1));
        Assert.Equal("360", await CoinReplyAsync(a));
        Assert.Equal("0", await CoinReplyAsync(b));

        // A change refused just before shutdown is stored by the shutdown.
        await game.StoreRefusesAsync(true);
        await game.PassAsync(CoinRules.QuickestCatch(9));
        Assert.Equal("暂时无法保存|暂时无法保存", await SellAsync(a, 180));
        await game.StoreRefusesAsync(false);
        await game.RestartAsync();
        Assert.Equal(540, (await game.LoginAsync("A")).Record.金币);
        Assert.Empty((await game.LoginAsync("B")).Record.好友列表 ?? []);
    }
}

public sealed class CoinScenariosOnOneServer() : CoinScenarios(new OneServer());

[Collection(CoinsCluster.Name)]
public sealed class CoinScenariosOnTheCluster(SharedCluster cluster) : CoinScenarios(cluster);
