using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Client.content;

/// <summary>The widget gallery: every widget and effect on one screen, for a look and for the window test.</summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    public static void Build(Scene scene)
    {
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        var title = LookKit.Label(canvas, "标题", "组件展示 · 小小答题王", new Vector2(0, 1020), new Vector2(1000, 120), 84, bold: true);
        title.ShadowBlur = 6;

        var buttons = LookKit.Panel(canvas, "按钮面板", new Vector2(0, 740), new Vector2(960, 380)).GameObject;
        LookKit.Button(buttons, "开始", "开始答题", new Vector2(-210, 60), Palette.Orange, new Vector2(420, 170));
        LookKit.Button(buttons, "好友", "好友", new Vector2(210, 60), Palette.Pink, new Vector2(420, 170));
        LookKit.Label(buttons, "说明", "点一下按钮：弹跳并发声", new Vector2(0, -110), new Vector2(900, 80), 40);

        BuildPager(canvas);
        BuildCooldown(canvas);
        BuildTip(canvas);
        BuildFrameAnimation(canvas);
        BuildTweenLoop(canvas);
    }

    private static void BuildPager(GameObject canvas)
    {
        var viewport = LookKit.Panel(canvas, "切换齿轮", new Vector2(0, 300), new Vector2(960, 420)).GameObject;
        var pager = viewport.AddComponent<HorizontalPager>();
        pager.PanelWidth = 960;
        var content = LookKit.Child(viewport, "Content", Vector2.Zero, new Vector2(960, 420));
        pager.Content = content;
        (string Label, Rgba Colour)[] modes = [("合作模式", Palette.Right), ("单人挑战", Palette.Violet), ("双人赛跑", Palette.Camp1)];
        for (int i = 0; i < modes.Length; i++)
        {
            var card = LookKit.Panel(content, $"模式{i}", new Vector2(i * 960, 0), new Vector2(800, 320), modes[i].Colour);
            LookKit.Label(card.GameObject, "Text", modes[i].Label, Vector2.Zero, new Vector2(760, 120), 72, bold: true, Rgba.White);
        }
        var hint = LookKit.Label(canvas, "页码", "第 1 页 / 共 3 页 ← 拖动 →", new Vector2(0, 50), new Vector2(900, 70), 38);
        pager.ChangeEnded.AddListener(p => hint.Value = $"第 {p + 1} 页 / 共 3 页 ← 拖动 →");
    }

    private static void BuildCooldown(GameObject canvas)
    {
        var skill = LookKit.Panel(canvas, "技能", new Vector2(-330, -200), new Vector2(260, 260), Palette.Violet);
        skill.Round = true;
        skill.Corners = Radii.None;
        LookKit.Label(skill.GameObject, "Text", "技能", Vector2.Zero, new Vector2(240, 100), 56, bold: true, Rgba.White);
        var dial = LookKit.Child(skill.GameObject, "CD", Vector2.Zero, new Vector2(260, 260)).AddComponent<Image>();
        dial.Round = true;
        dial.Color = new Rgba(0, 0, 0, 110);
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = 0;
        dial.RaycastTarget = false;
        var cd = skill.GameObject.AddComponent<cool_down>();
        skill.GameObject.AddComponent<Button>().OnClick.AddListener(cd.按下技能);
    }

    private static void BuildTip(GameObject canvas)
    {
        var tipText = LookKit.Label(canvas, "提示", "房间已满", new Vector2(0, -420), new Vector2(900, 90), 56, bold: true);
        var tip = tipText.GameObject.AddComponent<tip_UI>();
        var again = LookKit.Button(canvas, "再提示", "再提示", new Vector2(0, -560), Palette.Wrong, new Vector2(420, 150));
        again.OnClick.AddListener(() =>
        {
            tipText.GameObject.SetActive(true);
            tip.Reshow();
        });
    }

    private static void BuildFrameAnimation(GameObject canvas)
    {
        var holder = LookKit.Child(canvas, "猫咪", new Vector2(0, -200), new Vector2(200, 200));
        holder.SetActive(false);
        holder.AddComponent<Image>().RaycastTarget = false;
        var frames = holder.AddComponent<show_sprite>();
        frames.speed = 6;
        for (int i = 0; i < 4; i++) frames.序列.Add(CatFrame(i));
        holder.SetActive(true);
    }

    /// <summary>A round cat face whose ears and eyes move from frame to frame.</summary>
    private static Sprite CatFrame(int frame)
    {
        var fur = Palette.Orange;
        float ear = frame % 2 == 0 ? 0 : 8, blink = frame == 3 ? 6 : 28;
        return new Sprite($"猫{frame}", 200, 200,
        [
            new SpriteShape(DrawKind.Rect, new Vector2(-55, -70 - ear), new Vector2(50, 60), fur) { Corners = new Radii(25, 25, 6, 6), Rotation = -15 },
            new SpriteShape(DrawKind.Rect, new Vector2(55, -70 - ear), new Vector2(50, 60), fur) { Corners = new Radii(25, 25, 6, 6), Rotation = 15 },
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, 10), new Vector2(170, 160), fur) { OutlineWidth = 6, OutlineColor = fur.Darker(0.3f) },
            new SpriteShape(DrawKind.Ellipse, new Vector2(-35, 0), new Vector2(24, blink), Palette.Ink),
            new SpriteShape(DrawKind.Ellipse, new Vector2(35, 0), new Vector2(24, blink), Palette.Ink),
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, 35), new Vector2(26, 18), Palette.Pink),
        ]);
    }

    private static void BuildTweenLoop(GameObject canvas)
    {
        var star = LookKit.Child(canvas, "星星", new Vector2(330, -200), new Vector2(180, 180));
        var image = star.AddComponent<Image>();
        image.Sprite = StarSprite();
        image.RaycastTarget = false;
        var sparkle = LookKit.Child(star, "闪光", Vector2.Zero, new Vector2(10, 10)).AddComponent<ParticleEmitter>();
        sparkle.Color = Palette.Warning;
        sparkle.Rate = 12;
        sparkle.Speed = 160;
        sparkle.PlayOnEnable = true;
        star.AddComponent<TweenLoopStarter>();
    }

    private static Sprite StarSprite() => new("星", 180, 180,
    [
        new SpriteShape(DrawKind.Rect, Vector2.Zero, new Vector2(120, 120), Palette.Warning) { Corners = Radii.All(30), Rotation = 45 },
        new SpriteShape(DrawKind.Rect, Vector2.Zero, new Vector2(120, 120), Palette.Warning) { Corners = Radii.All(30) },
        new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(70, 70), Rgba.White.Faded(0.8f)),
    ]);

    /// <summary>Starts the star's endless breathing and turning when the scene wakes.</summary>
    private sealed class TweenLoopStarter : Component
    {
        protected override void Start()
        {
            var tweens = Runtime.Tweens;
            tweens.Sequence()
                .Append(tweens.Scale(GameObject, 1.2f, 0.6f).SetEase(Ease.InOutSine))
                .Join(tweens.Rotate(GameObject, new Vector3(0, 0, 30), 0.6f).SetEase(Ease.InOutSine))
                .Handle.SetLoops(-1, LoopType.Yoyo);
        }
    }
}
