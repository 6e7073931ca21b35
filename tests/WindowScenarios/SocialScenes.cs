using QuizGame.Client.lobby;
using QuizGame.Client.Tests.Harness;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.WindowScenarios;

/// <summary>The friend envelope open on a full sheet, and a team of three, each brought about headless and marked for the window.</summary>
internal static class SocialScenes
{
    private static Lobby_net LobbyOf(HeadlessClient c) => c.Runtime.FindWithTag("control")!.GetComponent<Lobby_net>()!;

    /// <summary>Opens the envelope of a player with seven friends, in all three states, and marks each friend's name.</summary>
    public static List<string> Envelope(GameHarness game, HeadlessClient a)
    {
        string[] names = ["小松鼠", "小熊猫", "机器人豆豆", "草莓妹妹", "小狐狸", "香蕉弟弟", "小企鹅"];
        a.Net.我的个人信息.好友列表 = [.. names.Select((_, i) => "FRIEND#" + i)];
        a.Runtime.Store.SetInt("FRIEND#1新消息", 2);
        for (int i = 5; i < names.Length; i++) a.Runtime.Store.SetJson($"FRIEND#{i}公开信息", new 公开信息($"FRIEND#{i}") { 昵称 = names[i], 头像链接 = (i * 6).ToString(System.Globalization.CultureInfo.InvariantCulture) });
        a.Runtime.Press("Canvas/好友列表按钮");
        game.PumpUntil(() => LobbyOf(a).Friends.已打开好友窗口, "the envelope opens");
        for (int i = 0; i < names.Length; i++)
        {
            if (i < 5) LobbyOf(a).Friends.显示列表(new 公开信息($"FRIEND#{i}") { 昵称 = names[i], 在线 = true, 空闲 = i % 2 == 0, 头像链接 = (i * 6).ToString(System.Globalization.CultureInfo.InvariantCulture) }, "好友");
            else LobbyOf(a).Friends.显示列表(new 公开信息($"FRIEND#{i}") { 在线 = false }, "好友");
        }
        Scenario.Frames(game, 1);
        var entries = LobbyOf(a).Friends.列表中显示的好友;
        // Names are set flush left in their label: the mark sits on the first characters.
        return [.. entries.Select(e => Scenario.Mark("friend", a.Runtime.CanvasPositionOf(e.Find("名字")!) - new System.Numerics.Vector2(140, 0), Ink(e.Find("名字")!)))];
    }

    /// <summary>Three players make a team through the lobby's buttons; the captain's team page and panel are marked.</summary>
    public static List<string> Team(GameHarness game, HeadlessClient a, HeadlessClient b, HeadlessClient c)
    {
        a.Runtime.Press("Canvas/组队按钮");
        game.PumpUntil(() => a.Find("Canvas/队伍页面")!.LocalScale.X > 0.99f, "the team page opens");
        a.Runtime.Press("Canvas/队伍页面/创建队伍");
        game.PumpUntil(() => a.Find("Canvas/队伍面板") is { ActiveSelf: true }, "the team row shows");
        foreach (var invitee in new[] { b, c })
        {
            LobbyOf(a).Team.邀请一个玩家加入队伍(new GameObject(invitee.Net.OwnId!, a.Find("Canvas/模板")!));
            game.PumpUntil(() => invitee.Find("Canvas/提示框/邀请加入") is { ActiveSelf: true }, "the invitation arrives");
            Scenario.Frames(game, 0.4);
            invitee.Runtime.Press("Canvas/提示框/邀请加入/卡片/同意");
        }
        game.PumpUntil(() => a.Net.队伍里的玩家们.Count == 3, "three in the team");
        Scenario.Frames(game, 1.5);
        var slots = new List<GameObject> { a.Find("Canvas/队伍面板/队长")! };
        slots.AddRange(a.Find("Canvas/队伍面板/ScrollView/Content")!.Children.Where(s => !s.IsDestroyed));
        var marks = slots.Select(s => Scenario.Mark("member", a.Runtime.CanvasPositionOf(s), Background(s))).ToList();
        var leave = a.Find("Canvas/队伍页面/离开队伍/Text")!;
        marks.Add(Scenario.Mark("leave", a.Runtime.CanvasPositionOf(leave), Ink(leave)));
        return marks;
    }

    private static (byte, byte, byte) Ink(GameObject label)
    {
        var colour = label.GetComponent<Text>()!.Color;
        return (colour.R, colour.G, colour.B);
    }

    private static (byte, byte, byte) Background(GameObject avatar)
    {
        var colour = avatar.GetComponent<Image>()!.Sprite!.Shapes[0].Color;
        return (colour.R, colour.G, colour.B);
    }
}
