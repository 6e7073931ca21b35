using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.home.ambience;
using QuizGame.Client.home.ambience.content;
using QuizGame.Client.home.fishing.content;
using QuizGame.Client.home.settings.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.menu.content;

/// <summary>What the home screen is built into, and the lobby objects it moves.</summary>
/// <param name="Canvas">The scene's canvas.</param>
/// <param name="FriendButton">The lobby's friend list button, a corner button of the main page.</param>
/// <param name="VoiceButton">The lobby's record button.</param>
public sealed record HomeHost(GameObject Canvas, GameObject? FriendButton, GameObject? VoiceButton);

/// <summary>What the home screen built: the menu and the page the lobby fills with its main screen.</summary>
public sealed record HomeParts(menu_panel_change_control Menu, GameObject MainPage, GameObject ChatPage, backGround_control Sky, cat_baby Cat);

/// <summary>
/// The home screen: the sky and the scenery behind, the three-page pager (lobby chat, main page, pond) with arrow
/// buttons and page dots that name the page, the corner buttons, the personal panel with the title library, the
/// activation box and the settings window.
/// </summary>
public static class HomeScene
{
    /// <summary>Local y of a shown corner button, and of a hidden one below the screen.</summary>
    public const float ShownY = -900, HiddenY = -1525;

    /// <summary>The names of the pages, as the page dots say them.</summary>
    public static readonly string[] PageNames = ["大厅聊天", "主页", "钓鱼"];

    /// <summary>Builds the sky first: call before anything else is added to the canvas.</summary>
    public static backGround_control BuildSky(GameObject canvas) => AmbienceScene.BuildSky(canvas);

    /// <summary>Builds the scenery and the pager over the sky; the lobby then adds its main page content and overlays.</summary>
    public static HomeParts BuildPages(HomeHost host, backGround_control sky)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(sky);
        var canvas = host.Canvas;
        var mount = LookKit.Child(canvas, MenuPaths.ViewMount, Vector2.Zero, new Vector2(1080, 2340));
        var camera = LookKit.Child(mount, "主摄像机", Vector2.Zero, new Vector2(1080, 2340));
        var cat = AmbienceScene.BuildScenery(camera, sky);

        var pagerObject = LookKit.Child(canvas, MenuPaths.Pager, Vector2.Zero, new Vector2(1080, 2340));
        // Catches swipes that start on empty ground.
        pagerObject.AddComponent<Image>().Color = Rgba.White.Faded(0);
        var content = LookKit.Child(pagerObject, "Content", Vector2.Zero, new Vector2(1080, 2340));
        var pages = new GameObject[3];
        for (int i = 0; i < 3; i++)
            pages[i] = LookKit.Child(content, MenuPaths.Pages[i], new Vector2(i * 1080, 0), new Vector2(1080, 2340));
        var pager = pagerObject.AddComponent<HorizontalPager>();
        pager.Content = content;
        pager.PanelWidth = 1080;
        pager.SnapSeconds = 0.35f;
        pagerObject.AddComponent(new PagerMotion { Pager = pager, SlideSeconds = 0.35f });
        pagerObject.AddComponent(new PageCulling { Pager = pager });

        ChatPage(pages[0]);
        var pond = PondScene.Build(pages[2]);
        var menu = new menu_panel_change_control
        {
            滚动页 = pager, 摄像机母件 = mount, 主摄像机 = camera, 鱼塘 = pond,
            好友列表按钮 = host.FriendButton, 语音输入按钮 = host.VoiceButton,
        };
        PageTurns(pages, pager);
        return new HomeParts(menu, pages[1], pages[0], sky, cat);
    }

    /// <summary>Builds the overlays above the lobby's own: corner buttons, page dots, the personal panel, the activation box, settings.</summary>
    public static void BuildOverlays(HomeHost host, HomeParts parts)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(parts);
        var canvas = host.Canvas;
        var menu = parts.Menu;
        var pager = menu.滚动页!;
        menu.好友列表按钮 = host.FriendButton ?? menu.好友列表按钮;
        menu.语音输入按钮 = host.VoiceButton ?? menu.语音输入按钮;
        if (host.VoiceButton is { } voice) voice.LocalY = HiddenY;
        if (host.FriendButton is { } friends) friends.LocalY = ShownY;
        var opponents = LookKit.RoundButton(canvas, MenuPaths.Opponents, "对手", new Vector2(-210, ShownY), Palette.Camp1);
        menu.对手列表按钮 = opponents.GameObject;
        // Shown once the opponent list has something to open; until then it only gives the shown height.
        opponents.GameObject.SetActive(false);
        var settingsButton = LookKit.RoundButton(canvas, MenuPaths.Settings, "设置", new Vector2(-400, HiddenY), Palette.Violet);
        menu.设置按钮 = settingsButton.GameObject;
        var avatarButton = LookKit.RoundButton(canvas, MenuPaths.Avatar, "我的", new Vector2(400, HiddenY), Palette.Pink);
        menu.头像按钮 = avatarButton.GameObject;
        avatarButton.OnClick.AddListener(menu.查看个人面板);
        Dots(canvas, pager);

        PersonalPanel(canvas, menu);
        ActivationBox(canvas, menu);
        var set = SettingsWindow.Build(canvas);
        settingsButton.OnClick.AddListener(set.打开设置窗口);

        var holder = LookKit.Child(canvas, "menu_panel_change_control", Vector2.Zero, Vector2.Zero);
        holder.AddComponent(menu);
        pager.ChangeBegan.AddListener(target =>
        {
            if (target != pager.CurrentPanel) menu.切换页面();
        });
        pager.ChangeEnded.AddListener(_ => menu.完成切换());
        holder.AddComponent(new StartOnPage { Pager = pager, Page = 1 });
        var main = pager.Content!.GetChild(1);
        holder.AddComponent(new RoomPageLock
        {
            Pager = pager,
            PageControls = [main.Find(MenuPaths.PageLeft)!, main.Find(MenuPaths.PageRight)!, canvas.Find(MenuPaths.PageDots)!],
        });
    }

    /// <summary>
    /// Makes objects the lobby built on the canvas travel with the main page, so they slide away as the pages turn
    /// while keeping their own places in the scene.
    /// </summary>
    public static void FollowMainPage(HomeParts parts, params GameObject?[] objects)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(objects);
        foreach (var o in objects)
            o?.AddComponent(new PageFollower { Pager = parts.Menu.滚动页!, Page = 1 });
    }

    /// <summary>
    /// As <see cref="FollowMainPage"/>, for an object whose children wait just beyond the screen's edges (the room
    /// stage's camps): it fades out as the page leaves, so they never show on a neighbouring page.
    /// </summary>
    public static void FollowMainPageFading(HomeParts parts, GameObject? o)
    {
        ArgumentNullException.ThrowIfNull(parts);
        o?.AddComponent(new PageFollower { Pager = parts.Menu.滚动页!, Page = 1, Fade = o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>() });
    }

    private static void ChatPage(GameObject page)
    {
        LookKit.Label(page, "标题", "大厅聊天", new Vector2(0, 700), new Vector2(800, 110), 80, bold: true, Palette.Violet).ShadowBlur = 6;
        var card = LookKit.Panel(page, "说明", new Vector2(0, -60), new Vector2(940, 800)).GameObject;
        var mic = LookKit.Child(card, "图标", new Vector2(0, 220), new Vector2(160, 160)).AddComponent<Image>();
        mic.RaycastTarget = false;
        mic.Sprite = new Sprite("话筒", 160, 160,
        [
            new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(160), Palette.Right.Faded(0.25f)),
            new SpriteShape(DrawKind.Rect, new Vector2(0, -14), new Vector2(54, 84), Palette.Right) { Corners = Radii.All(27) },
            new SpriteShape(DrawKind.Rect, new Vector2(0, 8), new Vector2(86, 70), Rgba.White.Faded(0)) { Corners = Radii.All(40), OutlineWidth = 8, OutlineColor = Palette.Right },
            new SpriteShape(DrawKind.Rect, new Vector2(0, 50), new Vector2(10, 26), Palette.Right),
            new SpriteShape(DrawKind.Rect, new Vector2(0, 62), new Vector2(50, 10), Palette.Right) { Corners = Radii.All(5) },
        ]);
        LookKit.Label(card, "第一行", "按住下面的「说话」", new Vector2(0, 60), new Vector2(860, 90), 56, bold: true);
        LookKit.Label(card, "第二行", "大厅里的小伙伴都能听到你", new Vector2(0, -40), new Vector2(860, 90), 48);
        LookKit.Label(card, "第三行", "收到的语音会出现在这里", new Vector2(0, -140), new Vector2(860, 90), 44, colour: Palette.Ink.Faded(0.7f));
    }

    private static void PageTurns(GameObject[] pages, HorizontalPager pager)
    {
        for (int i = 0; i < pages.Length; i++)
        {
            int page = i;
            if (i > 0)
            {
                var left = LookKit.Button(pages[i], MenuPaths.PageLeft, "◀ " + PageNames[i - 1], new Vector2(-330, 560), Palette.Camp2, new Vector2(360, 140));
                SmallLabel(left);
                left.OnClick.AddListener(() => pager.GoTo(page - 1));
            }
            if (i < pages.Length - 1)
            {
                var right = LookKit.Button(pages[i], MenuPaths.PageRight, PageNames[i + 1] + " ▶", new Vector2(330, 560), Palette.Camp2, new Vector2(360, 140));
                SmallLabel(right);
                right.OnClick.AddListener(() => pager.GoTo(page + 1));
            }
        }
    }

    private static void SmallLabel(Button button)
    {
        if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } text) text.FontSize = 48;
    }

    private static void Dots(GameObject canvas, HorizontalPager pager)
    {
        var dots = LookKit.Panel(canvas, MenuPaths.PageDots, new Vector2(0, 470), new Vector2(250, 96), Rgba.White.Faded(0.7f));
        dots.BottomEdge = 0;
        dots.ShadowBlur = 0;
        dots.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var dot = LookKit.Child(dots.GameObject, "点" + i, new Vector2(-50 + i * 50, 20), new Vector2(22, 22)).AddComponent<Image>();
            dot.Round = true;
            dot.Color = Palette.Violet.Faded(0.35f);
            dot.RaycastTarget = false;
        }
        LookKit.Label(dots.GameObject, "页名", PageNames[1], new Vector2(0, -20), new Vector2(240, 50), 36, bold: true, Palette.Violet);
        dots.GameObject.AddComponent(new PageDots { Pager = pager });
    }

    private static void PersonalPanel(GameObject canvas, menu_panel_change_control menu)
    {
        var panel = LookKit.Panel(canvas, MenuPaths.Panel, new Vector2(menu_panel_change_control.PanelFoldedX, 60), new Vector2(980, 1700)).GameObject;
        panel.LocalX = menu_panel_change_control.PanelFoldedX;
        LookKit.Label(panel, "标题", "我的小档案", new Vector2(0, 740), new Vector2(700, 110), 80, bold: true, Palette.Violet);
        LookKit.AvatarSlot(panel, "头像", new Vector2(-300, 520), 240);
        LookKit.Label(panel, "昵称", "", new Vector2(120, 560), new Vector2(560, 90), 60, bold: true).Align = TextAlign.MiddleLeft;
        var title = LookKit.Label(panel, "当前头衔", "", new Vector2(120, 470), new Vector2(560, 70), 44, bold: true, Palette.Orange);
        title.Align = TextAlign.MiddleLeft;
        LookKit.Label(panel, "头衔说明", "我的头衔（点一个来佩戴）", new Vector2(0, 330), new Vector2(860, 70), 44, bold: true);
        var library = LookKit.Child(panel, "头衔库", new Vector2(0, -160), new Vector2(900, 900));
        for (int i = 0; i < Titles.All.Count; i++)
        {
            string name = Titles.All[i].Title;
            float x = i % 2 == 0 ? -225 : 225, y = 360 - (i / 2 * 190);
            if (i == Titles.All.Count - 1) x = 0;
            var entry = LookKit.Child(library, name, new Vector2(x, y), new Vector2(620, 250));
            entry.LocalScale = new Vector3(0.65f, 0.65f, 0.65f);
            var button = LookKit.Button(entry, MenuPaths.EntryButton, name, Vector2.Zero, i == Titles.All.Count - 1 ? Palette.Right : Palette.Orange, new Vector2(620, 230));
            if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.FontSize = 80;
            var go = button.GameObject;
            button.OnClick.AddListener(() => menu.激活某个头衔(go));
            var mark = LookKit.Panel(entry, MenuPaths.EntryMark, new Vector2(230, 120), new Vector2(270, 100), Palette.Violet).GameObject;
            LookKit.Label(mark, "Text", "✔ 佩戴中", Vector2.Zero, new Vector2(260, 90), 54, bold: true, Rgba.White);
            mark.SetActive(false);
        }
        var close = LookKit.Button(panel, "关闭", "关闭", new Vector2(0, -760), Palette.Violet, new Vector2(420, 150));
        close.OnClick.AddListener(menu.查看个人面板);
        close.GameObject.AddComponent(KeyShortcut.Escape());
        panel.AddComponent(new TitleLook { Menu = menu, Current = title });
        panel.SetActive(false);
        menu.个人面板 = panel;
        menu.头衔库 = library;
    }

    private static void ActivationBox(GameObject canvas, menu_panel_change_control menu)
    {
        var box = LookKit.Child(canvas, MenuPaths.ActivateBox, Vector2.Zero, new Vector2(1080, 2340));
        box.AddComponent<Image>().Color = new Rgba(20, 20, 40, 110);
        var card = LookKit.Panel(box, "卡片", new Vector2(0, 60), new Vector2(900, 820)).GameObject;
        var heading = LookKit.Label(card, "标题", "", new Vector2(0, 300), new Vector2(800, 110), 76, bold: true, Palette.Violet);
        var content = LookKit.Label(card, "内容", "", new Vector2(0, 60), new Vector2(850, 300), 44);
        content.Align = TextAlign.MiddleCenter;
        var confirm = LookKit.Button(card, "确认", "佩戴", new Vector2(200, -270), Palette.Right, new Vector2(360, 150));
        confirm.OnClick.AddListener(() => menu.确认激活(heading));
        var cancel = LookKit.Button(card, "取消", "再想想", new Vector2(-200, -270), Palette.Ink.Faded(0.55f), new Vector2(360, 150));
        cancel.OnClick.AddListener(() => box.SetActive(false));
        cancel.GameObject.AddComponent(KeyShortcut.Escape());
        box.SetActive(false);
        menu.激活头衔 = box;
    }
}
