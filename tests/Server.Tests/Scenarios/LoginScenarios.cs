using System.Globalization;
using QuizGame.Server.Storage;
using QuizGame.Server.Tests.Support;
using 序列化统一;
using static QuizGame.Server.Tests.Scenarios.Play;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>Logging in: new players, the account's secret, a second device, and IDs that are refused.</summary>
public abstract class LoginScenarios(Hosts hosts)
{
    [Scenario]
    public async Task A_new_players_nickname_names_the_animal_its_avatar_shows_or_none()
    {
        await using var game = await hosts.StartAsync();
        for (int i = 0; i < 24; i++)
        {
            var (client, record) = await game.LoginAsync("NEW" + i);
            int picture = int.Parse(record.头像链接!, CultureInfo.InvariantCulture);
            Assert.InRange(picture, 0, AvatarAnimals.PictureCount - 1);
            Assert.EndsWith(AvatarAnimals.NounFor(picture), record.昵称);
            await client.DisposeAsync();
        }
    }

    [Scenario]
    public async Task A_second_connection_for_the_same_player_replaces_the_first()
    {
        await using var game = await hosts.StartAsync();
        var old = await game.PlayerAsync("P1");
        var fresh = await game.PlayerAsync("P1");

        await old.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal(0, await CoinsAsync(fresh));
    }

    [ScenarioTheory]
    [InlineData("")]
    [InlineData("BOT#1")]
    [InlineData("大厅")]
    [InlineData("A\u0001B")]
    [InlineData("\u200B")]
    [InlineData("\u202E\u2066")]
    [InlineData(" \u200F ")]
    public async Task Unacceptable_player_IDs_get_no_login(string id)
    {
        await using var game = await hosts.StartAsync();
        var client = await game.ConnectAsync("good");
        await client.SendAsync(TCP_opration.登录, "登录", sender: id, receiver: id);

        // Had the bad login counted, this connection could not log in again under another ID.
        var record = await client.LoginAsync();
        Assert.Equal(client.Id, record._id);
        if (game is OneServerHost one)
        {
            Assert.Equal(1, await one.Server.Server.InspectAsync(w => w.OnlineCount));
        }
    }

    [Scenario]
    public async Task An_account_is_bound_to_the_secret_its_first_login_got_on_every_device_it_moves_to()
    {
        await using var game = await hosts.StartAsync();
        var (owner, record) = await game.LoginAsync("A");
        string secret = record.重连令牌!;
        Assert.True(secret.Length >= 32);

        // Another device with the same ID is refused, and the owner keeps playing.
        var thief = await game.ConnectAsync("A");
        foreach (string guess in new[] { "", "guess", JsonRecords.ToJson(new 全部信息 { _id = owner.Id, 重连令牌 = "x" }) })
        {
            thief.Secret = guess;
            var refused = await thief.TryLoginAsync();
            Assert.Equal("登录失败", refused.操作名称);
            Assert.False(string.IsNullOrEmpty(refused.参数1));
        }

        Assert.Equal(owner.Id, (await owner.LoginAsync())._id);
        Assert.Equal(0, await CoinsAsync(owner));

        // Others see the public record only, and the server logs no secret.
        var b = await game.PlayerAsync("B");
        await owner.SendAsync(TCP_opration.加好友, "", owner.PublicJson(), receiver: b.Id);
        Assert.DoesNotContain(secret, (await b.ExpectAsync(TCP_opration.加好友)).参数1!, StringComparison.Ordinal);

        // The owner's device moves on with its secret; the older connection is closed.
        var (moved, again) = await game.LoginAsync("A");
        await owner.Closed.WaitAsync(TestClient.Patience);
        Assert.Equal(secret, again.重连令牌);
        Assert.Equal(owner.Id, (await moved.LoginAsync())._id);

        // And logs in with it after a restart too.
        await game.RestartAsync();
        Assert.Equal(owner.Id, (await game.LoginAsync("A")).Record._id);
        Assert.DoesNotContain(game.Log, e => e.Text.Contains(secret, StringComparison.Ordinal));
    }

    [Scenario]
    public async Task An_account_from_before_secrets_gets_one_at_its_next_login()
    {
        await using var game = await hosts.StartAsync();
        await game.StoreDirectlyAsync(new PlayerData(new 全部信息 { _id = game.Id("OLD"), 昵称 = "老玩家", 金币 = 77 }));

        var (_, record) = await game.LoginAsync("OLD");
        Assert.Equal(77, record.金币);
        Assert.False(string.IsNullOrEmpty(record.重连令牌));
        var other = await game.ConnectAsync("OLD");
        other.Secret = "";
        Assert.Equal("登录失败", (await other.TryLoginAsync()).操作名称);
    }
}

public sealed class LoginScenariosOnOneServer() : LoginScenarios(new OneServer());

[Collection(PlayersCluster.Name)]
public sealed class LoginScenariosOnTheCluster(SharedCluster cluster) : LoginScenarios(cluster);
