using System.Globalization;
using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.fishing.content;

/// <summary>
/// The pond page: water with lily pads and reeds, the bobber on its line, the cast and rod buttons, the line gauge
/// with its two limits named in words, the catch display with one picture per fish level, and the failure notice.
/// </summary>
public static class PondScene
{
    /// <summary>Fish of each level, 1 to 10: name, body colour, fin colour.</summary>
    public static readonly IReadOnlyList<(string Name, Rgba Body, Rgba Fin)> Kinds =
    [
        ("小鱼苗", Rgba.Hex("#B0BEC5"), Rgba.Hex("#78909C")),
        ("小鲫鱼", Rgba.Hex("#A1887F"), Rgba.Hex("#6D4C41")),
        ("小鲤鱼", Rgba.Hex("#FFB74D"), Rgba.Hex("#F57C00")),
        ("小草鱼", Rgba.Hex("#AED581"), Rgba.Hex("#689F38")),
        ("小鳜鱼", Rgba.Hex("#FFD54F"), Rgba.Hex("#8D6E63")),
        ("胖头鱼", Rgba.Hex("#90A4AE"), Rgba.Hex("#455A64")),
        ("大鲤鱼", Rgba.Hex("#FF8A65"), Rgba.Hex("#D84315")),
        ("金鲤鱼", Rgba.Hex("#FFCA28"), Rgba.Hex("#FF8F00")),
        ("彩虹鱼", Rgba.Hex("#BA68C8"), Rgba.Hex("#4FC3F7")),
        ("锦鲤王", Rgba.Hex("#FFFFFF"), Rgba.Hex("#FF5A5F")),
    ];

    /// <summary>Half the height of the gauge's track: a little beyond the limits, so the marker is seen reaching them.</summary>
    public const float TrackHalf = 340;

    /// <summary>Builds the pond under <paramref name="page"/> and returns its controller.</summary>
    public static FishingPond Build(GameObject page)
    {
        ArgumentNullException.ThrowIfNull(page);
        LookKit.Label(page, "标题", "钓鱼池塘", new Vector2(0, 700), new Vector2(800, 110), 80, bold: true, Palette.Violet).ShadowBlur = 6;
        Water(page);
        // From the rod's tip down to the bobber.
        Vector2 tip = new(254, -66), bob = new(0, -30);
        // The line is a thin box centred on the midpoint (127, -48) and as long as the distance,
        // about 256.5. Its upper end is the rod's top: half of 620 turned 28 degrees about (400,
        // -340) gives 400 - 310 × sin 28° ≈ 254 and -340 + 310 × cos 28° ≈ -66. If the rod is
        // moved or turned, tip must be worked out again.
        var line = LookKit.Child(page, FishingPaths.Line, (tip + bob) / 2, new Vector2(Vector2.Distance(tip, bob), 6));
        var lineImage = line.AddComponent<Image>();
        lineImage.Color = Rgba.White.Faded(0.9f);
        lineImage.RaycastTarget = false;
        // Atan2 gives radians, converted here to degrees: atan2(-36, 254) is about -8.1, a slight
        // dip towards the rod.
        line.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(tip.Y - bob.Y, tip.X - bob.X) * 180 / MathF.PI);
        // Agrees with the cast button, which starts visible because no bait is out; afterwards
        // PondLook switches the line.
        line.SetActive(false);
        Rod(page);
        var bobber = Bobber(page);

        // Cast, rod and sell buttons share the spot (0, -560), so the player presses in one place;
        // each belongs to a different stage of the round and is hidden outside it.
        var bait = LookKit.Button(page, FishingPaths.Bait, "下饵", new Vector2(0, -560), Palette.Orange);
        var hooked = Hooked(page);
        var (display, kinds) = Catch(page);
        var sell = LookKit.Button(page, FishingPaths.Sell, "卖掉", new Vector2(0, -560), Palette.Right);
        sell.GameObject.SetActive(false);
        var tips = LookKit.Child(page, FishingPaths.TipBox, Vector2.Zero, new Vector2(1080, 2340));
        var notice = Notice(tips);

        // With the references set here, the controller's Awake has nothing left to look up. Only a
        // null one, such as a gauge not found by this path, is searched for again by its
        // FishingPaths name.
        var pond = page.AddComponent(new FishingPond
        {
            提示框 = tips, 浮漂 = bobber, 上钩OBJ = hooked, 拉杆 = hooked.Find("拉力槽/拉杆"), 下饵按钮 = bait.GameObject,
            鱼类OBJ = kinds, 收获鱼OBJ = display, 出售按钮 = sell.GameObject,
        });
        page.AddComponent(new PondLook { Pond = pond, Line = line, SellLabel = sell.GameObject.Find("Text")!.GetComponent<Text>()! });

        // Hiding the cast button, folding the catch away after a sale and offering the bait again belong to the controls.
        bait.OnClick.AddListener(() =>
        {
            bait.GameObject.SetActive(false);
            pond.下饵();
        });
        // The names must match those given in Hooked: a missing child fails here, while the page
        // is built, instead of leaving a dead button.
        hooked.Find("拉鱼竿按钮")!.GetComponent<Button>()!.OnClick.AddListener(pond.拉鱼竿);
        // 出售鱼 hides the fish's picture and clears the level, but leaves the display, the sell
        // button and the cast button to this listener. Without the last step BaitOut would stay
        // true and no new bait could be cast.
        sell.OnClick.AddListener(() =>
        {
            pond.出售鱼();
            sell.GameObject.SetActive(false);
            display.SetActive(false);
            bait.GameObject.SetActive(true);
        });
        // Closing only hides the notice: 钓鱼失败 has already reset the gauge and brought the cast
        // button back.
        notice.Find("关闭")!.GetComponent<Button>()!.OnClick.AddListener(() => notice.SetActive(false));
        return pond;
    }

    private static void Water(GameObject page)
    {
        // The bank lies behind the water at the same centre and shows only as a rim, 40 wide at
        // the sides and 50 above and below, so it has to be added first.
        var bank = LookKit.Child(page, "岸边", new Vector2(0, 10), new Vector2(1040, 780));
        var grass = bank.AddComponent<Image>();
        grass.Round = true;
        grass.Color = Palette.Grass;
        grass.RaycastTarget = false;
        var water = LookKit.Child(page, "水面", new Vector2(0, 10), new Vector2(960, 680));
        var image = water.AddComponent<Image>();
        image.Round = true;
        image.Color = Rgba.Hex("#4FC3F7");
        image.Color2 = Rgba.Hex("#0288D1");
        image.Gradient = GradientKind.Vertical;
        image.OutlineWidth = 10;
        image.OutlineColor = Rgba.Hex("#B3E5FC");
        image.RaycastTarget = false;
        (Vector2 At, float Size)[] pads = [(new Vector2(-300, 260), 150), (new Vector2(-360, -60), 110), (new Vector2(300, -170), 130)];
        for (int i = 0; i < pads.Length; i++)
        {
            // Pads are children of the water and move with it. The height factor 0.7 keeps the
            // sprite's 100 by 70 proportions: a pad of size 150 is 105 high.
            var pad = LookKit.Child(water, "荷叶" + i.ToString(CultureInfo.InvariantCulture), pads[i].At, new Vector2(pads[i].Size, pads[i].Size * 0.7f));
            var p = pad.AddComponent<Image>();
            p.RaycastTarget = false;
            p.Sprite = new Sprite("荷叶", 100, 70,
            [
                new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(100, 70), Rgba.Hex("#43A047")) { OutlineWidth = 4, OutlineColor = Rgba.Hex("#2E7D32") },
                new SpriteShape(DrawKind.Rect, new Vector2(25, -8), new Vector2(50, 8), Rgba.Hex("#2E7D32")) { Rotation = -20, Corners = Radii.All(4) },
            ]);
            if (i == 0)
                LookKit.Label(pad, "花", "✿", new Vector2(10, 10), new Vector2(80, 80), 64, colour: Palette.Pink);
        }
        for (int i = 0; i < 3; i++)
        {
            var ripple = LookKit.Child(water, "波纹" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-120 + i * 160, -200 + (i % 2) * 90), new Vector2(140, 36));
            var r = ripple.AddComponent<Image>();
            r.Round = true;
            // A fully transparent fill leaves only the outline, so the ripple reads as a ring.
            r.Color = Rgba.White.Faded(0);
            r.OutlineWidth = 5;
            r.OutlineColor = Rgba.White.Faded(0.5f);
            r.RaycastTarget = false;
        }
        for (int i = 0; i < 4; i++)
        {
            float x = -470 + i * 36;
            // Reeds stand at x -470, -434, -398 and -362, alternating between y -330 and -300 so
            // that the row looks uneven.
            var reed = LookKit.Child(page, "芦苇" + i.ToString(CultureInfo.InvariantCulture), new Vector2(x, -330 + (i % 2) * 30), new Vector2(22, 260));
            var r = reed.AddComponent<Image>();
            r.Color = Rgba.Hex("#689F38");
            r.Corners = Radii.All(11);
            r.RaycastTarget = false;
            var head = LookKit.Child(reed, "穗", new Vector2(0, 130), new Vector2(34, 90)).AddComponent<Image>();
            head.Color = Rgba.Hex("#8D6E63");
            head.Corners = Radii.All(17);
            head.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Draws the rod as scenery only; the button that pulls it is made in Hooked. The position,
    /// length and angle here fix the tip used for the line in Build.
    /// </summary>
    private static void Rod(GameObject page)
    {
        var rod = LookKit.Child(page, "鱼竿", new Vector2(400, -340), new Vector2(24, 620));
        rod.LocalEulerAngles = new Vector3(0, 0, 28);
        var r = rod.AddComponent<Image>();
        r.Color = Rgba.Hex("#8D6E63");
        r.Color2 = Rgba.Hex("#5D4037");
        r.Gradient = GradientKind.Vertical;
        r.Corners = Radii.All(12);
        r.RaycastTarget = false;
        // As a child of the rod, the reel takes on its tilt; y -200 puts it near the lower end.
        var reel = LookKit.Child(rod, "轮", new Vector2(-10, -200), new Vector2(70, 70)).AddComponent<Image>();
        reel.Round = true;
        reel.Color = Rgba.Hex("#607D8B");
        reel.OutlineWidth = 6;
        reel.OutlineColor = Rgba.Hex("#37474F");
        reel.RaycastTarget = false;
    }

    /// <summary>
    /// The controller punches the scale of the returned object at a cast and its position at each
    /// struggle. The line is a sibling, so it stays still meanwhile.
    /// </summary>
    private static GameObject Bobber(GameObject page)
    {
        var bobber = LookKit.Child(page, FishingPaths.Float, new Vector2(0, -40), new Vector2(70, 100));
        var image = bobber.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = new Sprite("浮漂", 70, 100,
        [
            new SpriteShape(DrawKind.Rect, new Vector2(0, -38), new Vector2(8, 30), Rgba.Hex("#37474F")) { Corners = Radii.All(4) },
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, 0), new Vector2(60, 60), Rgba.White) { OutlineWidth = 4, OutlineColor = Rgba.Hex("#37474F") },
            new SpriteShape(DrawKind.Rect, new Vector2(0, -10), new Vector2(60, 22), Palette.Wrong) { Corners = new Radii(30, 30, 0, 0) },
            new SpriteShape(DrawKind.Ellipse, new Vector2(0, 40), new Vector2(90, 20), Rgba.White.Faded(0.4f)),
        ]);
        return bobber;
    }

    /// <summary>
    /// Builds what is seen while a fish is on the line, all under one object, so the controller
    /// shows or hides shout, stamina, gauge and rod button with a single SetActive.
    /// </summary>
    private static GameObject Hooked(GameObject page)
    {
        var hooked = LookKit.Child(page, FishingPaths.Hooked, Vector2.Zero, new Vector2(1080, 1600));
        // The controller plays this source at random struggles, when its draw exceeds 0.85.
        hooked.AddComponent<AudioSource>().Clip = ToneSynth.Tone("水花", 330, 0.25f, 660, 0.4f);
        var shout = LookKit.Panel(hooked, "上钩啦", new Vector2(-150, 250), new Vector2(400, 130), Palette.Warning);
        LookKit.Label(shout.GameObject, "Text", "❗ 上钩啦！", Vector2.Zero, new Vector2(380, 110), 60, bold: true, Palette.Ink);
        // Empty until PondLook, which finds it by this name, writes the level and stamina.
        LookKit.Label(hooked, "体力", "", new Vector2(-150, 140), new Vector2(520, 70), 44, bold: true, Rgba.White)
            .ShadowBlur = 4;

        var slot = LookKit.Panel(hooked, "拉力槽", new Vector2(430, 10), new Vector2(130, TrackHalf * 2 + 40), Palette.Panel);
        slot.ShadowBlur = 12;
        var track = LookKit.Child(slot.GameObject, "槽", Vector2.Zero, new Vector2(50, TrackHalf * 2));
        var t = track.AddComponent<Image>();
        t.Color = Palette.Right.Faded(0.35f);
        t.Corners = Radii.All(25);
        t.RaycastTarget = false;
        // Both limits are named in words and marked with an arrow, not only coloured.
        Zone(slot.GameObject, "上限", +1, "鱼跑了▲");
        Zone(slot.GameObject, "下限", -1, "线断了▼");
        // The marker's local y is the tension the controller reads and moves. It must sit directly
        // in the slot at y 0, since ResetGauge returns it to the parent's centre and the limits of
        // ±300 are measured from there.
        var gauge = LookKit.Child(slot.GameObject, "拉杆", Vector2.Zero, new Vector2(110, 40));
        var marker = gauge.AddComponent<Image>();
        marker.Color = Palette.Violet;
        marker.Corners = Radii.All(20);
        marker.OutlineWidth = 5;
        marker.OutlineColor = Rgba.White;
        marker.RaycastTarget = false;
        gauge.AddComponent<AudioSource>().Clip = ToneSynth.Tone("收线", 220, 0.15f, 440);

        var rod = LookKit.Button(hooked, "拉鱼竿按钮", "拉竿！", new Vector2(0, -560), Palette.Pink);
        hooked.SetActive(false);
        return hooked;
    }

    /// <summary>
    /// Marks one end of the track; side is +1 for the top and -1 for the bottom. The zone fills the
    /// stretch from Limit to TrackHalf: 40 high, centred at 300 + 40 / 2 = 320, so it spans 300 to
    /// 340. The label sits exactly at the limit, left of the slot.
    /// </summary>
    private static void Zone(GameObject slot, string name, int side, string label)
    {
        var zone = LookKit.Child(slot, name, new Vector2(0, side * (FishingPond.Limit + (TrackHalf - FishingPond.Limit) / 2)),
            new Vector2(70, TrackHalf - FishingPond.Limit));
        var z = zone.AddComponent<Image>();
        z.Color = Palette.Wrong.Faded(0.8f);
        z.Corners = Radii.All(14);
        z.RaycastTarget = false;
        LookKit.Label(slot, name + "字", label, new Vector2(-170, side * FishingPond.Limit), new Vector2(240, 60), 40, bold: true, Palette.Ink);
    }

    /// <summary>
    /// Prepares a picture for each entry of Kinds in advance, so that a catch only has to activate
    /// one. The child's name is the level in plain digits, which is how the controller finds it,
    /// while the list counts from 0. Sizes are those of a level 10 catch; the controller halves the
    /// display's scale for lower levels.
    /// </summary>
    private static (GameObject Display, GameObject Kinds) Catch(GameObject page)
    {
        var display = LookKit.Panel(page, FishingPaths.Catch, new Vector2(0, -20), new Vector2(1000, 800), Rgba.Hex("#FFF8E1")).GameObject;
        LookKit.Label(display, "标题", "钓到啦！", new Vector2(0, 300), new Vector2(800, 130), 96, bold: true, Palette.Orange);
        var kinds = LookKit.Child(display, "鱼类OBJ", new Vector2(0, -40), new Vector2(900, 600));
        for (int level = 1; level <= Kinds.Count; level++)
        {
            var (name, body, fin) = Kinds[level - 1];
            var kind = LookKit.Child(kinds, level.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(900, 600));
            var picture = LookKit.Child(kind, "图", new Vector2(0, 40), new Vector2(640, 400)).AddComponent<Image>();
            picture.RaycastTarget = false;
            picture.Sprite = FishPicture(name, body, fin, level);
            // Integer division gives a star per two levels, rounded up: level 1 and 2 get 1, level
            // 3 gets 2, level 10 gets 5.
            string stars = new('★', (level + 1) / 2);
            LookKit.Label(kind, "名字", $"{level}级 {name} {stars}", new Vector2(0, -230), new Vector2(880, 110), 72, bold: true, Palette.Ink);
            kind.SetActive(false);
        }
        display.SetActive(false);
        return (display, kinds);
    }

    /// <summary>A fish drawn from the kit: body, tail, fins, eye and a few scales; bigger levels get spots.</summary>
    public static Sprite FishPicture(string name, Rgba body, Rgba fin, int level)
    {
        // Order is depth: tail and back fin come before the body, which covers their inner edges,
        // and the pupil comes after the white of the eye.
        var shapes = new List<SpriteShape>
        {
            new(DrawKind.Ellipse, new Vector2(-230, 0), new Vector2(180, 220), fin) { OutlineWidth = 6, OutlineColor = fin.Darker(0.25f) },
            new(DrawKind.Ellipse, new Vector2(-10, -120), new Vector2(180, 90), fin) { Rotation = -15 },
            new(DrawKind.Ellipse, new Vector2(40, 0), new Vector2(440, 280), body) { OutlineWidth = 8, OutlineColor = fin.Darker(0.25f) },
            new(DrawKind.Ellipse, new Vector2(30, 70), new Vector2(120, 60), fin.Faded(0.8f)) { Rotation = 20 },
            new(DrawKind.Ellipse, new Vector2(160, -30), new Vector2(60, 60), Rgba.White) { OutlineWidth = 4, OutlineColor = Palette.Ink },
            new(DrawKind.Ellipse, new Vector2(168, -30), new Vector2(28, 28), Palette.Ink),
            new(DrawKind.Ellipse, new Vector2(225, 25), new Vector2(40, 18), Palette.Pink),
        };
        // Three pale scales at x -80, -20 and 40, the middle one set off by 30.
        for (int i = 0; i < 3; i++)
            shapes.Add(new SpriteShape(DrawKind.Ellipse, new Vector2(-80 + i * 60, 10 + (i % 2) * 30), new Vector2(50, 40), Rgba.White.Faded(0.35f)));
        if (level >= 8)
        {
            shapes.Add(new SpriteShape(DrawKind.Ellipse, new Vector2(-40, -50), new Vector2(70, 55), fin.Faded(0.9f)));
            shapes.Add(new SpriteShape(DrawKind.Ellipse, new Vector2(60, 60), new Vector2(60, 45), fin.Faded(0.9f)));
        }
        // Level 10 also passes the test above, so it wears both spots and crown. The crown is
        // centred on x 40 like the body, with balls at -20, 40 and 100.
        if (level == FishLadder.MaxLevel)
        {
            shapes.Add(new SpriteShape(DrawKind.Rect, new Vector2(40, -165), new Vector2(150, 50), Palette.Warning) { Corners = Radii.All(8) });
            for (int i = -1; i <= 1; i++)
                shapes.Add(new SpriteShape(DrawKind.Ellipse, new Vector2(40 + i * 60, -200), new Vector2(40, 40), Palette.Warning));
        }
        return new Sprite("鱼" + name, 640, 400, [.. shapes]);
    }

    /// <summary>
    /// Only this inner object is toggled; its parent stays active, and the controller reaches the
    /// notice through it. The dim layer covers the page and, unlike the scenery, does not switch
    /// RaycastTarget off.
    /// </summary>
    private static GameObject Notice(GameObject tips)
    {
        var notice = LookKit.Child(tips, "钓鱼失败", Vector2.Zero, new Vector2(1080, 2340));
        var dim = notice.AddComponent<Image>();
        dim.Color = new Rgba(20, 20, 40, 110);
        var card = LookKit.Panel(notice, "卡片", new Vector2(0, 100), new Vector2(860, 560)).GameObject;
        LookKit.Label(card, "图标", "✂", new Vector2(0, 170), new Vector2(160, 140), 96, bold: true, Palette.Wrong);
        LookKit.Label(card, "标题", "钓鱼失败", new Vector2(0, 60), new Vector2(700, 90), 64, bold: true);
        // A child of the notice, not of the card, because the controller looks it up directly
        // there. The card is centred at y 100, so y 60 here falls 40 below the card's centre,
        // under the title.
        LookKit.Label(notice, "内容", "", new Vector2(0, 60), new Vector2(700, 80), 52, bold: true, Palette.Ink);
        LookKit.Button(notice, "关闭", "知道了", new Vector2(0, -90), Palette.Violet, new Vector2(420, 150)).GameObject.AddComponent(KeyShortcut.Escape());
        notice.SetActive(false);
        return notice;
    }
}
