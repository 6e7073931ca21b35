using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.scenes;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;


namespace QuizGame.Client.lobby.teams.content;

/// <summary>The lobby's team panel, the team page buttons and the member template; shown by the team controller.</summary>
internal static class TeamContent
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var panel = LookKit.Child(canvas, TeamPaths.Panel, new Vector2(0, -880), new Vector2(520, 170));
        ContentKit.AvatarSlot(panel, TeamPaths.Captain, new Vector2(-190, 0), 130).GameObject.SetActive(false);
        var content = LookKit.Child(panel, "ScrollView", new Vector2(70, 0), new Vector2(380, 150));
        LookKit.Child(content, "Content", Vector2.Zero, new Vector2(380, 150));
        lobby.队伍面板 = panel;

        // Found by name among the active objects and copied into the panel: kept active, far off the canvas.
        var templates = LookKit.Child(canvas, TeamPaths.Templates, new Vector2(0, 5000), new Vector2(10, 10));
        ContentKit.AvatarSlot(templates, TeamPaths.Member, Vector2.Zero, 110);

        var page = LookKit.Child(canvas, TeamPaths.Page, new Vector2(400, -900), new Vector2(180, 180));
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("组队", 587, 0.2f, 880);
        page.AddComponent<AudioSource>().Clip = ToneSynth.Tone("离队", 587, 0.2f, 392);
        ContentKit.RoundButton(page, TeamPaths.Create, "组队", Vector2.Zero, Palette.Orange);
        ContentKit.RoundButton(page, TeamPaths.Leave, "离队", Vector2.Zero, Palette.Wrong).GameObject.SetActive(false);

        var row = LookKit.Panel(canvas, TeamPaths.RoomMemberRow, new Vector2(0, -880), new Vector2(520, 170)).GameObject;
        ContentKit.AvatarSlot(row, TeamPaths.Captain, new Vector2(-190, 0), 130);
        row.SetActive(false);

    }
}
