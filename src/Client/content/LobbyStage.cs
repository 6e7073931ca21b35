/*
 * Builds the stage panel with two camps that wait off to its sides, and stores the camps, their
 * player templates and four position markers on the lobby. Build makes the stage first because the
 * rest hangs under it. Camps and markers are both its children, so a marker's local position can
 * be given straight to a camp. Nothing here moves a camp; it starts where its rest marker stands.
 */
using System.Numerics;
using QuizGame.Client.lobby;
using QuizGame.Client.scenes;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.content;

/// <summary>The room stage: a soft stage panel and the two camp groups with their rest and entry positions.</summary>
internal static class LobbyStage
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var stage = LookKit.Panel(canvas, "舞台", new Vector2(0, 280), new Vector2(1000, 860), Rgba.White.Faded(0.55f));
        stage.BottomEdge = 0;
        stage.ShadowBlur = 0;
        var welcome = LookKit.Label(stage.GameObject, "欢迎", "选一个玩法，和小伙伴一起答题吧！", new Vector2(0, 40), new Vector2(900, 200), 52, bold: true, Palette.Ink);
        welcome.GameObject.AddComponent<Pulse>();
        var s = stage.GameObject;

        // A camp is 460 wide, so at x = -1100 its right edge is at -870, outside the stage, which
        // ends at -500. At the entry markers the camps span -480 to -20 and 20 to 480, both inside
        // with a gap of 40. The ±1100 values are repeated in the Camp calls below and must change
        // together.
        lobby.阵营1初始位置 = Position(s, "阵营1初始位置", new Vector2(-1100, 0), sounds: 2);
        lobby.阵营2初始位置 = Position(s, "阵营2初始位置", new Vector2(1100, 0), sounds: 2);
        lobby.阵营1进入位置 = Position(s, "阵营1进入位置", new Vector2(-250, 0), sounds: 0);
        lobby.阵营2进入位置 = Position(s, "阵营2进入位置", new Vector2(250, 0), sounds: 0);

        (lobby.阵营1, lobby.阵营1男玩家) = Camp(s, "1", new Vector2(-1100, 0), Palette.Camp1);
        (lobby.阵营2, lobby.阵营2男玩家) = Camp(s, "2", new Vector2(1100, 0), Palette.Camp2);
    }

    private static GameObject Position(GameObject stage, string name, Vector2 at, int sounds)
    {
        var o = LookKit.Child(stage, name, at, new Vector2(10, 10));
        // With sounds = 2 this attaches two sources, whose tones take 440 and 550 as their first
        // number; with 0 the marker stays silent.
        for (int i = 0; i < sounds; i++) o.AddComponent<AudioSource>().Clip = ToneSynth.Tone(name + i, 440 + i * 110, 0.2f, 330 + i * 110);
        return o;
    }

    /// <summary>
    /// Returns the camp, left active because its place already keeps it out of view, and its player
    /// template, which is inactive. The number goes into the object names, as in 阵营1男玩家.
    /// </summary>
    private static (GameObject Camp, GameObject Template) Camp(GameObject stage, string number, Vector2 at, Rgba colour)
    {
        var camp = LookKit.Panel(stage, "阵营" + number, at, new Vector2(460, 780), colour.Faded(0.35f));
        camp.BottomEdge = 0;
        var o = camp.GameObject;
        o.AddComponent<AudioSource>().Clip = ToneSynth.Tone("进场" + number, 523, 0.2f, 784);
        LookKit.Label(o, "我们", "我们", new Vector2(0, 330), new Vector2(400, 80), 56, bold: true, Rgba.White);
        LookKit.Label(o, "他们", "他们", new Vector2(0, 330), new Vector2(400, 80), 56, bold: true, Rgba.White);
        var players = LookKit.Child(o, "玩家们", new Vector2(0, -40), new Vector2(440, 620));

        var figure = LookKit.Panel(players, "阵营" + number + "男玩家", new Vector2(0, 200), new Vector2(420, 150));
        var f = figure.GameObject;
        ContentKit.AvatarSlot(f, "头像", new Vector2(-140, 0), 120);
        LookKit.Label(f, "昵称", "", new Vector2(50, 25), new Vector2(260, 60), 44, bold: true);
        LookKit.Label(f, "头衔", "", new Vector2(50, -35), new Vector2(260, 50), 36, colour: Palette.Violet);
        var message = ContentKit.RoundButton(f, "发消息", "聊", new Vector2(175, 0), Palette.Right, 140).GameObject;
        message.SetActive(false);
        var friend = ContentKit.RoundButton(f, "加好友", "+友", new Vector2(175, 0), Palette.Pink, 140).GameObject;
        friend.SetActive(false);
        f.SetActive(false);

        ContentKit.RoundButton(players, "阵营" + number + "的添加按钮", "+", new Vector2(0, -220), colour, 140);
        return (o, f);
    }
}
