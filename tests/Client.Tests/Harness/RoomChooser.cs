using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.Harness;

/// <summary>
/// The lobby's room chooser, driven by its buttons. Opening and confirming are apart, so a test can open a joiner's
/// chooser before the room it joins exists and send the join the moment the room is there: a join slowed by a busy
/// machine could otherwise come after the room's waiting limit has started it without the joiner.
/// </summary>
public static class RoomChooser
{
    /// <summary>Panels of the chooser's gear.</summary>
    public const int SingleChallenge = 0, Cooperative = 2, FivePlayerRace = 3;

    /// <summary>
    /// Opens the chooser from <paramref name="roomButton"/> on its <paramref name="page"/>, turned to <paramref name="panel"/>;
    /// returns the press of its <paramref name="confirm"/> button.
    /// </summary>
    public static Action Open(GameHarness game, HeadlessClient client, string roomButton, string page, int panel, string confirm)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(client);
        client.Runtime.Press($"Canvas/{roomButton}/按钮");
        game.PumpUntil(() => client.Find($"Canvas/房间地图选择/{page}") is not null, "the chooser opens");
        client.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(panel, animate: false);
        return () => client.Runtime.Press($"Canvas/房间地图选择/{page}/{confirm}");
    }

    /// <summary>Opens the chooser to create a room of the <paramref name="panel"/>'s mode.</summary>
    public static Action Create(GameHarness game, HeadlessClient client, int panel) => Open(game, client, "创建房间按钮", "创建房间", panel, "确认创建");

    /// <summary>Opens the chooser to join a room of the <paramref name="panel"/>'s mode at random.</summary>
    public static Action Join(GameHarness game, HeadlessClient client, int panel) => Open(game, client, "随机加入按钮", "随机加入", panel, "确认加入");
}
