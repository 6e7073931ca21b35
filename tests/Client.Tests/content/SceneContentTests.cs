using QuizGame.Client.content;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.content;

public sealed class SceneContentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "client-scenes", Guid.NewGuid().ToString("N"));
    private readonly GameRuntime _runtime;

    public SceneContentTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        GameScenes.RegisterAll(_runtime);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Gallery_draws_cjk_text_and_its_buttons_bounce_with_a_sound()
    {
        Assert.True(_runtime.Scenes.LoadScene(GalleryScene.Name));
        _runtime.Advance(0.5);
        var list = new DrawList();
        _runtime.Render(list);
        var texts = list.Items.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("开始答题", texts);
        Assert.Contains(list.Items.ToArray(), c => c.Kind == DrawKind.Rect && c.ShadowBlur > 0);
        Assert.Contains(list.Items.ToArray(), c => c.Fill == FillMethod.Radial360);

        _runtime.Press("Canvas/按钮面板/开始");
        _runtime.Advance(0.05);
        var start = _runtime.Find("Canvas/按钮面板/开始")!;
        Assert.NotEqual(1f, start.LocalScale.X);
        Assert.Single(((SilentAudioOutput)_runtime.Audio).Played);
        _runtime.Advance(0.3);
        Assert.Equal(1f, start.LocalScale.X);
        Assert.Empty(_runtime.Log.FileSink is null ? [] : Errors());
    }

    [Fact]
    public void Gallery_pager_turns_to_the_next_mode_and_the_cooldown_dial_fills_on_press()
    {
        _runtime.Scenes.LoadScene(GalleryScene.Name);
        _runtime.Advance(0.1);
        var pager = _runtime.Find("Canvas/切换齿轮")!.GetComponent<HorizontalPager>()!;
        var centre = _runtime.CanvasPositionOf(pager.GameObject);
        _runtime.PointerDown(centre);
        _runtime.PointerMove(centre - new System.Numerics.Vector2(200, 0));
        _runtime.PointerUp(centre - new System.Numerics.Vector2(400, 0));
        _runtime.Advance(0.3);
        Assert.Equal(1, pager.CurrentPanel);
        Assert.Equal("第 2 页 / 共 3 页 ← 拖动 →", _runtime.Find("Canvas/页码")!.GetComponent<Text>()!.Value);

        _runtime.Press("Canvas/技能");
        Assert.Equal(1f, _runtime.Find("Canvas/技能/CD")!.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void Bench_holds_300_animated_tiles()
    {
        _runtime.Scenes.LoadScene(BenchScene.Name);
        _runtime.Advance(0.2);
        Assert.Equal(BenchScene.ObjectCount, _runtime.Find("Canvas/格子")!.ChildCount);
        Assert.Equal(BenchScene.ObjectCount, _runtime.Tweens.ActiveCount);
        var list = new DrawList();
        _runtime.Render(list);
        Assert.True(list.Count >= BenchScene.ObjectCount * 3);
    }

    private List<string> Errors()
    {
        var path = _runtime.Log.FileSink!.CurrentPath;
        return File.Exists(path) ? [.. File.ReadAllLines(path).Where(l => l.Contains("Exception:", StringComparison.Ordinal))] : [];
    }
}
