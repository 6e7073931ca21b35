using System.Numerics;
using QuizGame.Client.home.effects;
using QuizGame.Client.match.content;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using static QuizGame.Client.match.tugofwar.TugOfWarPaths;

namespace QuizGame.Client.match.tugofwar.content;

/// <summary>The content of the single challenge: the rope picture on its field, the board, the message frame and the countdown.</summary>
public static class TugOfWarScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = NetClient.SingleChallengeScene;

    /// <summary>Local y of the picture; the field's marks stand under it.</summary>
    public const float PictureY = 700;

    /// <summary>Local y of buttons A, B and C.</summary>
    public static readonly float[] ButtonRows = [-215, -405, -595];

    /// <summary>Where the victory and defeat cards wait above the screen before they drop in.</summary>
    public const float CardsWaitAt = 2400;

    /// <summary>Centre, width and largest font size of an option's text, clear of its letter (left) and verdict mark (right).</summary>
    public const float OptionTextX = 20, OptionTextWidth = 585, OptionFontSize = 56;

    /// <summary>Largest font size of the question.</summary>
    public const float QuestionFontSize = 72;

    /// <summary>
    /// Indexed by option, like ButtonRows, so both need an entry for each name in Options.
    /// </summary>
    private static readonly Rgba[] LetterColours = [Palette.Orange, Palette.Pink, Palette.Violet];
    private static readonly Rgba RopeColour = Rgba.Hex("#C08A5B");

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        head_imagelist.AddTo(canvas);
        var control = scene.CreateRoot("控制");
        control.Tag = "control";

        BuildField(canvas).SetActive(false);
        BuildPicture(canvas);
        var title = LookKit.Label(canvas, InitialText, "拔河比赛", new Vector2(0, 1040), new Vector2(900, 110), 80, bold: true);
        title.ShadowBlur = 0;
        LookKit.Child(canvas, MyCharacter, Vector2.Zero, Vector2.Zero);
        var game = control.AddComponent<singlegamecontrol>();
        BuildBoard(canvas, game).SetActive(false);
        BuildScore(canvas).SetActive(false);
        BuildMessages(canvas, game);
        BuildCountdown(canvas).SetActive(false);
        var leave = LookKit.Button(canvas, LeaveRoomButton, "退出", new Vector2(-380, -1040), Palette.Violet, new Vector2(240, 140));
        leave.OnClick.AddListener(game.回到大厅);
        leave.GameObject.SetActive(false);
        // A player's way out, where the watcher's is; leaving loses the duel, so it asks first.
        LeaveMatchContent.Build(canvas, new Vector2(-380, -1040), game.回到大厅, LeaveMatchContent.ForfeitWarning);
    }

    private static GameObject BuildField(GameObject canvas)
    {
        var field = LookKit.Child(canvas, Background, Vector2.Zero, new Vector2(1080, 2340));
        var stands = Plain(field, "看台", new Vector2(0, 1010), new Vector2(1080, 320), Rgba.Hex("#B9A7FF"), 0);
        stands.Corners = new Radii(0, 0, 80, 80);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 11; i++)
            {
                Rgba[] shirts = [Palette.Orange, Palette.Pink, Palette.Camp2, Palette.Warning, Palette.Right];
                var fan = Plain(stands.GameObject, $"观众{row}-{i}", new Vector2(-500 + i * 100 + (row % 2) * 50, 90 - row * 80), new Vector2(62, 62),
                    shirts[(i + row) % shirts.Length], 31);
                fan.Round = true;
            }
        var grass = Plain(field, "草地带", new Vector2(0, PictureY - 40), new Vector2(1080, 420), Palette.Grass, 0);
        grass.Color2 = Rgba.Hex("#5FBF3F");
        grass.Gradient = GradientKind.Vertical;
        Plain(field, "中线", new Vector2(0, PictureY - 40), new Vector2(14, 380), Rgba.White.Faded(0.9f), 7);
        FinishMark(field, "对方终点", -序列化统一.DuelRules.DecidingOffset, Palette.Camp2);
        FinishMark(field, "我方终点", 序列化统一.DuelRules.DecidingOffset, Palette.Camp1);
        return field;
    }

    private static void FinishMark(GameObject field, string name, float x, Rgba colour)
    {
        var pole = Plain(field, name, new Vector2(x, PictureY - 40), new Vector2(12, 360), Rgba.White.Faded(0.75f), 6);
        // The flag points to the middle, clear of the puller standing just outside the mark.
        var flag = Plain(pole.GameObject, "旗", new Vector2(x > 0 ? -34 : 34, 150), new Vector2(64, 44), colour, 10);
        flag.BottomEdge = 0;
    }

    private static void BuildPicture(GameObject canvas)
    {
        // Everything that moves with the rope is a child of this object: the controller slides it
        // along x for each answer and tilts it slightly with the creaks.
        var picture = LookKit.Child(canvas, Picture, new Vector2(0, PictureY), new Vector2(1080, 420));
        // The whistle sits on the picture itself, not on a child: the ending plays this source and
        // then disables the sources of the children.
        picture.AddComponent<AudioSource>().Clip = TugOfWarSounds.Whistle();
        var rope = Plain(picture, Rope, new Vector2(0, -10), new Vector2(900, 28), RopeColour, 14).GameObject;
        // Twists run from -425 to 425 in steps of 50, which keeps them inside the rope's 900
        // width. As children of the rope they move with it.
        for (int i = 0; i < 18; i++)
        {
            var twist = Plain(rope, "纹" + i, new Vector2(-425 + i * 50, 0), new Vector2(10, 28), RopeColour.Darker(0.18f), 4);
            twist.GameObject.LocalEulerAngles = new Vector3(0, 0, 35);
        }
        // One source per variant on the same object; the controller picks one of the two at random
        // for each creak.
        rope.AddComponent<AudioSource>().Clip = TugOfWarSounds.Creak(0);
        rope.AddComponent<AudioSource>().Clip = TugOfWarSounds.Creak(1);
        // Hangs at the picture's middle, so its distance from the field's centre line shows who is
        // ahead.
        var ribbon = Plain(picture, "红绸", new Vector2(0, -60), new Vector2(40, 90), Palette.Wrong, 12);
        ribbon.BottomEdge = 0;
        Plain(picture, "红绸结", new Vector2(0, -12), new Vector2(54, 54), Palette.Wrong.Darker(0.1f), 27).Round = true;

        Puller(picture, "对方", -300, Palette.Camp2, facingRight: true);
        Puller(picture, "我方", 300, Palette.Camp1, facingRight: false);
        // A plain face under each avatar slot, for a puller whose picture is not known (a watcher's other player).
        Face(picture, "对方的脸", new Vector2(-300, 150));
        Face(picture, "我方的脸", new Vector2(300, 150));
        // Shown once a picture is known; the plain faces stand in until then.
        AvatarSlot(picture, OpponentAvatar, new Vector2(-300, 150)).SetActive(false);
        // Added after the plain faces at the same places and slightly larger, 150 against 140, so
        // an avatar covers its face once shown.
        AvatarSlot(picture, Avatar, new Vector2(300, 150)).SetActive(false);
        WrongBubble(picture, IWasWrong, new Vector2(300, 330));
        WrongBubble(picture, OpponentWasWrong, new Vector2(-300, 330));

        // An object without size that just holds sounds: two murmurs, of which the controller
        // starts one if it is not already playing.
        var crowd = LookKit.Child(picture, Crowd, Vector2.Zero, Vector2.Zero);
        crowd.AddComponent<AudioSource>().Clip = TugOfWarSounds.Crowd(0);
        crowd.AddComponent<AudioSource>().Clip = TugOfWarSounds.Crowd(1);
        MatchLook.Sound(picture, Heartbeat, TugOfWarSounds.Heartbeat());
        var panting = LookKit.Child(picture, Panting, Vector2.Zero, Vector2.Zero);
        // Three breaths, matching the count the controller passes when it draws one of them.
        for (int i = 0; i < 3; i++) panting.AddComponent<AudioSource>().Clip = TugOfWarSounds.Pant(i);
    }

    // A child leaning back on the rope: body, legs and arms reaching for it; the avatar is its head.
    private static void Puller(GameObject picture, string name, float x, Rgba shirt, bool facingRight)
    {
        float lean = facingRight ? 12 : -12;
        var figure = LookKit.Child(picture, name, new Vector2(x, 0), new Vector2(200, 300));
        figure.LocalEulerAngles = new Vector3(0, 0, lean);
        Plain(figure, "左脚", new Vector2(-34, -150), new Vector2(46, 90), Palette.Ink.Faded(0.85f), 20);
        Plain(figure, "右脚", new Vector2(34, -150), new Vector2(46, 90), Palette.Ink.Faded(0.85f), 20);
        var body = Plain(figure, "身体", new Vector2(0, -40), new Vector2(150, 180), shirt, 56);
        body.BottomEdge = 8;
        // Arm and hand point towards the middle of the rope: with a reach of 70 the arm spans 5 to
        // 135 from the body's centre and the hand sits at 122.5, over the arm's end.
        float reach = facingRight ? 70 : -70;
        var arm = Plain(figure, "手臂", new Vector2(reach, -10), new Vector2(130, 34), shirt.Darker(0.12f), 17);
        // Undoes the figure's lean, 12 - 12 = 0, so the arm stays level with the rope while the
        // body tilts.
        arm.GameObject.LocalEulerAngles = new Vector3(0, 0, -lean);
        Plain(figure, "手", new Vector2(reach * 1.75f, -20), new Vector2(46, 46), Rgba.Hex("#FFD9B8"), 23).Round = true;
    }

    private static void Face(GameObject picture, string name, Vector2 at)
    {
        // A radius of half the size makes a circle. Eyes and mouth are children, placed from the
        // face's centre.
        var face = Plain(picture, name, at, new Vector2(140, 140), Rgba.Hex("#FFD9B8"), 70);
        face.Round = true;
        face.OutlineWidth = 8;
        face.OutlineColor = Rgba.White;
        Plain(face.GameObject, "左眼", new Vector2(-26, 12), new Vector2(18, 24), Palette.Ink, 9).Round = true;
        Plain(face.GameObject, "右眼", new Vector2(26, 12), new Vector2(18, 24), Palette.Ink, 9).Round = true;
        Plain(face.GameObject, "嘴", new Vector2(0, -24), new Vector2(44, 14), Palette.Pink, 7);
    }

    private static GameObject AvatarSlot(GameObject picture, string name, Vector2 at)
    {
        var ring = LookKit.Child(picture, name, at, new Vector2(150, 150));
        var image = ring.AddComponent<Image>();
        image.Round = true;
        image.Color = Rgba.White;
        image.RaycastTarget = false;
        // Must be on the slot object itself: the controller looks the slot up by name and asks
        // that object for this component to load the picture.
        ring.AddComponent<show_HeadImage>();
        return ring;
    }

    private static void WrongBubble(GameObject picture, string name, Vector2 at)
    {
        var bubble = LookKit.Panel(picture, name, at, new Vector2(230, 110), Rgba.White);
        bubble.Corners = Radii.All(55);
        bubble.RaycastTarget = false;
        MatchLook.Cross(bubble.GameObject, "叉", new Vector2(-62, 0), 60, Palette.Wrong);
        LookKit.Label(bubble.GameObject, "Text", "答错", new Vector2(30, 0), new Vector2(130, 80), 44, bold: true, Palette.Wrong);
        // Hidden until a wrong answer is to be shown; the end of the pause hides this player's
        // bubble again.
        bubble.GameObject.SetActive(false);
    }

    private static GameObject BuildBoard(GameObject canvas, singlegamecontrol game)
    {
        var board = LookKit.Child(canvas, Board, Vector2.Zero, new Vector2(1080, 2340));
        var question = LookKit.Panel(board, Question, new Vector2(0, 150), new Vector2(980, 430));
        question.RaycastTarget = false;
        var text = LookKit.Label(question.GameObject, "Text", "", Vector2.Zero, new Vector2(880, 370), QuestionFontSize, bold: true);
        text.Wrap = true;
        for (int i = 0; i < Options.Length; i++) BuildOption(board, i, game);
        MatchLook.Sound(board, RightSound, TugOfWarSounds.Right());
        MatchLook.Sound(board, WrongSound, TugOfWarSounds.Wrong());
        MatchLook.Sound(board, Music, TugOfWarSounds.Background()).Loop = true;
        return board;
    }

    private static void BuildOption(GameObject board, int index, singlegamecontrol game)
    {
        var image = LookKit.Panel(board, Options[index], new Vector2(0, ButtonRows[index]), new Vector2(900, 160), Rgba.White);
        image.Corners = Radii.All(50);
        var o = image.GameObject;
        var letter = LookKit.Panel(o, "字母", new Vector2(-350, 0), new Vector2(124, 124), LetterColours[index]);
        letter.Corners = Radii.All(62);
        letter.BottomEdge = 6;
        letter.ShadowBlur = 0;
        letter.RaycastTarget = false;
        LookKit.Label(letter.GameObject, "Text", Options[index], Vector2.Zero, letter.GameObject.Size, 64, bold: true, Rgba.White);
        // Between the letter and the verdict mark, so a long option never runs into its tick.
        LookKit.Label(o, OptionText, "", new Vector2(OptionTextX, 0), new Vector2(OptionTextWidth, 140), OptionFontSize, bold: true).Wrap = true;
        MatchLook.Particles(o, Flash, Vector2.Zero, Palette.Warning, burst: 28, speed: 650, size: 26);
        var tick = MatchLook.Tick(o, OptionTick, new Vector2(380, 0), 110, Palette.Right);
        tick.SetActive(false);
        var cross = MatchLook.Cross(o, OptionCross, new Vector2(380, 0), 100, Palette.Wrong);
        cross.SetActive(false);
        var bounce = o.AddComponent<button_bubble_shake>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            bounce.按下(0);
            game.按下选项(o);
        });
        o.AddComponent(new KeyShortcut(Key.D1 + index, Key.A + index));
    }

    private static GameObject BuildScore(GameObject canvas)
    {
        var pill = LookKit.Panel(canvas, Score, new Vector2(0, -850), new Vector2(760, 160), Rgba.White);
        pill.Corners = Radii.All(80);
        pill.RaycastTarget = false;
        var lead = LookKit.Label(pill.GameObject, "Text", "平手", new Vector2(0, 22), new Vector2(700, 80), 60, bold: true, Palette.Violet);
        lead.ShadowBlur = 0;
        LookKit.Label(pill.GameObject, "规则", $"先领先 {序列化统一.DuelRules.WinningLead} 题就赢啦", new Vector2(0, -42), new Vector2(700, 50), 36);
        return pill.GameObject;
    }

    private static void BuildMessages(GameObject canvas, singlegamecontrol game)
    {
        var frame = LookKit.Child(canvas, Messages, Vector2.Zero, new Vector2(1080, 2340));

        // The pause panel covers exactly the three buttons, so the question stays readable above it.
        // Opaque, so the buttons under it do not show through.
        var pause = LookKit.Panel(frame, WrongPanel, new Vector2(0, ButtonRows[1]), new Vector2(980, 640), Rgba.White);
        var p = pause.GameObject;
        p.LocalScale = Vector3.Zero;
        p.AddComponent<AudioSource>().Clip = TugOfWarSounds.Tick();
        MatchLook.Cross(p, "叉", new Vector2(-300, 170), 130, Palette.Wrong);
        var heading = LookKit.Label(p, "标题", "答错啦", new Vector2(60, 170), new Vector2(560, 120), 88, bold: true, Palette.Wrong);
        heading.ShadowBlur = 0;
        LookKit.Label(p, "倒计时", "", new Vector2(0, -40), new Vector2(400, 240), 200, bold: true, Palette.Violet);
        LookKit.Label(p, "说明", "休息一下，马上就能继续答题", new Vector2(0, -230), new Vector2(880, 70), 44);

        var notice = LookKit.Panel(frame, PlayersOnly, new Vector2(0, ButtonRows[1]), new Vector2(800, 130), Palette.Ink.Faded(0.88f));
        notice.Corners = Radii.All(65);
        notice.RaycastTarget = false;
        LookKit.Label(notice.GameObject, "Text", "仅玩家可操作", Vector2.Zero, new Vector2(760, 110), 52, bold: true, Rgba.White);
        notice.GameObject.SetActive(false);

        BuildVictory(frame);
        BuildDefeat(frame, game);
    }

    private static void BuildVictory(GameObject frame)
    {
        var victory = Card(frame, Victory, "胜利！", Palette.Orange);
        victory.AddComponent<AudioSource>().Clip = TugOfWarSounds.Fanfare();
        var card = victory.Find("卡片")!;
        Trophy(card, new Vector2(0, 40));
        var coins = LookKit.Child(victory, "金币", new Vector2(0, -170), new Vector2(600, 130));
        var coin = Plain(coins, "币", new Vector2(-150, 0), new Vector2(110, 110), Palette.Warning, 55);
        coin.Round = true;
        coin.BottomEdge = 8;
        var rim = Plain(coin.GameObject, "圈", Vector2.Zero, new Vector2(72, 72), Rgba.Transparent, 36);
        rim.Round = true;
        rim.OutlineWidth = 7;
        rim.OutlineColor = Palette.Warning.Darker(0.2f);
        Plain(coin.GameObject, "竖", Vector2.Zero, new Vector2(12, 38), Palette.Warning.Darker(0.2f), 6);
        LookKit.Label(coins, "Text", $"+{singlegamecontrol.胜利金币} 金币", new Vector2(70, 0), new Vector2(360, 120), 72, bold: true, Palette.Ink);
        var video = LookKit.Child(victory, "普通的胜利", Vector2.Zero, new Vector2(1080, 2340));
        var player = video.AddComponent<VideoPlayer>();
        player.Clip = TugOfWarClips.Victory();
        player.RaycastTarget = false;
        video.SetActive(false);
    }

    private static void BuildDefeat(GameObject frame, singlegamecontrol game)
    {
        var defeat = Card(frame, Defeat, "差一点点！", Palette.Camp2);
        // On the ending's root, since the landing callback receives that object and plays its
        // source.
        defeat.AddComponent<AudioSource>().Clip = TugOfWarSounds.Defeat();
        var card = defeat.Find("卡片")!;
        LookKit.Label(card, "鼓励", "对手先领先了十题，下次加油！", new Vector2(0, 20), new Vector2(760, 160), 48).Wrap = true;
        var back = LookKit.Button(defeat, "回到大厅", "回到大厅", new Vector2(0, -200), Palette.Orange);
        back.OnClick.AddListener(game.回到大厅);
    }

    // A dimmed screen with a card, waiting above the screen until the ending drops it in.
    private static GameObject Card(GameObject frame, string name, string heading, Rgba colour)
    {
        // The root is as tall as the screen, 2340, so at 2400 its lower edge is at 1230, above the
        // screen's top at 1170. The ending activates it and moves its y to 0.
        var root = LookKit.Child(frame, name, new Vector2(0, CardsWaitAt), new Vector2(1080, 2340));
        // A child of the root, so the dimming drops in together with the card.
        Plain(root, "遮罩", Vector2.Zero, new Vector2(1080, 2340), Palette.Ink.Faded(0.45f), 0);
        var card = LookKit.Panel(root, "卡片", new Vector2(0, 80), new Vector2(880, 820), Rgba.White);
        var title = LookKit.Label(card.GameObject, "标题", heading, new Vector2(0, 300), new Vector2(800, 140), 96, bold: true, colour);
        title.ShadowBlur = 0;
        root.SetActive(false);
        return root;
    }

    private static void Trophy(GameObject card, Vector2 at)
    {
        var cup = LookKit.Child(card, "奖杯", at, new Vector2(300, 300));
        // The handles come before the bowl, which covers their inner part: they start 65 from the
        // centre and the bowl reaches 100.
        Plain(cup, "左耳", new Vector2(-110, 50), new Vector2(90, 90), Palette.Warning.Darker(0.1f), 45).Round = true;
        Plain(cup, "右耳", new Vector2(110, 50), new Vector2(90, 90), Palette.Warning.Darker(0.1f), 45).Round = true;
        var bowl = Plain(cup, "杯身", new Vector2(0, 50), new Vector2(200, 180), Palette.Warning, 0);
        bowl.Corners = new Radii(20, 20, 90, 90);
        bowl.BottomEdge = 8;
        Plain(cup, "杯脚", new Vector2(0, -70), new Vector2(50, 70), Palette.Warning.Darker(0.15f), 10);
        Plain(cup, "底座", new Vector2(0, -115), new Vector2(170, 44), Palette.Violet, 14).BottomEdge = 6;
        var star = LookKit.Label(cup, "星", "★", new Vector2(0, 55), new Vector2(120, 120), 90, bold: true, Rgba.White);
        star.ShadowBlur = 0;
    }

    private static GameObject BuildCountdown(GameObject canvas)
    {
        var countdown = LookKit.Child(canvas, Countdown, Vector2.Zero, new Vector2(1080, 2340));
        // Lets the controller fade clip and object as one over half a second; without this
        // component it switches the countdown off at once.
        countdown.AddComponent<CanvasGroup>();
        var video = countdown.AddComponent<VideoPlayer>();
        video.Clip = TugOfWarClips.Countdown();
        // The board shows while the clip fades out; a press must reach it already.
        video.RaycastTarget = false;
        return countdown;
    }

    /// <summary>
    /// The scene's basic coloured shape. It takes no presses, so decoration cannot block a button;
    /// callers adjust the returned image for round shapes, edges or gradients.
    /// </summary>
    private static Image Plain(GameObject parent, string name, Vector2 at, Vector2 size, Rgba colour, float radius)
    {
        var image = LookKit.Child(parent, name, at, size).AddComponent<Image>();
        image.Color = colour;
        image.Corners = Radii.All(radius);
        image.RaycastTarget = false;
        return image;
    }
}
