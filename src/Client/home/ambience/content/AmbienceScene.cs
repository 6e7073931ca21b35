using System.Globalization;
using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.ambience.content;

/// <summary>
/// The home screen's backdrop: the sky with its stars and haze, the sun and the moon on their arcs, the shooting
/// stars and the warm light of dawn and dusk; and, in front of it, the scenery of hills, trees and grass with the cat.
/// </summary>
public static class AmbienceScene
{
    /// <summary>The lights' turn at the start of the morning (sun low on the left) and of the evening (low on the right).</summary>
    public const float MorningDegrees = 22, EveningDegrees = -22;

    /// <summary>The pivot of the sun and the moon, and their distance from it.</summary>
    public static readonly Vector2 LightPivot = new(0, -600);
    /// <summary>
    /// With the pivot at y -600, a light at 0 degrees stands at y 960. At 22 degrees its centre is
    /// near x -584, y 846, just past the backdrop's edge at -540, so a larger angle or radius hides
    /// more of it.
    /// </summary>
    public const float LightRadius = 1560;

    /// <summary>Builds the sky under <paramref name="canvas"/> (its first child, behind everything) and returns its control.</summary>
    public static backGround_control BuildSky(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var backdrop = LookKit.Child(canvas, AmbiencePaths.Backdrop, Vector2.Zero, new Vector2(1080, 2340));
        var skyObject = LookKit.Child(backdrop, AmbiencePaths.Sky, Vector2.Zero, new Vector2(1080, 2340));
        var sky = skyObject.AddComponent<Image>();
        sky.Gradient = GradientKind.Vertical;
        // Both colours last only until the control applies a look and overwrites them.
        sky.Color = Palette.SkyTop;
        sky.Color2 = Palette.SkyBottom;
        sky.RaycastTarget = false;
        var stars = Stars(skyObject);
        var haze = LookKit.Child(skyObject, "雾", new Vector2(0, -600), new Vector2(1080, 700)).AddComponent<Image>();
        haze.Gradient = GradientKind.Vertical;
        // Clear until a look sets it: the top stays at alpha 0 and the bottom takes HazeAlpha, at
        // night 0.25 * (1 - 5 / 100) = 0.2375.
        haze.Color = Rgba.White.Faded(0);
        haze.Color2 = Rgba.White.Faded(0);
        haze.RaycastTarget = false;

        // The two turn objects draw nothing; the control reads their z angles and blends between
        // them. The sun goes from morning to evening, so at 12:00 its fraction is 360 / 720 = 0.5
        // and its angle 0. The moon goes the other way, from right to left.
        var morning = LookKit.Child(backdrop, AmbiencePaths.MorningTurn, LightPivot, Vector2.Zero);
        morning.LocalEulerAngles = new Vector3(0, 0, MorningDegrees);
        var evening = LookKit.Child(backdrop, AmbiencePaths.EveningTurn, LightPivot, Vector2.Zero);
        evening.LocalEulerAngles = new Vector3(0, 0, EveningDegrees);
        var moon = Light(backdrop, AmbiencePaths.NightLight, Moon());
        var sun = Light(backdrop, AmbiencePaths.DayLight, Sun());

        var meteors = LookKit.Child(backdrop, AmbiencePaths.Meteors, Vector2.Zero, new Vector2(1080, 2340)).AddComponent<ShootingStars>();
        var warm = LookKit.Child(backdrop, AmbiencePaths.ColourLight, Vector2.Zero, new Vector2(1080, 2340));
        var warmImage = warm.AddComponent<Image>();
        warmImage.Gradient = GradientKind.Vertical;
        warmImage.Color = Rgba.Hex("#FF8A5B").Faded(0.05f);
        warmImage.Color2 = Rgba.Hex("#FFB347").Faded(0.22f);
        warmImage.RaycastTarget = false;
        // Off until a dawn or dusk look switches it on; the lighting loop switches it off at every
        // turn.
        warm.SetActive(false);

        // The initializer fills the references before the component is attached, so its Start
        // finds them set.
        return backdrop.AddComponent(new backGround_control
        {
            MainCamera = sky, 雾 = haze, 星星 = stars, Day_light = sun, Night_light = moon, 清晨初始 = morning, 傍晚初始 = evening,
            流星 = meteors, 变色光 = warm,
        });
    }

    /// <summary>
    /// Builds the scenery (hills, trees, grass and the cat) under <paramref name="view"/>; its shadows join the
    /// sky control's shadow list.
    /// </summary>
    public static cat_baby BuildScenery(GameObject view, backGround_control sky)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(sky);
        Hill(view, "远山1", new Vector2(-330, -860), new Vector2(900, 420), Rgba.Hex("#A5D6A7"));
        Hill(view, "远山2", new Vector2(380, -900), new Vector2(1000, 380), Rgba.Hex("#81C784"));
        // Centred at x 1100, this hill spans 650 to 1550, outside a 1080-wide view centred on 0;
        // it shows only when the view is wider or shifted.
        Hill(view, "远山3", new Vector2(1100, -880), new Vector2(900, 400), Rgba.Hex("#A5D6A7"));
        // Wide and deep enough that the wide pond view still stands on grass to the screen's edges.
        var grass = LookKit.Child(view, "草地", new Vector2(0, -1360), new Vector2(3000, 800)).AddComponent<Image>();
        grass.Color = Palette.Grass;
        grass.Color2 = Rgba.Hex("#66BB6A");
        grass.Gradient = GradientKind.Vertical;
        grass.Corners = new Radii(60, 60, 0, 0);
        grass.RaycastTarget = false;
        var shadows = LookKit.Child(view, "影子", Vector2.Zero, new Vector2(1080, 2340));
        // The control's tint replaces the whole colour of a shadow, alpha included, so the
        // faintness is kept here in the group: 180 / 255 * 0.3 gives about 0.21.
        shadows.AddComponent<CanvasGroup>().Alpha = 0.3f;
        Tree(view, shadows, sky, "树1", new Vector2(-470, -930));
        Tree(view, shadows, sky, "树2", new Vector2(480, -950));
        var cat = Cat(view, sky);
        // Created after the trees and the cat so that it darkens them too. It takes no touches, so
        // the cat beneath can still be pressed.
        var dusk = LookKit.Child(view, "夜色", new Vector2(0, -1000), new Vector2(3000, 1100)).AddComponent<Image>();
        dusk.Color = Rgba.Hex("#1B1F3B").Faded(0.45f);
        dusk.RaycastTarget = false;
        dusk.GameObject.SetActive(false);
        // Only applying a look switches this veil, not the lighting loop, so it must be set before
        // the night look is applied.
        sky.夜色 = dusk.GameObject;
        return cat;
    }

    private static GameObject Stars(GameObject sky)
    {
        var stars = LookKit.Child(sky, "星星", Vector2.Zero, new Vector2(1080, 2340));
        // The fixed seed gives the same star pattern on each build. Every star takes four draws in
        // order (x, y, size, alpha), so adding or reordering a draw moves the stars after it.
        var random = new Random(12);
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector2(random.Next(-520, 520), random.Next(100, 1140));
            float size = 10 + random.Next(0, 14);
            var star = LookKit.Child(stars, "星" + i.ToString(CultureInfo.InvariantCulture), at, new Vector2(size)).AddComponent<Image>();
            star.Round = true;
            star.Color = Rgba.Hex("#FFF8E1").Faded(0.6f + (random.Next(0, 40) / 100f));
            star.RaycastTarget = false;
        }
        stars.SetActive(false);
        return stars;
    }

    /// <summary>
    /// Returns the pivot, not the picture: turning the pivot swings the body along an arc of
    /// LightRadius around LightPivot.
    /// </summary>
    private static GameObject Light(GameObject backdrop, string name, Sprite picture)
    {
        var pivot = LookKit.Child(backdrop, name, LightPivot, Vector2.Zero);
        var body = LookKit.Child(pivot, "光", new Vector2(0, LightRadius), new Vector2(picture.Width, picture.Height)).AddComponent<Image>();
        body.Sprite = picture;
        body.RaycastTarget = false;
        return pivot;
    }

    /// <summary>
    /// Shapes are painted in list order: halo, disc, then the highlight, which sits at the upper
    /// left because y grows downwards here.
    /// </summary>
    private static Sprite Sun() => new("太阳", 170, 170,
    [
        new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(200), Rgba.Hex("#FFE082").Faded(0.45f)),
        new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(140), Rgba.Hex("#FFD54F")) { OutlineWidth = 7, OutlineColor = Rgba.Hex("#FFB300") },
        new SpriteShape(DrawKind.Ellipse, new Vector2(-25, -25), new Vector2(34, 24), Rgba.White.Faded(0.6f)) { Rotation = -35 },
    ]);

    private static Sprite Moon() => new("月亮", 170, 170,
    [
        new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(200), Rgba.Hex("#FFF8E1").Faded(0.25f)),
        new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(140), Rgba.Hex("#FFF3C4")),
        new SpriteShape(DrawKind.Ellipse, new Vector2(-25, 15), new Vector2(30, 30), Rgba.Hex("#E6D8A8")),
        new SpriteShape(DrawKind.Ellipse, new Vector2(25, -20), new Vector2(22, 22), Rgba.Hex("#E6D8A8")),
    ]);

    private static void Hill(GameObject view, string name, Vector2 at, Vector2 size, Rgba colour)
    {
        var hill = LookKit.Child(view, name, at, size).AddComponent<Image>();
        hill.Round = true;
        hill.Color = colour;
        hill.RaycastTarget = false;
    }

    private static void Tree(GameObject view, GameObject shadows, backGround_control sky, string name, Vector2 at)
    {
        // The shadow goes under the shared faded group, which was created before the trees and so
        // lies behind them; joining UI_shadow lets day and night recolour it.
        sky.UI_shadow.Add(Shadow(shadows, name + "影", at + new Vector2(0, -95), new Vector2(180, 40)));
        var tree = LookKit.Child(view, name, at, new Vector2(200, 260)).AddComponent<Image>();
        tree.RaycastTarget = false;
        tree.Sprite = new Sprite("树", 200, 260,
        [
            new SpriteShape(DrawKind.Rect, new Vector2(0, 80), new Vector2(36, 110), Rgba.Hex("#8D6E63")) { Corners = Radii.All(14) },
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, -40), new Vector2(190, 180), Rgba.Hex("#43A047")),
            new SpriteShape(DrawKind.Ellipse, new Vector2(-45, -60), new Vector2(60, 50), Rgba.Hex("#66BB6A")),
        ]);
    }

    private static Image Shadow(GameObject shadows, string name, Vector2 at, Vector2 size)
    {
        var shadow = LookKit.Child(shadows, name, at, size).AddComponent<Image>();
        shadow.Round = true;
        shadow.Color = SkyLook.DayShadow;
        shadow.RaycastTarget = false;
        return shadow;
    }

    private static cat_baby Cat(GameObject view, backGround_control sky)
    {
        var cat = LookKit.Child(view, AmbiencePaths.Cat, new Vector2(-120, -1045), new Vector2(230, 170));
        var hit = cat.AddComponent<Image>();
        // An invisible touch area for the whole cat; the pose pictures ignore touches, so the
        // target stays the same whichever pose shows.
        hit.Color = Rgba.White.Faded(0);
        var shadow = Shadow(cat, "影子", new Vector2(0, -70), new Vector2(200, 34));
        sky.UI_shadow.Add(shadow);
        // This shadow is a child of the cat so that it walks along, which puts it outside the
        // scenery's faded group; it needs a group of its own.
        shadow.GameObject.AddComponent<CanvasGroup>().Alpha = 0.3f;
        var walk = Pose(cat, AmbiencePaths.Walk, CatPictures.Walking());
        var idle1 = Pose(cat, AmbiencePaths.Idle1, CatPictures.Sitting());
        var idle2 = Pose(cat, AmbiencePaths.Idle2, CatPictures.Lying());
        // The cat's control finds its Animator on this same object, and its Awake may set the
        // speed to 0 when effects are off, so the animator is added first.
        var animator = cat.AddComponent<Animator>();
        animator.AddState(cat_baby.Pose, cat_baby.Walking, new AnimationClip("走路", 0.5f, loop: true, (o, t) =>
        {
            Show(o, walk);
            // One hop each 0.5 s, 10 units high at t = 0.25. Only the pose picture moves, so the
            // cat's own position, touch area and shadow keep level.
            walk.LocalY = MathF.Abs(MathF.Sin(t / 0.5f * MathF.PI)) * 10;
        }));
        animator.AddState(cat_baby.Pose, cat_baby.Idle1, new AnimationClip("闲置1", 2f, loop: true, (o, t) =>
        {
            Show(o, idle1);
            // Sways 3 degrees to either side; t = 0.5 gives the full 3, and the angle is back at 0
            // after 2 s, so the loop has no jump.
            idle1.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(t / 2f * MathF.Tau) * 3);
        }));
        animator.AddState(cat_baby.Pose, cat_baby.Idle2, new AnimationClip("闲置2", 2.4f, loop: true, (o, t) =>
        {
            Show(o, idle2);
            // Breathing: the height goes between 0.97 and 1.03, with the peak at t = 0.6.
            idle2.LocalScale = new Vector3(1, 1 + (MathF.Sin(t / 2.4f * MathF.Tau) * 0.03f), 1);
        }));
        animator.DefaultClip = new AnimationClip("站着", 1f, loop: true, (o, _) => Show(o, idle1));
        var control = cat.AddComponent<cat_baby>();
        var touch = cat.AddComponent<Button>();
        touch.OnClick.AddListener(control.touch_the_cat);
        return control;
    }

    private static GameObject Pose(GameObject cat, string name, Sprite picture)
    {
        var pose = LookKit.Child(cat, name, Vector2.Zero, new Vector2(picture.Width, picture.Height));
        var image = pose.AddComponent<Image>();
        image.Sprite = picture;
        image.RaycastTarget = false;
        // Poses start hidden; the clips reveal one through Show.
        pose.SetActive(false);
        return pose;
    }

    /// <summary>
    /// Makes one pose visible and hides the other two. It switches an object only when its state
    /// differs, so a clip can call this on every sample without repeated toggling.
    /// </summary>
    private static void Show(GameObject cat, GameObject pose)
    {
        foreach (var name in (string[])[AmbiencePaths.Walk, AmbiencePaths.Idle1, AmbiencePaths.Idle2])
            if (cat.Find(name) is { } p && p.ActiveSelf != (p == pose)) p.SetActive(p == pose);
    }
}
