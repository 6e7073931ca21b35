using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.social;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom.content;

/// <summary>
/// The teacher's panel, laid over the lobby of a game that hosts a class: a card in the upper half (the lobby's room
/// buttons stay free below it) and, while it is closed, a small class button under the title.
/// </summary>
public static class TeacherPanelContent
{
    /// <summary>Children a row of the list.</summary>
    public const int PerRow = 4;

    /// <summary>Adds the panel to <paramref name="scene"/>'s canvas when its game hosts a class; otherwise adds nothing.</summary>
    public static void AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ClassroomHosting.Of(scene.Runtime) is null) return;
        var canvas = scene.Roots.FirstOrDefault(r => r.Name == "Canvas");
        if (canvas is null) return;
        var holder = LookKit.Child(canvas, ClassroomPaths.TeacherPanel, Vector2.Zero, new Vector2(1080, 2340));

        var card = LookKit.Panel(holder, "卡片", new Vector2(0, 350), new Vector2(1000, 960)).GameObject;
        LookKit.Label(card, ClassroomPaths.ClassName, "", new Vector2(-40, 395), new Vector2(760, 110), 68, bold: true, Palette.Violet);
        var close = LookKit.RoundButton(card, ClassroomPaths.Close, "×", new Vector2(420, 395), Palette.Wrong, 130);
        close.GameObject.AddComponent(KeyShortcut.Escape());
        LookKit.Label(card, "加入码标签", "加入码", new Vector2(-330, 250), new Vector2(220, 80), 44, bold: true);
        LookKit.Label(card, ClassroomPaths.JoinCode, "", new Vector2(90, 250), new Vector2(620, 190), 150, bold: true, Palette.Orange).ShadowBlur = 6;
        LookKit.Label(card, ClassroomPaths.Address, "", new Vector2(0, 125), new Vector2(920, 60), 36, colour: Palette.Ink.Faded(0.75f));
        LookKit.Label(card, ClassroomPaths.Count, "", new Vector2(0, 55), new Vector2(900, 70), 46, bold: true);

        var view = LookKit.Child(card, ClassroomPaths.Roster, new Vector2(0, -200), new Vector2(940, 420));
        view.AddComponent<RectClip>();
        var list = LookKit.Child(view, "列表", Vector2.Zero, new Vector2(940, 420));
        list.AddComponent(new StackLayout { Spacing = 6, Padding = 4 });
        view.AddComponent(new ScrollList { Content = list });
        var row = LookKit.Child(list, "一行", Vector2.Zero, new Vector2(920, 200));
        for (int i = 0; i < PerRow; i++)
        {
            var cell = LookKit.Child(row, "格" + i, new Vector2(-345 + i * 230, 0), new Vector2(220, 200));
            var avatar = LookKit.Child(cell, "头像", new Vector2(0, 35), new Vector2(120, 120)).AddComponent<Image>();
            avatar.Sprite = AvatarPictures.All[0];
            avatar.RaycastTarget = false;
            var nickname = LookKit.Label(cell, "昵称", "", new Vector2(0, -62), new Vector2(220, 76), 32, bold: true);
            nickname.Wrap = true;
        }
        row.SetActive(false);
        LookKit.Label(card, ClassroomPaths.Empty, "请小朋友们点「加入班级」，或者输入上面的加入码", new Vector2(0, -200), new Vector2(820, 160), 44, colour: Palette.Ink.Faded(0.6f));

        var reopen = LookKit.Button(holder, ClassroomPaths.ReopenButton, "班级", new Vector2(0, 645), Palette.Violet, new Vector2(300, 110));
        if (reopen.GameObject.Find("Text")?.GetComponent<Text>() is { } label) label.FontSize = 46;
        reopen.GameObject.SetActive(false);

        holder.AddComponent(new TeacherPanel { Card = card, ReopenButton = reopen.GameObject, RowTemplate = row });
    }
}
