using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Client.match.content;
using QuizGame.Client.voice;
using QuizGame.Client.voice.content;
using QuizGame.Client.social;
using QuizGame.Engine.Host;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using static QuizGame.Client.match.cooperative.QuizBoardPaths;

namespace QuizGame.Client.match.cooperative.content;

/// <summary>The content of the cooperative quiz scene: the board, the heads row, the wrong-answer panel, sounds and fireworks.</summary>
public static class CooperativeQuizScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = NetClient.CooperativeScene;

    /// <summary>Local y of buttons A, B and C on the three-button board (A to C move up on the four-button board).</summary>
    public static readonly float[] ButtonRows = [-90, -300, -510];

    /// <summary>Local y of button D.</summary>
    public const float FourthRow = -660;

    /// <summary>The question panel's centre and height; the wrong-answer panel stays below its bottom edge.</summary>
    public const float QuestionY = 390, QuestionHeight = 560;

    /// <summary>The wrong-answer panel's centre and height.</summary>
    public const float WrongPanelY = -380, WrongPanelHeight = 900;

    /// <summary>Centre, width and largest font size of an option's text, clear of its letter (left) and verdict mark (right).</summary>
    public const float OptionTextX = 17, OptionTextWidth = 550, OptionFontSize = 56;

    private static readonly Rgba[] LetterColours = [Palette.Orange, Palette.Pink, Palette.Violet, Rgba.Hex("#4FC3F7")];

    /// <summary>Builds the scene into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        LookKit.Sky(canvas);
        head_imagelist.AddTo(canvas);
        var camera = LookKit.Child(canvas, "Main Camera", Vector2.Zero, Vector2.Zero);
        camera.Tag = VoicePaths.MainCameraTag;

        BuildProgress(canvas);
        var board = LookKit.Child(canvas, Board, Vector2.Zero, new Vector2(1080, 2340));
        var control = scene.CreateRoot("控制");
        control.Tag = "control";
        var quiz = control.AddComponent<Mul_control>();

        BuildQuestion(board);
        for (int i = 0; i < Options.Length; i++) BuildOption(board, i, quiz);
        // Heads jump onto the buttons, so the row comes after them; the wrong-answer panel comes after the row.
        var heads = LookKit.Child(board, Heads, new Vector2(0, 840), new Vector2(1080, 220));
        BuildWrongPanel(board);
        BuildSounds(board);
        BuildFireworks(board);
        MatchLook.Head(heads, HeadTemplate, Vector2.Zero).SetActive(false);
        BuildControls(canvas, quiz);
        BuildBanner(canvas);
    }

    private static void BuildBanner(GameObject canvas)
    {
        var banner = LookKit.Panel(canvas, SuccessBanner, new Vector2(0, 150), new Vector2(900, 520), Palette.Warning);
        banner.Corners = Radii.All(60);
        banner.BottomEdge = 12;
        banner.RaycastTarget = false;
        var o = banner.GameObject;
        MatchLook.Tick(o, "对勾", new Vector2(0, 150), 150, Rgba.White);
        var title = LookKit.Label(o, BannerTitle, "通关啦", new Vector2(0, 10), new Vector2(820, 130), 96, bold: true, Rgba.White);
        title.ShadowBlur = 6;
        LookKit.Label(o, BannerCoins, "", new Vector2(0, -150), new Vector2(820, 110), 64, bold: true, Palette.Ink);
        o.SetActive(false);
    }

    private static void BuildProgress(GameObject canvas)
    {
        var row = LookKit.Child(canvas, Progress, new Vector2(0, 1060), new Vector2(700, 90));
        for (int i = 0; i < Mul_control.过关题数; i++)
        {
            var slot = LookKit.Child(row, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-300 + i * 120, 0), new Vector2(84, 84));
            var dot = slot.AddComponent<Image>();
            dot.Round = true;
            dot.Color = Rgba.White.Faded(0.7f);
            dot.RaycastTarget = false;
            var star = MatchLook.Tick(slot, "星", Vector2.Zero, 64, Palette.Right);
            var fill = star.AddComponent<Image>();
            fill.Round = true;
            fill.Color = Palette.Warning;
            fill.RaycastTarget = false;
            star.Size = new Vector2(84, 84);
            star.SetActive(false);
        }
    }

    private static void BuildQuestion(GameObject board)
    {
        var panel = LookKit.Panel(board, "题目", new Vector2(0, QuestionY), new Vector2(980, QuestionHeight));
        panel.RaycastTarget = false;
        var text = LookKit.Label(panel.GameObject, "Text", "", Vector2.Zero, new Vector2(880, 480), 80, bold: true);
        text.Wrap = true;
        MatchLook.Particles(panel.GameObject, "爆炸", Vector2.Zero, Palette.Orange, burst: 40, speed: 900, size: 30);
        MatchLook.Particles(panel.GameObject, "星星", new Vector2(0, -260), Palette.Warning, burst: 6, rate: 40, speed: 250, size: 34);
        MatchLook.Particles(panel.GameObject, "开心", new Vector2(0, 200), Palette.Pink, burst: 30, speed: 600, size: 24);
        var tick = MatchLook.Tick(panel.GameObject, "对勾", new Vector2(380, 210), 200, Palette.Right);
        tick.SetActive(false);
    }

    private static void BuildOption(GameObject board, int index, Mul_control quiz)
    {
        float y = index < 3 ? ButtonRows[index] : FourthRow;
        var image = LookKit.Panel(board, Options[index], new Vector2(0, y), new Vector2(880, 170), Rgba.White);
        image.Corners = Radii.All(50);
        var o = image.GameObject;
        var letter = LookKit.Panel(o, "字母", new Vector2(-340, 0), new Vector2(130, 130), LetterColours[index]);
        letter.Corners = Radii.All(65);
        letter.BottomEdge = 6;
        letter.ShadowBlur = 0;
        letter.RaycastTarget = false;
        LookKit.Label(letter.GameObject, "Text", ((char)('A' + index)).ToString(), Vector2.Zero, letter.GameObject.Size, 64, bold: true, Rgba.White);
        // Between the letter and the verdict mark, so a long option never runs into its tick.
        LookKit.Label(o, "Text", "", new Vector2(OptionTextX, 0), new Vector2(OptionTextWidth, 150), OptionFontSize, bold: true).Wrap = true;
        MatchLook.Tick(o, VerdictRight, new Vector2(360, 0), 110, Rgba.White).SetActive(false);
        MatchLook.Cross(o, VerdictWrong, new Vector2(360, 0), 90, Rgba.White).SetActive(false);
        o.AddComponent<OptionButtonRest>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => quiz.按下选项(o));
        o.AddComponent(new KeyShortcut(Key.D1 + index, Key.A + index));
        if (index == 3) o.SetActive(false);
    }

    private static void BuildWrongPanel(GameObject board)
    {
        // Below the question panel, so the question stays readable while the pause runs.
        var panel = LookKit.Panel(board, WrongPanel, new Vector2(0, WrongPanelY), new Vector2(980, WrongPanelHeight));
        var o = panel.GameObject;
        o.LocalScale = Vector3.Zero;
        MatchLook.Cross(o, "叉", new Vector2(0, 320), 150, Palette.Wrong);
        var explanation = LookKit.Label(o, "解释", "", new Vector2(0, 60), new Vector2(860, 330), 48);
        explanation.Wrap = true;
        LookKit.Label(o, "倒计时", "", new Vector2(0, -290), new Vector2(400, 240), 180, bold: true, Palette.Wrong);
        MatchLook.Particles(o, "尴尬", new Vector2(0, 320), Palette.Violet, burst: 24, speed: 350, size: 28);
    }

    private static void BuildSounds(GameObject board)
    {
        var set = MatchSounds.Cooperative;
        var sounds = LookKit.Child(board, RightSounds, Vector2.Zero, Vector2.Zero);
        sounds.AddComponent<QuizGame.Engine.Audio.AudioSource>().Clip = set.Right();
        MatchLook.Sound(board, WrongSound, set.Wrong());
        MatchLook.Sound(board, CountdownTick, set.Tick());
        MatchLook.Sound(board, PressSound, ToneSynth.Tone("木板", 220, 0.1f, 180, 0.45f));
        MatchLook.Sound(board, ReadyVoice, SoundKit.Phrase("ready", SoundKit.Bell, [new(0, 784, 0.25f, 0.7f), new(0.18, 1047, 0.4f, 0.8f)], SoundKit.Peak * 0.7f));
        MatchLook.Sound(board, StartBell, SoundKit.Phrase("铃铛", SoundKit.Bell, [new(0, 1319, 0.9f)], SoundKit.Peak * 0.7f));
        MatchLook.Sound(board, SuccessSound, set.Fanfare());
        MatchLook.Sound(board, Background, set.Background()).Loop = true;
    }

    private static void BuildFireworks(GameObject board)
    {
        var holder = LookKit.Child(board, Fireworks, Vector2.Zero, Vector2.Zero);
        Rgba[] colours = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Warning];
        for (int i = 0; i < colours.Length; i++)
        {
            var emitter = MatchLook.Particles(holder, "烟花" + i, Vector2.Zero, colours[i], burst: 48, speed: 700, size: 22);
            emitter.Lifetime = 1.2f;
            emitter.GameObject.AddComponent<QuizGame.Engine.Audio.AudioSource>().Clip = ToneSynth.Tone("烟花", 300 + 120 * i, 0.5f, 900);
        }
    }

    private static void BuildControls(GameObject canvas, Mul_control quiz)
    {
        var leaveRoom = LookKit.Button(canvas, LeaveRoomButton, "退出", new Vector2(-380, -1040), Palette.Violet, new Vector2(240, 140));
        leaveRoom.OnClick.AddListener(quiz.回到大厅);
        leaveRoom.GameObject.SetActive(false);
        // The match's record button speaks to the room.
        VoiceContent.RecordButton(canvas, VoiceButton, "语音", new Vector2(380, -1040), Palette.Orange, "房间", diameter: 150);
        // Leaving gives up the quiz for this child alone, so the button asks first; the others play on. Its question
        // comes last, over every other control.
        LeaveMatchContent.Build(canvas, new Vector2(-380, -1040), quiz.回到大厅, LeaveMatchContent.TeamWarning);
    }

}
