using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.lobby.rooms.content;

/// <summary>The list of rooms that can be watched: one entry template with a picture per watchable mode.</summary>
internal static class ObservableList
{
    public static void Build(GameObject canvas, ObservableRooms watching)
    {
        var watchable = LookKit.Panel(canvas, RoomPaths.ObservableList, new Vector2(0, 100), new Vector2(960, 1300)).GameObject;
        LookKit.Label(watchable, "标题", "正在进行的比赛", new Vector2(0, 560), new Vector2(700, 100), 64, bold: true);
        var close = LookKit.RoundButton(watchable, "关闭", "×", new Vector2(400, 560), Palette.Wrong, 140);
        close.OnClick.AddListener(() => watching.Runtime.Tweens.Scale(watchable, 0f, 0.3f).OnComplete(() =>
        {
            watchable.SetActive(false);
            watching.关闭可观察房间列表();
        }));
        var rooms = LookKit.Child(watchable, "列表", new Vector2(0, -40), new Vector2(900, 1000));
        rooms.AddComponent(new FigureColumn { RowHeight = 180 });
        var room = LookKit.Button(rooms, RoomPaths.ObservableEntry, "", Vector2.Zero, Palette.Camp2, new Vector2(860, 160)).GameObject;
        room.Find("Text")!.LocalX = 80;
        room.AddComponent<AudioSource>();
        room.AddComponent<AudioSource>().Clip = ToneSynth.Tone("选中", 784, 0.15f, 1047);
        // One picture per mode that can be watched, named as the mode table says; colour and label are the look's.
        var looks = new Dictionary<string, (Rgba Colour, string Label)>
        {
            [RoomModes.单挑] = (Palette.Violet, "单挑"), [RoomModes.合作] = (Palette.Right, "合作"),
            [RoomModes.王国争霸] = (Palette.Orange, "争霸"), [RoomModes.五人赛跑] = (Palette.Camp1, "赛跑"),
        };
        foreach (var mode in ModeTable.All)
        {
            if (mode.ListPicture is not { } name) continue;
            var (colour, label) = looks.GetValueOrDefault(mode.Letter, (Palette.Camp2, mode.Title));
            var picture = LookKit.Panel(room, name, new Vector2(-200, 0), new Vector2(150, 120), colour);
            LookKit.Label(picture.GameObject, "Text", label, Vector2.Zero, new Vector2(140, 100), 40, bold: true, Rgba.White);
            picture.GameObject.SetActive(false);
        }
        room.SetActive(false);
        watchable.SetActive(false);
        LookKit.DimBehind(watchable);
        watching.可观察列表 = watchable;
        watching.一个可观察的房间 = room;
    }
}
