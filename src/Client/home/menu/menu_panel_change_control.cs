using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Client.home.fishing;
using QuizGame.Client.home.settings;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.home.menu;

/// <summary>
/// The home screen's pages: lobby chat (0), the main page (1) and the pond (2). A page change slides the corner
/// buttons, moves the view between the main view and the pond view, points the voice button at the lobby or the team,
/// and resumes or stops the bite check. It also opens the personal panel and activates the chosen title.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class menu_panel_change_control : Component
{
    /// <summary>Voice targets of the lobby chat page and of the main page.</summary>
    public const string LobbyTarget = "大厅", TeamTarget = "队伍";

    /// <summary>Seconds of the corner buttons' and the view's moves, and of the panel's slide.</summary>
    public const float MoveSeconds = 0.5f, PanelSeconds = 0.35f;

    /// <summary>Local x of the shown and of the folded personal panel.</summary>
    public const float PanelShownX = 0, PanelFoldedX = 1300;

    // ---- scene references

    /// <summary>The three-page pager.</summary>
    public HorizontalPager? 滚动页 { get; set; }
    public GameObject? 好友列表按钮 { get; set; }
    public GameObject? 对手列表按钮 { get; set; }
    public GameObject? 设置按钮 { get; set; }
    public GameObject? 头像按钮 { get; set; }
    /// <summary>The lobby's record button.</summary>
    public GameObject? 语音输入按钮 { get; set; }
    public GameObject? 个人面板 { get; set; }
    /// <summary>The activation box, with texts "标题" and "内容".</summary>
    public GameObject? 激活头衔 { get; set; }
    /// <summary>One entry per title, named by the title, each with a "confirm" mark and a button.</summary>
    public GameObject? 头衔库 { get; set; }
    /// <summary>Pans the scenery.</summary>
    public GameObject? 摄像机母件 { get; set; }
    /// <summary>Zooms the scenery by its field of view.</summary>
    public GameObject? 主摄像机 { get; set; }
    /// <summary>The pond of the third page.</summary>
    public FishingPond? 鱼塘 { get; set; }

    // ---- state

    /// <summary>Clear from a page change's start to its end, so each change acts once.</summary>
    public bool 切换完成 { get; private set; } = true;
    /// <summary>Local y of a shown corner button, and of a hidden one.</summary>
    public float 展开的Y { get; private set; }
    public float 收起的Y { get; private set; }
    /// <summary>The camera's field of view: 60 in the main view, 120 in the pond view.</summary>
    public float 视野 { get; private set; } = HomeView.MainFieldOfView;
    /// <summary>Whom the lobby's voice button speaks to: "大厅" or "队伍".</summary>
    public string? 发送对象 { get; private set; }
    /// <summary>Told each time the voice target changes (the recorder listens).</summary>
    public event Action<string>? 发送对象改变;

    /// <summary>The running bite check, or null.</summary>
    public Coroutine? Check => 鱼塘?.Check;

    private NetClient Net => NetClient.Of(Runtime);

    protected override void Start()
    {
        if (对手列表按钮 is { } shown) 展开的Y = shown.LocalY;
        if (设置按钮 is { } hidden) 收起的Y = hidden.LocalY;
    }

    /// <summary>The pager began to move towards another page.</summary>
    public void 切换页面()
    {
        if (!切换完成 || 滚动页 is not { } pager) return;
        切换完成 = false;
        int from = pager.CurrentPanel, to = pager.TargetPanel;
        switch (from, to)
        {
            case (1, 2):
                // A fish already on the line (or landed) is not joined by a second one.
                if (鱼塘 is { WaitingForBite: true } pond)
                {
                    int now = BaitClock.MinutesSinceEpoch(Runtime.Clock.Now);
                    pond.StartCheck(BaitClock.ReturnProbability(now, Runtime.Store.GetInt(BaitClock.Key)));
                }
                Slide(好友列表按钮, 收起的Y);
                Slide(对手列表按钮, 收起的Y);
                Slide(设置按钮, 展开的Y);
                Slide(头像按钮, 展开的Y);
                Slide(语音输入按钮, 收起的Y);
                View(HomeView.PondPan, HomeView.PondFieldOfView);
                break;
            case (2, 1):
                鱼塘?.StopCheck();
                View(HomeView.MainPan, HomeView.MainFieldOfView);
                Slide(好友列表按钮, 展开的Y);
                Slide(对手列表按钮, 展开的Y);
                Slide(设置按钮, 收起的Y);
                Slide(头像按钮, 收起的Y);
                if (个人面板 is { ActiveSelf: true }) FoldPanel();
                if (Net.队伍里的玩家们.Count > 0) Slide(语音输入按钮, 展开的Y);
                break;
            case (1, 0):
                鱼塘?.StopCheck();
                Slide(语音输入按钮, 展开的Y);
                SetTarget(LobbyTarget);
                break;
            case (0, 1):
                鱼塘?.StopCheck();
                Slide(语音输入按钮, Net.队伍里的玩家们.Count > 0 ? 展开的Y : 收起的Y);
                SetTarget(TeamTarget);
                break;
        }
    }

    /// <summary>The pager has settled.</summary>
    public void 完成切换() => 切换完成 = true;

    /// <summary>Opens the personal panel with the own avatar and nickname, or folds it when open.</summary>
    public void 查看个人面板()
    {
        if (个人面板 is not { } panel) return;
        if (panel.ActiveSelf)
        {
            FoldPanel();
            return;
        }
        panel.SetActive(true);
        Runtime.Tweens.Kill(panel);
        Runtime.Tweens.MoveLocalX(panel, PanelShownX, EffectsSetting.Move(Runtime, PanelSeconds)).SetRealTime();
        var me = Net.我的个人信息;
        panel.Find("头像")?.GetComponent<show_HeadImage>()?.显示头像(me.头像链接, me.头衔, false);
        if (panel.Find("昵称")?.GetComponent<Text>() is { } name) name.Value = me.昵称 ?? "";
    }

    /// <summary>The handler of every title button.</summary>
    public void 激活某个头衔(GameObject button) => 弹出激活框(button);

    /// <summary>Opens the activation box for the title whose entry holds <paramref name="button"/>.</summary>
    public void 弹出激活框(GameObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (激活头衔 is not { } box) return;
        box.SetActive(true);
        string title = button.Parent?.Name ?? "";
        if (FindText(box, "标题") is { } heading) heading.Value = title;
        if (FindText(box, "内容") is { } content) content.Value = Titles.ContentOf(title);
    }

    /// <summary>Activates the title <paramref name="标题"/> names: marks its entry, sets it on the own record, tells the server.</summary>
    public void 确认激活(Text 标题)
    {
        ArgumentNullException.ThrowIfNull(标题);
        string title = 标题.Value;
        激活头衔?.SetActive(false);
        if (头衔库 is { } library)
        {
            foreach (var entry in library.Children) entry.Find("confirm")?.SetActive(false);
            if (library.Find(title) is { } chosen)
            {
                chosen.LocalScale = new Vector3(1.2f, 1.2f, 1);
                Runtime.Tweens.Scale(chosen, new Vector3(0.65f), PanelSeconds).SetRealTime().OnComplete(() => chosen.Find("confirm")?.SetActive(true));
            }
        }
        Net.我的个人信息.头衔 = title;
        Net.上传TCP操作(TCP_opration.激活一个头衔, "");
    }

    private void FoldPanel()
    {
        if (个人面板 is not { } panel) return;
        Runtime.Tweens.Kill(panel);
        Runtime.Tweens.MoveLocalX(panel, PanelFoldedX, EffectsSetting.Move(Runtime, PanelSeconds)).SetRealTime().OnComplete(() => panel.SetActive(false));
    }

    private void Slide(GameObject? button, float y)
    {
        if (button is null) return;
        Runtime.Tweens.MoveLocalY(button, y, EffectsSetting.Move(Runtime, MoveSeconds)).SetRealTime();
    }

    private void View(Vector2 pan, float fieldOfView)
    {
        视野 = fieldOfView;
        float seconds = EffectsSetting.Move(Runtime, HomeView.MoveSeconds);
        if (摄像机母件 is { } mount) Runtime.Tweens.MoveLocal(mount, new Vector3(pan, 0), seconds).SetRealTime();
        if (主摄像机 is { } camera) Runtime.Tweens.Scale(camera, new Vector3(HomeView.Zoom(fieldOfView), HomeView.Zoom(fieldOfView), 1), seconds).SetRealTime();
    }

    private void SetTarget(string target)
    {
        发送对象 = target;
        发送对象改变?.Invoke(target);
    }

    private static Text? FindText(GameObject box, string name)
    {
        foreach (var o in box.SelfAndDescendants())
            if (o.Name == name && o.GetComponent<Text>() is { } text) return text;
        return null;
    }
}
