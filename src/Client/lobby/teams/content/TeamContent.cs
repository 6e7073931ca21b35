using System.Globalization;
using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.teams.content;

/// <summary>
/// The lobby's team panel (under the top bar while there is a team), the team page with the flying create button, the
/// leave button and the unit board, the button that opens the page, and the member template.
/// </summary>
internal static class TeamContent
{
    private static readonly string[] Units = ["普通步兵", "hunter", "法师", "射手", "footman", "Worker", "牧师"];
    private static readonly string[] UnitLabels = ["步兵", "猎人", "法师", "射手", "剑士", "工人", "牧师"];

    public static void Build(GameObject canvas, TeamOperations team)
    {
        // Found by name among the active objects and copied into the panel: kept active, far off the canvas.
        var templates = LookKit.Child(canvas, TeamPaths.Templates, new Vector2(0, 5000), new Vector2(10, 10));
        LookKit.AvatarSlot(templates, TeamPaths.Member, Vector2.Zero, 110);

        var open = LookKit.RoundButton(canvas, "组队按钮", "组队", new Vector2(400, -900), Palette.Orange);
        Page(canvas, team, out var create);
        // Built after the page, so that the team stays bright above the page's dimming.
        // Beside the own avatar and its name, under the coin counter: room for the captain and four members.
        var panel = LookKit.Panel(canvas, TeamPaths.Panel, new Vector2(160, 790), new Vector2(700, 160)).GameObject;
        LookKit.AvatarSlot(panel, TeamPaths.Captain, new Vector2(-265, 12), 120).GameObject.SetActive(false);
        LookKit.Label(panel.Find(TeamPaths.Captain)!, "队长标记", "队长", new Vector2(0, -70), new Vector2(120, 40), 32, bold: true, Palette.Violet);
        var view = LookKit.Child(panel, "ScrollView", new Vector2(80, 0), new Vector2(520, 150));
        view.AddComponent<RectClip>();
        var content = LookKit.Child(view, "Content", Vector2.Zero, new Vector2(520, 150));
        content.AddComponent(new StackLayout { Horizontal = true, Spacing = 12, Padding = 4, FitContent = false, CrossAlign = 0 });
        panel.SetActive(false);
        team.队伍面板 = panel;

        create.房间里的玩家 = panel;
        open.OnClick.AddListener(create.操作队伍页面);
    }

    private static void Page(GameObject canvas, TeamOperations team, out Create_Team create)
    {
        // The page dims the lobby behind its card and takes the presses meant for it.
        var page = LookKit.Child(canvas, TeamPaths.Page, Vector2.Zero, new Vector2(1080, 2340));
        page.AddComponent<Image>().Color = new Rgba(20, 20, 40, 110);
        LookKit.Panel(page, "卡片", new Vector2(0, -60), new Vector2(940, 1240));
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("组队", 587, 0.2f, 880);
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("离队", 587, 0.2f, 392);
        LookKit.Label(page, "标题", "组队一起玩", new Vector2(0, 460), new Vector2(700, 100), 72, bold: true, Palette.Orange);
        var close = LookKit.RoundButton(page, "收起", "×", new Vector2(380, 460), Palette.Wrong, 140);
        LookKit.Label(page, "说明", "用一张队长券建一支队伍，再邀请好友加入", new Vector2(0, 340), new Vector2(820, 80), 40, colour: Palette.Ink);

        var button = LookKit.Button(page, TeamPaths.Create, "创建队伍", new Vector2(0, 170), Palette.Orange);
        button.GetComponent<Image>()!.Corners = Radii.All(15);
        create = button.GameObject.AddComponent<Create_Team>();
        create.队伍页面 = page;
        var flying = create;
        button.OnClick.AddListener(() => team.创建队伍(flying));
        var leave = LookKit.Button(page, TeamPaths.Leave, "离开队伍", new Vector2(0, 170), Palette.Wrong);
        leave.OnClick.AddListener(team.离开队伍);
        leave.GameObject.SetActive(false);
        close.OnClick.AddListener(() => flying.收起队伍页面());

        Board(page);
        page.LocalScale = Vector3.Zero;
    }

    private static void Board(GameObject page)
    {
        var board = LookKit.Child(page, TeamPaths.Board, new Vector2(0, -290), new Vector2(880, 640));
        var shop = board.AddComponent<team_board>();
        var canvas = LookKit.Panel(board, TeamPaths.BoardCanvas, Vector2.Zero, new Vector2(880, 640), Rgba.Hex("#FFF4DE")).GameObject;
        LookKit.Label(canvas, "标题", "给队伍招募伙伴", new Vector2(-120, 260), new Vector2(560, 80), 48, bold: true, Palette.Violet);
        var gold = LookKit.Label(canvas, TeamPaths.BoardGold, "", new Vector2(300, 260), new Vector2(220, 80), 48, bold: true, Palette.Orange);
        gold.GameObject.AddComponent(new BoardGold { Board = shop });
        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        team_board.FillPrices(prices);
        for (int i = 0; i < Units.Length; i++)
        {
            string unit = Units[i];
            float x = -315 + (i % 4) * 210, y = 100 - (i / 4) * 230;
            var b = LookKit.Button(canvas, unit, UnitLabels[i], new Vector2(x, y), i % 2 == 0 ? Palette.Camp2 : Palette.Pink, new Vector2(190, 200));
            b.GameObject.Find("Text")!.LocalY = 25;
            if (b.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.FontSize = 44;
            LookKit.Label(b.GameObject, "价格", prices[unit].ToString(CultureInfo.InvariantCulture) + " 金币", new Vector2(0, -50), new Vector2(180, 50), 34, bold: true, Rgba.White);
            b.OnClick.AddListener(() => shop.购买一个人物(unit));
        }
    }

    /// <summary>Shows the board's shared coins.</summary>
    private sealed class BoardGold : Component
    {
        public team_board? Board { get; set; }

        protected override void Update()
        {
            if (Board is not null && GetComponent<Text>() is { } text) text.Value = "金币 " + Board.Gold.ToString(CultureInfo.InvariantCulture);
        }
    }
}
