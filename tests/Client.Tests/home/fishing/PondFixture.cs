using QuizGame.Client.home.fishing;
using QuizGame.Client.home.fishing.content;
using QuizGame.Client.content;
using QuizGame.Client.Tests.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;

namespace QuizGame.Client.Tests.home.fishing;

/// <summary>The pond page alone in a scene, over a scripted server that reads what the pond sends.</summary>
public sealed class PondFixture : IDisposable
{
    public PondFixture()
    {
        Link = new LinkFixture();
        ((ManualClock)Link.Runtime.Clock).Set(new DateTime(2024, 9, 2, 10, 0, 0, DateTimeKind.Local));
        Link.Runtime.Scenes.Register("pond", scene =>
        {
            var canvas = LookKit.CanvasRoot(scene);
            Pond = PondScene.Build(LookKit.Child(canvas, FishingPaths.Page, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1080, 2340)));
        });
        Link.Runtime.Scenes.LoadScene("pond");
        Link.Runtime.Advance(1.0 / 60);
    }

    public LinkFixture Link { get; }
    public FishingPond Pond { get; private set; } = null!;
    public GameObject Gauge => Pond.拉杆!;

    /// <summary>The pond's object at a path under the page, active or not.</summary>
    public GameObject At(string path) => Pond.GameObject.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    public void Press(string path) => Link.Runtime.Press("Canvas/" + FishingPaths.Page + "/" + path);

    public void Advance(double seconds) => Link.Runtime.Advance(seconds);

    /// <summary>Runs frames, holding the gauge at rest as a perfect angler would, until the fish is landed or lost.</summary>
    public void HoldUntilLanded(double maxSeconds = 120)
    {
        for (double t = 0; t < maxSeconds && Pond.上钩鱼等级 > 0; t += 1.0 / 60)
        {
            Link.Runtime.Tweens.Kill(Gauge);
            Gauge.LocalY = 0;
            Link.Runtime.Advance(1.0 / 60);
        }
    }

    public void Dispose() => Link.Dispose();
}
