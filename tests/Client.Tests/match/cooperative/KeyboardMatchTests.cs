using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.Host;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.match.cooperative;

/// <summary>A player who only has a keyboard plays a cooperative room from the lobby to the result and back.</summary>
public sealed class KeyboardMatchTests
{
    /// <summary>Presses Tab until the ring is on the button named <paramref name="name"/>, as a player watching the ring would, then Enter.</summary>
    private static void TabAndEnter(GameHarness game, HeadlessClient client, string name)
    {
        var focus = FocusNavigator.Of(client.Runtime);
        for (int i = 0; i < 60 && focus.Focused?.GameObject.Name != name; i++) client.Runtime.KeyDown(Key.Tab);
        Assert.Equal(name, focus.Focused?.GameObject.Name);
        client.Runtime.KeyDown(Key.Enter);
        game.PumpFrame();
    }

    [Fact]
    public async Task A_keyboard_only_player_creates_a_cooperative_room_answers_with_number_keys_and_returns_to_the_lobby()
    {
        // The bot that fills the third seat reads far longer than this test plays: its answers, which could come at any
        // moment on a busy machine, do not get between a key and the answer it counts.
        await using var game = await GameHarness.StartAsync(o => o.BotPace = 50);
        var (keys, mouse) = (game.StartClient(), game.StartClient());
        game.PumpUntil(() => keys.InLobby && mouse.InLobby, "both reach the lobby");
        for (int i = 0; i < 60; i++) game.PumpFrame();

        // The create button's own button is named "按钮", as are the other room buttons; the ring goes to the first in reading order.
        TabAndEnter(game, keys, "按钮");
        game.PumpUntil(() => keys.Find("Canvas/房间地图选择/创建房间") is not null, "the chooser opens");
        for (int i = 0; i < 30; i++) game.PumpFrame();
        var gear = keys.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!;
        while (gear.CurrentPanel < 2)
        {
            TabAndEnter(game, keys, "下一个");
            for (int i = 0; i < 30; i++) game.PumpFrame();
        }
        TabAndEnter(game, keys, "确认创建");
        game.PumpUntil(() => keys.Net.我的个人信息.房间名?.Contains('h', StringComparison.Ordinal) == true, "the cooperative room is created");

        mouse.Runtime.Press("Canvas/随机加入按钮/按钮");
        game.PumpUntil(() => mouse.Find("Canvas/房间地图选择/随机加入") is not null, "the other player's chooser opens");
        mouse.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(2, animate: false);
        mouse.Runtime.Press("Canvas/房间地图选择/随机加入/确认加入");
        game.PumpUntil(() => Quiz(keys) is { 当前题板: not null } && Quiz(mouse) is { 当前题板: not null }, "the waiting limit starts the quiz", 60);

        for (int answered = 0; answered < Mul_control.过关题数; answered++)
        {
            var quiz = Quiz(keys)!;
            game.PumpUntil(() => quiz.当前题板 is not null && quiz.题板与选项!.Find("答错啦")!.LocalScale.X == 0, "a board is shown");
            for (int i = 0; i < 20; i++) game.PumpFrame();
            int right = Array.FindIndex(QuizBoardPaths.Options, o => quiz.题板与选项!.Find(o + "/Text")!.GetComponent<Text>()!.Value == quiz.当前题板!.Answer);
            int before = quiz.正确的题数;
            keys.Runtime.KeyDown(answered % 2 == 0 ? Key.D1 + right : Key.A + right);
            game.PumpUntil(() => quiz.正确的题数 == before + 1, "the key's answer counts");
            // The next board follows a little later.
            for (int i = 0; i < 130; i++) game.PumpFrame();
        }
        Assert.True(Quiz(keys)!.已过关);
        game.PumpUntil(() => keys.InLobby, "the player is back in the lobby after the result", 30);
    }

    private static Mul_control? Quiz(HeadlessClient c) =>
        c.Scene == NetClient.CooperativeScene ? c.Runtime.FindWithTag("control")?.GetComponent<Mul_control>() : null;
}
