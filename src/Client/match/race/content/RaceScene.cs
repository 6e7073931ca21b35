using System.Numerics;
using QuizGame.Client.match.content;
using QuizGame.Client.content;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using static QuizGame.Client.match.race.RacePaths;

namespace QuizGame.Client.match.race.content;

/// <summary>Which race a scene holds.</summary>
public enum RaceKind
{
    /// <summary>One against one, over the network.</summary>
    Duel,
    /// <summary>Alone against the simulated opponent.</summary>
    Simulated,
    /// <summary>Up to five racers over the network.</summary>
    Five,
}

/// <summary>
/// The content of the landscape race scenes: backgrounds, the field with the characters and the falling-object
/// templates, the question board with its keypad, the push buttons, the health bar and the end panels.
/// </summary>
public static class RaceScene
{
    /// <summary>The landscape canvas.</summary>
    public static readonly Vector2 CanvasSize = new(2340, 1080);

    /// <summary>Where the field sits on the canvas: the layout's pixel (1170, 440) is the field's origin.</summary>
    public static readonly Vector2 FieldAt = new(0, -100);

    /// <summary>Local start positions of my character and of the opponent's.</summary>
    public static readonly Vector3 MyStart = new(150, -80, 0), OpponentStart = new(650, -80, 0);

    /// <summary>Local start of a fruit before its offset: just above the top edge.</summary>
    public static readonly Vector3 FruitStart = new(0, 700, 0);

    /// <summary>Diameter of a character and of a falling object.</summary>
    public const float CharacterSize = 120, FallingSize = 96;

    /// <summary>The keypad's key size and spacing.</summary>
    public const float KeyWidth = 210, KeyHeight = 140, KeyGapX = 230, KeyGapY = 160;

    /// <summary>
    /// Shared by the night background and the board's card; both must use the same pair, or the
    /// board would no longer match the sky behind it at night.
    /// </summary>
    private static readonly Rgba NightSkyTop = Rgba.Hex("#1B1F3B"), NightSkyBottom = Rgba.Hex("#3C2A5C");

    /// <summary>Builders for each race.</summary>
    public static Action<Scene> Builder(RaceKind kind) => scene => Build(scene, kind);

    /// <summary>Builds the race of <paramref name="kind"/> into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, RaceKind kind)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        canvas.Size = CanvasSize;
        head_imagelist.AddTo(canvas);
        BuildBackgrounds(canvas);
        BuildTrack(canvas);
        var field = LookKit.Child(canvas, Field, FieldAt, new Vector2(1315, 600));
        var control = scene.CreateRoot("控制");
        control.Tag = "control";
        DoubleRace race = kind switch
        {
            RaceKind.Simulated => control.AddComponent<DoubleRaceAIScene>(),
            RaceKind.Five => control.AddComponent<FiveRace>(),
            _ => control.AddComponent<DoubleRace>(),
        };
        race.头像list = [.. AvatarPictures.All];
        race.水果List = RaceLook.Fruits();

        // Mine is drawn last, over anybody standing on the same spot.
        if (kind == RaceKind.Five) BuildCharacter(LookKit.Child(field, "赛跑者们", Vector2.Zero, Vector2.Zero), OpponentName, OpponentStart, mine: false);
        else BuildCharacter(field, OpponentName, OpponentStart, mine: false, simulated: kind == RaceKind.Simulated);
        var me = BuildCharacter(field, "我的角色", MyStart, mine: true);
        if (kind == RaceKind.Simulated) LookKit.Child(field, "ai随机挑选的地点", Vector2.Zero, new Vector2(40, 40));
        var avatar = MatchLook.Head(field, "对手的头像", new Vector2(0, DoubleRace.BombHeight));
        avatar.LocalScale = Vector3.Zero;
        BuildBomb(field);
        BuildFruit(field);

        BuildBoard(canvas, race);
        if (kind == RaceKind.Five) BuildWatchCard(canvas, race);
        if (kind != RaceKind.Simulated) BuildPushButtons(canvas, race);
        BuildHealthBar(canvas, me);
        // Leaving a race against others loses it, so it asks first; against the device nothing is lost.
        LeaveMatchContent.Build(canvas, new Vector2(1020, 455), race.回到大厅, kind == RaceKind.Simulated ? null : LeaveMatchContent.ForfeitWarning);
        BuildWaiting(canvas);
        BuildSounds(canvas);
        BuildDefeat(canvas, race);
        BuildVictory(canvas, kind);
        BuildTie(canvas, race);
    }

    private static void BuildBackgrounds(GameObject canvas)
    {
        var day = LookKit.Child(canvas, DayBackground, Vector2.Zero, CanvasSize);
        Gradient(day, Palette.SkyTop, Palette.SkyBottom);
        var sun = LookKit.Child(day, "太阳", new Vector2(900, 380), new Vector2(170, 170)).AddComponent<Image>();
        sun.Round = true;
        sun.Color = Rgba.Hex("#FFE08A");
        sun.Color2 = Rgba.Hex("#FFC94D");
        sun.Gradient = GradientKind.Radial;
        sun.RaycastTarget = false;
        foreach (var (x, y, s) in new[] { (-500f, 420f, 1f), (250f, 450f, 0.8f), (700f, 300f, 0.6f) })
        {
            // The scale shrinks width and height together, so the cloud keeps its shape: 0.6 gives
            // 180 by 84.
            var cloud = LookKit.Child(day, "云", new Vector2(x, y), new Vector2(300 * s, 140 * s));
            var image = cloud.AddComponent<Image>();
            image.Sprite = RaceLook.Cloud();
            image.RaycastTarget = false;
            cloud.AddComponent<QuizGame.Client.content.Drift>();
        }
        var night = LookKit.Child(canvas, NightBackground, Vector2.Zero, CanvasSize);
        Gradient(night, NightSkyTop, NightSkyBottom);
        // The fixed seed gives the same sky at every build. Each star draws x, y, size and
        // brightness in that order, so an extra call inside the loop would move all the stars
        // after it.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // Centres fall in x from -1150 to 1149 and y from 150 to 529, the upper part of the
            // canvas. Sizes run from 8 to 15, as the upper bound of Next is excluded.
            var star = LookKit.Child(night, "星", new Vector2(random.Next(-1150, 1150), random.Next(150, 530)), new Vector2(8 + random.Next(8)));
            var image = star.AddComponent<Image>();
            image.Round = true;
            image.Color = Rgba.White.Faded(0.5f + random.Next(50) / 100f);
            image.RaycastTarget = false;
        }
        var moon = LookKit.Child(night, "月亮", new Vector2(900, 380), new Vector2(150, 150)).AddComponent<Image>();
        moon.Round = true;
        moon.Color = Rgba.Hex("#FFF3C4");
        moon.RaycastTarget = false;
        // The night covers the day completely when active because it is the later sibling, so the
        // scene starts in daylight only while it is off.
        night.SetActive(false);
    }

    private static void Gradient(GameObject o, Rgba top, Rgba bottom)
    {
        var image = o.AddComponent<Image>();
        image.Color = top;
        image.Color2 = bottom;
        image.Gradient = GradientKind.Vertical;
        image.RaycastTarget = false;
    }

    // The ground the racers run on, where the steering rectangle lies.
    private static void BuildTrack(GameObject canvas)
    {
        var (min, max) = DoubleRace.SteeringArea;
        // The steering area is given in the field's coordinates, while the track is a child of the
        // canvas, hence the added FieldAt.
        var centre = (min + max) / 2 + FieldAt;
        // The area limits a character's centre. One extra character size leaves 60 on each side,
        // so a racer at the very edge still stands wholly on the grass.
        var size = max - min + new Vector2(CharacterSize, CharacterSize);
        var track = LookKit.Child(canvas, "跑道", centre, size).AddComponent<Image>();
        track.Color = Palette.Grass.Faded(0.55f);
        track.Corners = Radii.All(60);
        track.RaycastTarget = false;
    }

    /// <summary>
    /// Makes one racer, inactive, and returns it. The flag mine adds the soft body, the picture
    /// badge and the violet tag, while an opponent gets just a tag; simulated leaves out
    /// ball_control.
    /// </summary>
    private static GameObject BuildCharacter(GameObject field, string name, Vector3 at, bool mine, bool simulated = false)
    {
        var o = new GameObject(name, field) { LocalPosition = at, Size = new Vector2(CharacterSize, CharacterSize) };
        var image = o.AddComponent<Image>();
        image.Round = true;
        image.Color = Rgba.White;
        image.ShadowBlur = 18;
        image.ShadowOffset = new Vector2(0, 12);
        image.RaycastTarget = false;
        o.AddComponent<AudioSource>().Clip = RaceLook.Push();
        if (!simulated) o.AddComponent<ball_control>();
        if (mine)
        {
            var (min, max) = DoubleRace.SteeringArea;
            // The same rectangle that sizes the track bounds the body. It needs no FieldAt here,
            // because the character is a child of the field and moves in its coordinates.
            o.AddComponent<SoftBody>().Bounds = (min, max);
            // The badge's centre sits 100 above the character's, clear of its top edge at 60, and
            // the name tag goes above it at 150.
            var badge = LookKit.Child(o, MyCharacterPicture, new Vector2(0, 100), new Vector2(64, 64)).AddComponent<Image>();
            badge.Round = true;
            badge.Color = Rgba.White;
            badge.RaycastTarget = false;
            var tag = LookKit.Panel(o, "我", new Vector2(0, 150), new Vector2(80, 48), Palette.Violet);
            tag.Corners = Radii.All(24);
            tag.BottomEdge = 4;
            tag.ShadowBlur = 0;
            tag.RaycastTarget = false;
            LookKit.Label(tag.GameObject, "Text", "我", Vector2.Zero, tag.GameObject.Size, 36, bold: true, Rgba.White);
        }
        else
        {
            // With no badge in between, the opponent's tag sits at 100 instead of 150.
            var tag = LookKit.Panel(o, "对手", new Vector2(0, 100), new Vector2(110, 48), Palette.Camp2);
            tag.Corners = Radii.All(24);
            tag.BottomEdge = 4;
            tag.ShadowBlur = 0;
            tag.RaycastTarget = false;
            LookKit.Label(tag.GameObject, "Text", "对手", Vector2.Zero, tag.GameObject.Size, 36, bold: true, Rgba.White);
        }
        o.SetActive(false);
        return o;
    }

    private static void BuildBomb(GameObject field)
    {
        // BombTemplate is a path that starts with Field and a separator; cutting Field.Length + 1
        // characters leaves the object's own name. The path must keep that form, or the bomb gets
        // a wrong name.
        var bomb = new GameObject(BombTemplate[(Field.Length + 1)..], field) { Size = new Vector2(FallingSize, FallingSize) };
        var image = bomb.AddComponent<Image>();
        image.Sprite = RaceLook.Bomb();
        image.RaycastTarget = false;
        // Three separate sources, in falling order of pitch. Whistle ends at half its starting
        // frequency, so the first slides from 1400 to 700.
        foreach (float hz in new float[] { 1400, 1200, 1000 })
            bomb.AddComponent<AudioSource>().Clip = RaceLook.Whistle(hz);
        // The component does nothing until its move method is called: with speed 0 and no spin,
        // its physics step changes nothing.
        bomb.AddComponent<object_rain>();
        BuildHit(bomb, Palette.Orange);
        bomb.SetActive(false);
    }

    private static void BuildFruit(GameObject field)
    {
        // The start of 700 in the field is 600 on the canvas. Half the object's size is 48, so its
        // lower edge is at 552, just beyond the visible top at 540.
        var fruit = new GameObject(FruitTemplate[(Field.Length + 1)..], field) { LocalPosition = FruitStart, Size = new Vector2(FallingSize, FallingSize) };
        // The picture is a child so that it can spin alone. object_rain falls along the object's
        // own down direction, so turning the fruit itself would bend its path.
        var picture = LookKit.Child(fruit, FruitPicture, Vector2.Zero, fruit.Size).AddComponent<Image>();
        picture.Sprite = RaceLook.Fruits()[0];
        picture.RaycastTarget = false;
        fruit.AddComponent<object_rain>();
        BuildHit(fruit, Palette.Pink);
        fruit.SetActive(false);
    }

    /// <summary>
    /// Adds the hidden burst that object_rain looks up by the name HitPicture when the object is
    /// hit. It activates the object, swells it to 1.5 times its size and back, and plays the
    /// emitter.
    /// </summary>
    private static void BuildHit(GameObject parent, Rgba colour)
    {
        var hit = LookKit.Child(parent, HitPicture, Vector2.Zero, new Vector2(130, 130));
        var image = hit.AddComponent<Image>();
        image.Sprite = RaceLook.Burst(colour);
        image.RaycastTarget = false;
        var burst = hit.AddComponent<ParticleEmitter>();
        burst.Color = colour;
        burst.Burst = 24;
        // No steady stream: the particles come from the burst of 24 alone.
        burst.Rate = 0;
        burst.Speed = 500;
        burst.ParticleSize = 20;
        hit.SetActive(false);
    }

    private static void BuildBoard(GameObject canvas, DoubleRace race)
    {
        var panel = LookKit.Panel(canvas, Board, new Vector2(-730, 0), new Vector2(800, 1040));
        panel.RaycastTarget = false;
        var board = panel.GameObject;
        // The board stands on the sky alone, so it is drawn as its see-through white over the sky, but opaque.
        float top = (CanvasSize.Y - board.Size.Y) / 2 / CanvasSize.Y;
        board.AddComponent(new SkyCard
        {
            Card = panel.Color,
            DaySky = (Palette.SkyTop, Palette.SkyBottom),
            NightSky = (NightSkyTop, NightSkyBottom),
            Span = (top, 1 - top),
            Night = canvas.Find(NightBackground),
        });
        board.AddComponent<AudioSource>().Clip = RaceLook.Gong();
        var question = LookKit.Label(board, "题目", "", new Vector2(0, 390), new Vector2(740, 150), DoubleRace.QuestionFontSize, bold: true);
        question.Wrap = false;
        var box = LookKit.Panel(board, "答案框", new Vector2(0, 235), new Vector2(420, 130), Rgba.Hex("#F1F0FF"));
        box.Corners = Radii.All(36);
        box.BottomEdge = 0;
        box.ShadowBlur = 0;
        box.OutlineWidth = 6;
        box.OutlineColor = Palette.Violet.Faded(0.5f);
        box.RaycastTarget = false;
        var typed = LookKit.Label(board, "作答", "", new Vector2(0, 235), new Vector2(400, 120), 88, bold: true);
        typed.Wrap = false;
        MatchLook.Cross(board, "错误", new Vector2(290, 235), 110, Palette.Wrong).SetActive(false);
        MatchLook.Tick(board, "对勾", new Vector2(290, 235), 110, Palette.Right).SetActive(false);
        var keypad = LookKit.Child(board, "键盘", new Vector2(0, -200), new Vector2(700, 640));
        for (int i = 0; i < Keys.Length; i++)
        {
            string key = Keys[i];
            int row = i / 3, column = i % 3;
            bool wide = key == "0";
            float x = wide ? KeyGapX / 2 : (column - 1) * KeyGapX;
            var size = new Vector2(wide ? KeyWidth + KeyGapX : KeyWidth, KeyHeight);
            var colour = key == DeleteKey ? Palette.Pink : Palette.Violet;
            var button = LookKit.Button(keypad, key, key, new Vector2(x, 240 - row * KeyGapY), colour, size);
            button.GameObject.GetComponent<Image>()!.Corners = Radii.All(40);
            if (button.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.FontSize = key == DeleteKey ? 56 : 72;
            var o = button.GameObject;
            button.OnClick.AddListener(() => race.答题(o));
        }
    }

    // What an observer sees where the board would be: what is going on, and a way back.
    private static void BuildWatchCard(GameObject canvas, DoubleRace race)
    {
        // Stands at the board's position and is built after it, so it would be drawn over a board
        // that is still active.
        var card = LookKit.Panel(canvas, WatchCard, new Vector2(-730, 0), new Vector2(800, 700)).GameObject;
        LookKit.Label(card, "标题", "观战中", new Vector2(0, 220), new Vector2(700, 120), 88, bold: true, Palette.Violet);
        var line = LookKit.Label(card, "说明", "看看谁能坚持到最后！", new Vector2(0, 60), new Vector2(720, 140), 48);
        line.Wrap = true;
        var back = LookKit.Button(card, "回到大厅", "回到大厅", new Vector2(0, -200), Palette.Orange);
        back.OnClick.AddListener(race.回到大厅);
        card.SetActive(false);
    }

    private static void BuildPushButtons(GameObject canvas, DoubleRace race)
    {
        // With a width of 140 the button ends at 1167, just inside the canvas edge at 1170. The
        // pair lies 130 above and below the middle, leaving a gap of 60.
        var left = LookKit.Button(canvas, PushLeft, "←推", new Vector2(1097, 130), Palette.Orange, new Vector2(140, 200));
        left.OnClick.AddListener(race.向左推);
        var right = LookKit.Button(canvas, PushRight, "推→", new Vector2(1097, -130), Palette.Orange, new Vector2(140, 200));
        right.OnClick.AddListener(race.向右推);
        foreach (var b in new[] { left, right })
            if (b.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.FontSize = 48;
    }

    private static void BuildHealthBar(GameObject canvas, GameObject me)
    {
        // The constant needs its class name here, because HealthBar alone also names the component
        // added at the end of this method.
        var holder = LookKit.Panel(canvas, RacePaths.HealthBar, new Vector2(300, 475), new Vector2(760, 90));
        holder.Corners = Radii.All(45);
        holder.BottomEdge = 6;
        holder.RaycastTarget = false;
        var o = holder.GameObject;
        LookKit.Label(o, "标签", "生命", new Vector2(-290, 0), new Vector2(140, 70), 44, bold: true, Palette.Wrong);
        var track = LookKit.Child(o, "底", new Vector2(20, 0), new Vector2(420, 40)).AddComponent<Image>();
        track.Color = Rgba.Hex("#E3E1EA");
        track.Corners = Radii.All(20);
        track.RaycastTarget = false;
        // Lies exactly over the grey track. Filling horizontally cuts off part of the green, and
        // the track shows through where health is missing.
        var fill = LookKit.Child(o, "血", new Vector2(20, 0), new Vector2(420, 40)).AddComponent<Image>();
        fill.Color = Palette.Right;
        fill.Corners = Radii.All(20);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var number = LookKit.Label(o, "数值", "100", new Vector2(300, 0), new Vector2(120, 70), 48, bold: true);
        var bar = o.AddComponent<HealthBar>();
        // The bar gets its character and parts by reference, not by name, so the character must be
        // built before this method runs.
        bar.Character = me;
        bar.Fill = fill;
        bar.Number = number;
    }

    private static void BuildWaiting(GameObject canvas)
    {
        var panel = LookKit.Panel(canvas, InitialWaiting, new Vector2(367, -100), new Vector2(760, 220));
        panel.RaycastTarget = false;
        LookKit.Label(panel.GameObject, "Text", "准备出发…", Vector2.Zero, new Vector2(700, 120), 72, bold: true, Palette.Violet);
        // Unlike the end panels, this one is left active and pulses from the start.
        panel.GameObject.AddComponent<QuizGame.Client.content.Pulse>();
    }

    private static void BuildSounds(GameObject canvas)
    {
        var day = MatchLook.Sound(canvas, DayMusic, RaceLook.DayMusic());
        day.Loop = true;
        var night = MatchLook.Sound(canvas, NightMusic, RaceLook.NightMusic());
        night.Loop = true;
        MatchLook.Sound(canvas, Heartbeat, RaceLook.Heartbeat()).Loop = true;
        MatchLook.Sound(canvas, RacePaths.RightSound, MatchSounds.Race.Right());
        MatchLook.Sound(canvas, RacePaths.WrongSound, MatchSounds.Race.Wrong());
        MatchLook.Sound(canvas, RacePaths.CountdownTick, MatchSounds.Race.Tick());
    }

    private static void BuildDefeat(GameObject canvas, DoubleRace race)
    {
        // At y = 1200 and 720 high, the panel's lower edge is at 840, above the canvas top at 540.
        // Activating it is therefore not enough: it must also be moved into view.
        var dim = LookKit.Panel(canvas, Defeat, new Vector2(0, 1200), new Vector2(1100, 720));
        var panel = dim.GameObject;
        panel.AddComponent<AudioSource>().Clip = RaceLook.Defeat();
        MatchLook.Cross(panel, "叉", new Vector2(0, 220), 150, Palette.Wrong);
        LookKit.Label(panel, "标题", "输了", new Vector2(0, 70), new Vector2(900, 130), 96, bold: true, Palette.Wrong);
        LookKit.Label(panel, "说明", "别灰心，再来一局一定行！", new Vector2(0, -60), new Vector2(960, 80), 48);
        var back = LookKit.Button(panel, "回到大厅", "回到大厅", new Vector2(0, -220), Palette.Orange);
        back.OnClick.AddListener(race.回到大厅);
        panel.SetActive(false);
    }

    private static void BuildTie(GameObject canvas, DoubleRace race)
    {
        var panel = LookKit.Panel(canvas, Tie, new Vector2(0, 1200), new Vector2(1100, 720)).GameObject;
        LookKit.Label(panel, "标题", "平局！", new Vector2(0, 150), new Vector2(900, 130), 96, bold: true, Palette.Violet);
        LookKit.Label(panel, "说明", "你们同时倒下了，这局谁也没输！", new Vector2(0, 10), new Vector2(960, 80), 48);
        var back = LookKit.Button(panel, "回到大厅", "回到大厅", new Vector2(0, -200), Palette.Orange);
        back.OnClick.AddListener(race.回到大厅);
        panel.SetActive(false);
    }

    private static void BuildVictory(GameObject canvas, RaceKind kind)
    {
        var panel = LookKit.Panel(canvas, Victory, new Vector2(0, 1200), new Vector2(1400, 860)).GameObject;
        panel.AddComponent<AudioSource>().Clip = MatchSounds.Race.Fanfare();
        LookKit.Label(panel, "标题", "你赢了！", new Vector2(0, 350), new Vector2(1200, 110), 88, bold: true, Palette.Orange);
        if (kind != RaceKind.Simulated)
            LookKit.Label(panel, "金币", "+" + DoubleRace.Prize + " 金币", new Vector2(0, -370), new Vector2(900, 80), 56, bold: true, Rgba.Hex("#B8860B"));
        var clip = LookKit.Child(panel, ClipName, new Vector2(0, -10), new Vector2(1300, 620));
        var player = clip.AddComponent<VideoPlayer>();
        player.Clip = VictoryClip.Create();
        player.RaycastTarget = false;
        clip.SetActive(false);
        panel.SetActive(false);
    }
}
