using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.rooms.content;

/// <summary>The room and mode chooser: a snapping pager of the four modes and the confirm buttons of each page.</summary>
internal static class LobbyChooser
{
    private static readonly Rgba[] CardColours = [Palette.Violet, Palette.Camp1, Palette.Right, Palette.Camp2];
    private static readonly string[] CardHints = ["一对一拔河答题", "一对一答题赛跑", "三人一起答题", "五个人赛跑"];

    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var chooser = LookKit.Panel(canvas, "房间地图选择", new Vector2(0, 150), new Vector2(980, 1300)).GameObject;
        LookKit.Label(chooser, "标题", "选择玩法", new Vector2(0, 560), new Vector2(700, 110), 72, bold: true, Palette.Violet);
        var close = LookKit.RoundButton(chooser, "退出", "×", new Vector2(400, 560), Palette.Wrong, 140);
        close.OnClick.AddListener(() => lobby.房间操作("退出"));
        // Escape closes the chooser, as it closes every other dialog.
        close.GameObject.AddComponent(KeyShortcut.Escape());

        var pager = Pager(chooser, lobby);
        Arrows(chooser, pager);

        var create = LookKit.Child(chooser, "创建房间", new Vector2(0, -330), new Vector2(900, 400));
        var confirm = LookKit.Button(create, "确认创建", "确认创建", new Vector2(0, 0), Palette.Orange);
        confirm.OnClick.AddListener(() => lobby.房间操作("确认创建"));
        create.SetActive(false);
        // On a card whose rooms nobody opens alone, the create button joins one, and says so.
        if (confirm.GetComponentInChildren<Text>(includeInactive: true) is { } confirmLabel)
        {
            void Label(int panel) => confirmLabel.Value = panel >= 0 && panel < RoomModes.Panels.Count
                && 序列化统一.ModeTable.OfLetter(RoomModes.Panels[panel].Letter) is { CreatedAlone: false } ? "随机加入" : "确认创建";
            pager.ChangeBegan.AddListener(Label);
            pager.ChangeEnded.AddListener(Label);
        }

        var join = LookKit.Child(chooser, "随机加入", new Vector2(0, -330), new Vector2(900, 400));
        LookKit.Button(join, "确认加入", "确认加入", new Vector2(0, 90), Palette.Pink).OnClick.AddListener(() => lobby.房间操作("确认加入"));
        // A quick match is always a race, whichever card shows: the label says so.
        LookKit.Button(join, "快速匹配", "快速匹配 · 赛跑", new Vector2(0, -110), Palette.Violet)
            .OnClick.AddListener(() => lobby.房间操作("快速匹配"));
        join.SetActive(false);

        chooser.SetActive(false);
        LookKit.DimBehind(chooser);
        lobby.房间地图选择 = chooser;
    }

    /// <summary>
    /// The two arrows: each turns one card from the card the pager is heading for, so a quick second tap turns one more,
    /// and an arrow with no card its way is hidden (the modes do not wrap round).
    /// </summary>
    private static void Arrows(GameObject chooser, HorizontalPager pager)
    {
        var previous = LookKit.RoundButton(chooser, "上一个", "◀", new Vector2(-400, 160), Palette.Orange, 140);
        previous.OnClick.AddListener(() => pager.GoTo(pager.TargetPanel - 1));
        var next = LookKit.RoundButton(chooser, "下一个", "▶", new Vector2(400, 160), Palette.Orange, 140);
        next.OnClick.AddListener(() => pager.GoTo(pager.TargetPanel + 1));

        void Show(int panel)
        {
            previous.GameObject.SetActive(panel > 0);
            next.GameObject.SetActive(panel < pager.PanelCount - 1);
        }
        // A drag or a tap announces its card when it sets off, so an arrow goes before a second tap can reach it.
        pager.ChangeBegan.AddListener(Show);
        pager.ChangeEnded.AddListener(Show);
        Show(pager.TargetPanel);
    }

    private static HorizontalPager Pager(GameObject chooser, Lobby_net lobby)
    {
        var viewport = LookKit.Child(chooser, "切换齿轮", new Vector2(0, 160), new Vector2(620, 560));
        viewport.AddComponent<Image>().Color = Rgba.Transparent;
        // The neighbouring cards wait outside the view; only the card in view shows inside the dialog.
        viewport.AddComponent<RectClip>();
        var pager = viewport.AddComponent<HorizontalPager>();
        pager.PanelWidth = 680;
        var content = LookKit.Child(viewport, "Content", Vector2.Zero, new Vector2(620, 560));
        pager.Content = content;
        for (int i = 0; i < RoomModes.Panels.Count; i++)
        {
            var (letter, title) = RoomModes.Panels[i];
            var card = LookKit.Panel(content, title, new Vector2(i * 680, 0), new Vector2(600, 520), CardColours[i]).GameObject;
            var badge = LookKit.Panel(card, "图片", new Vector2(0, 110), new Vector2(220, 220), Rgba.White.Faded(0.95f));
            badge.Round = true;
            badge.Corners = Radii.None;
            badge.BottomEdge = 6;
            var picture = LookKit.Child(badge.GameObject, "玩法", Vector2.Zero, new Vector2(180, 180)).AddComponent<Image>();
            picture.Sprite = ModePictures.For(letter);
            picture.RaycastTarget = false;
            LookKit.Label(card, "名称", title, new Vector2(0, -70), new Vector2(560, 100), 72, bold: true, Rgba.White);
            LookKit.Label(card, "说明", CardHints[i], new Vector2(0, -170), new Vector2(560, 70), 44, colour: Rgba.White);
        }
        pager.ChangeEnded.AddListener(_ => lobby.切换房间选项());
        return pager;
    }
}
