using QuizGame.Client.home.fishing;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.home.fishing;

/// <summary>A catch sold at the pond against the real server: the lobby shows the total the server credits.</summary>
public sealed class FishSaleEndToEndTests
{
    [Fact]
    public async Task A_sold_fish_is_credited_by_the_server_and_a_second_sale_too_soon_after_earns_nothing()
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.StartClient();
        game.PumpUntil(() => client.InLobby, "the lobby opens");
        var pond = client.Runtime.FindObjectsOfType<FishingPond>().Single();
        var coins = client.Find("Canvas/金币/数目")!.GetComponent<Text>()!;
        game.PumpUntil(() => coins.Value == "0", "the entry's coin check is answered");

        pond.抓到鱼(9);
        pond.出售鱼();
        game.PumpUntil(() => coins.Value == "180", "the server credits the level-9 fish");

        // No fish of level 10 can have been caught in the moment since the last sale.
        pond.抓到鱼(10);
        pond.出售鱼();
        for (int i = 0; i < 60; i++) game.PumpFrame();
        Assert.Equal(180, client.Net.我的个人信息.金币);
        Assert.Equal("180", coins.Value);
    }
}
