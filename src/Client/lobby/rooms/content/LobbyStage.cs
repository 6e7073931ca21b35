using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using static QuizGame.Client.lobby.rooms.RoomPaths;

namespace QuizGame.Client.lobby.rooms.content;

/// <summary>
/// The room stage: a soft stage panel and the two camp groups. At rest the camps wait just outside the screen; in a
/// room they slide in side by side in the upper half, and a single-camp room drops camp 1 into the lower half, clear
/// of the leave button.
/// </summary>
internal static class LobbyStage
{
    /// <summary>Diameter of the stage's round buttons: a child's fingertip needs 140.</summary>
    public const float RoomButtonSize = 140;

    /// <summary>Size of one camp group.</summary>
    public static readonly Vector2 CampSize = new(490, 630);

    // Stage-local positions. The stage spans y -820 to 720 on the canvas; the single-camp room puts camp 1 900 lower
    // than its entry position, so the entry row sits high enough for both.
    private const float StageY = -50;
    private const float EntryY = 450;
    private const float CampX = 255;
    private const float RestX = 1100;

    public static void Build(GameObject canvas, RoomStage lobby)
    {
        var stage = LookKit.Panel(canvas, Stage, new Vector2(0, StageY), new Vector2(1000, 1540), Rgba.White.Faded(0.45f));
        stage.BottomEdge = 0;
        stage.ShadowBlur = 0;
        var welcome = LookKit.Label(stage.GameObject, Welcome, "选一个玩法，和小伙伴一起答题吧！", new Vector2(0, 350), new Vector2(900, 200), 52, bold: true, Palette.Ink);
        welcome.GameObject.AddComponent<Pulse>();
        var s = stage.GameObject;
        // Between the camps' two rows, free in both stage layouts.
        LookKit.Label(s, RoomPaths.ModeName, "", new Vector2(0, 75), new Vector2(900, 100), 64, bold: true, Palette.Violet).GameObject.SetActive(false);
        LookKit.Label(s, RoomPaths.Waiting, "", new Vector2(0, -45), new Vector2(900, 80), 48, bold: true, Palette.Ink).GameObject.SetActive(false);

        lobby.阵营1初始位置 = Position(s, Camp1Home, new Vector2(-RestX, EntryY), sounds: 2);
        lobby.阵营2初始位置 = Position(s, Camp2Home, new Vector2(RestX, EntryY), sounds: 2);
        lobby.阵营1进入位置 = Position(s, Camp1Entry, new Vector2(-CampX, EntryY), sounds: 0);
        lobby.阵营2进入位置 = Position(s, Camp2Entry, new Vector2(CampX, EntryY), sounds: 0);

        (lobby.阵营1, lobby.阵营1男玩家) = Camp(s, "1", new Vector2(-RestX, EntryY), Palette.Camp1);
        (lobby.阵营2, lobby.阵营2男玩家) = Camp(s, "2", new Vector2(RestX, EntryY), Palette.Camp2);
    }

    private static GameObject Position(GameObject stage, string name, Vector2 at, int sounds)
    {
        var o = LookKit.Child(stage, name, at, new Vector2(10, 10));
        for (int i = 0; i < sounds; i++) o.AddComponent<AudioSource>().Clip = ToneSynth.Tone(name + i, 440 + i * 110, 0.2f, 330 + i * 110);
        return o;
    }

    private static (GameObject Camp, GameObject Template) Camp(GameObject stage, string number, Vector2 at, Rgba colour)
    {
        var camp = LookKit.Panel(stage, number == "1" ? Camp1 : Camp2, at, CampSize, colour.Faded(0.9f));
        var o = camp.GameObject;
        o.AddComponent<AudioSource>().Clip = ToneSynth.Tone("进场" + number, 523, 0.2f, 784);
        float labelY = CampSize.Y / 2 - 50;
        LookKit.Label(o, Us, "我们", new Vector2(0, labelY), new Vector2(400, 70), 52, bold: true, Rgba.White);
        LookKit.Label(o, Them, "他们", new Vector2(0, labelY), new Vector2(400, 70), 52, bold: true, Rgba.White);
        var players = LookKit.Child(o, Figures, new Vector2(0, -45), new Vector2(470, CampSize.Y - 120));
        // Rows tall enough for 140-unit buttons: a full cooperative camp (three rows, its add button hidden) still fits unshrunk.
        players.AddComponent(new FigureColumn { RowHeight = 160 });

        var figure = LookKit.Panel(players, number == "1" ? Camp1Figure : Camp2Figure, Vector2.Zero, new Vector2(470, 150));
        figure.ShadowBlur = 10;
        figure.ShadowOffset = new Vector2(0, 6);
        var f = figure.GameObject;
        LookKit.AvatarSlot(f, Avatar, new Vector2(-172, 0), 112);
        var nickname = LookKit.Label(f, Nickname, "", new Vector2(-12, 26), new Vector2(210, 56), 34, bold: true);
        nickname.Align = TextAlign.MiddleLeft;
        var title = LookKit.Label(f, Title, "", new Vector2(-12, -30), new Vector2(210, 46), 32, colour: Palette.Violet);
        title.Align = TextAlign.MiddleLeft;
        var message = LookKit.RoundButton(f, Message, "聊", new Vector2(160, 0), Palette.Right, RoomButtonSize).GameObject;
        message.SetActive(false);
        var friend = LookKit.RoundButton(f, AddFriend, "+友", new Vector2(160, 0), Palette.Pink, RoomButtonSize).GameObject;
        friend.SetActive(false);
        f.SetActive(false);

        LookKit.PlusButton(players, number == "1" ? Camp1Add : Camp2Add, Vector2.Zero, colour, RoomButtonSize);
        return (o, f);
    }
}
