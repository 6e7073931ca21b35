using System.Numerics;
using QuizGame.Client.home.settings;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.menu.content;

/// <summary>Puts the pager on its starting page, without a slide, when the scene starts.</summary>
internal sealed class StartOnPage : Component
{
    public required HorizontalPager Pager { get; init; }
    public int Page { get; init; }

    protected override void Start() => Pager.GoTo(Page, animate: false);
}

/// <summary>With effects off, the pages jump instead of sliding.</summary>
internal sealed class PagerMotion : Component, IIdleMotion
{
    public required HorizontalPager Pager { get; init; }
    public float SlideSeconds { get; init; } = 0.35f;

    protected override void Start()
    {
        if (EffectsSetting.IsOn(Runtime.Store)) ResumeMotion();
        else PauseMotion();
    }

    public void PauseMotion() => Pager.SnapSeconds = 0;

    public void ResumeMotion() => Pager.SnapSeconds = SlideSeconds;
}

/// <summary>While the player is in a room the stage fills the main page: the pages stay there, without arrows or dots.</summary>
internal sealed class RoomPageLock : Component
{
    public required HorizontalPager Pager { get; init; }
    public required IReadOnlyList<GameObject> PageControls { get; init; }

    private bool _locked;

    /// <summary>Whether the player is in a room now.</summary>
    public bool InRoom => NetClient.Of(Runtime).我的个人信息.房间名 is { Length: > 0 } room && room != "大厅";

    protected override void LateUpdate()
    {
        bool inRoom = InRoom;
        if (inRoom == _locked) return;
        _locked = inRoom;
        Pager.Enabled = !inRoom;
        foreach (var control in PageControls) control.SetActive(!inRoom);
        if (inRoom && Pager.TargetPanel != 1) Pager.GoTo(1, animate: false);
    }
}

/// <summary>Pages wholly off the screen are not drawn (their objects keep running: a fish still struggles).</summary>
internal sealed class PageCulling : Component
{
    public required HorizontalPager Pager { get; init; }

    protected override void LateUpdate()
    {
        if (Pager.Content is not { } content) return;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var page = content.GetChild(i);
            bool seen = MathF.Abs(content.LocalX + page.LocalX) < Pager.PanelWidth - 1;
            var group = page.GetComponent<CanvasGroup>() ?? page.AddComponent<CanvasGroup>();
            float alpha = seen ? 1 : 0;
            if (group.Alpha != alpha) group.Alpha = alpha;
        }
    }
}

/// <summary>Keeps an object of the canvas at its place on page <see cref="Page"/> of the pager, wherever the pages are.</summary>
internal sealed class PageFollower : Component
{
    public required HorizontalPager Pager { get; init; }
    public int Page { get; init; }
    /// <summary>Faded out with the distance from the page's place, when set.</summary>
    public CanvasGroup? Fade { get; init; }

    /// <summary>Canvas units of travel over which a fading object disappears.</summary>
    public const float FadeDistance = 240;

    private float _homeX;

    protected override void Awake() => _homeX = GameObject.LocalX;

    protected override void LateUpdate()
    {
        if (Pager.Content is not { } content) return;
        float offset = content.LocalX + (Page * Pager.PanelWidth);
        float x = _homeX + offset;
        if (GameObject.LocalX != x) GameObject.LocalX = x;
        if (Fade is { } fade)
        {
            float alpha = Math.Clamp(1 - (MathF.Abs(offset) / FadeDistance), 0, 1);
            if (fade.Alpha != alpha) fade.Alpha = alpha;
        }
    }
}

/// <summary>The page dots: the current page's dot is larger and solid, and its name is written under them.</summary>
internal sealed class PageDots : Component
{
    public required HorizontalPager Pager { get; init; }

    private int _shown = -1;

    protected override void LateUpdate()
    {
        int page = Pager.TargetPanel;
        if (page == _shown) return;
        _shown = page;
        for (int i = 0; i < 3; i++)
            if (GameObject.Find("点" + i) is { } dot)
            {
                dot.LocalScale = new Vector3(i == page ? 1.5f : 1f);
                dot.GetComponent<Image>()!.Color = i == page ? Palette.Violet : Palette.Violet.Faded(0.35f);
            }
        if (GameObject.Find("页名")?.GetComponent<Text>() is { } name && page is >= 0 and < 3) name.Value = HomeScene.PageNames[page];
    }
}

/// <summary>The personal panel's current title line, and the mark on the worn title when the panel opens.</summary>
internal sealed class TitleLook : Component
{
    public required menu_panel_change_control Menu { get; init; }
    public required Text Current { get; init; }

    protected override void OnEnable()
    {
        if (Menu.头衔库 is not { } library) return;
        string? worn = NetClient.Of(Runtime).我的个人信息.头衔;
        if (library.Children.Any(e => e.Find(MenuPaths.EntryMark) is { ActiveSelf: true })) return;
        library.Find(worn ?? "")?.Find(MenuPaths.EntryMark)?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        string value = "头衔：" + (NetClient.Of(Runtime).我的个人信息.头衔 ?? "");
        if (Current.Value != value) Current.Value = value;
    }
}
