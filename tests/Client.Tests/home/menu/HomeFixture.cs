using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.home.fishing;
using QuizGame.Client.home.menu;
using QuizGame.Client.home.menu.content;
using QuizGame.Client.Tests.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.home.menu;

/// <summary>The home screen alone in a scene (sky, pages, corner buttons, panels) over a scripted server.</summary>
public sealed class HomeFixture : IDisposable
{
    public const string Me = "ME#00000001";

    public HomeFixture()
    {
        Link = new LinkFixture();
        ((ManualClock)Link.Runtime.Clock).Set(new DateTime(2024, 9, 2, 10, 0, 0, DateTimeKind.Local));
        Link.Net.我的个人信息._id = Me;
        Link.Net.我的个人信息.昵称 = "小松鼠";
        Link.Net.我的个人信息.头衔 = Titles.Innocent;
        Link.Runtime.Scenes.Register("home", scene =>
        {
            var canvas = LookKit.CanvasRoot(scene);
            var sky = HomeScene.BuildSky(canvas);
            var friends = LookKit.RoundButton(canvas, MenuPaths.Friends, "好友", new Vector2(-400, 0), Palette.Right).GameObject;
            var voice = LookKit.RoundButton(canvas, "语音输入按钮", "说话", Vector2.Zero, Palette.Right).GameObject;
            var host = new HomeHost(canvas, friends, voice);
            var parts = HomeScene.BuildPages(host, sky);
            HomeScene.BuildOverlays(host, parts);
            Parts = parts;
        });
        Link.Runtime.Scenes.LoadScene("home");
        Link.Runtime.Advance(1.0 / 60);
    }

    public LinkFixture Link { get; }
    public HomeParts Parts { get; private set; } = null!;
    public menu_panel_change_control Menu => Parts.Menu;
    public HorizontalPager Pager => Menu.滚动页!;
    public FishingPond Pond => Menu.鱼塘!;

    /// <summary>An object by path under the canvas, active or not.</summary>
    public GameObject At(string path) => Link.Runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find(path)
        ?? throw new InvalidOperationException($"no object at Canvas/{path}");

    public void Press(string path) => Link.Runtime.Press("Canvas/" + path);

    /// <summary>Turns to <paramref name="page"/> and waits until the pager and every move have settled.</summary>
    public void TurnTo(int page)
    {
        // GoTo only starts the turn. The 0.6 seconds after it let the slide end, since the menu
        // ignores a further switch until the current one has finished.
        Pager.GoTo(page);
        Advance(0.6);
    }

    public void Advance(double seconds) => Link.Runtime.Advance(seconds);

    public void Dispose() => Link.Dispose();
}
