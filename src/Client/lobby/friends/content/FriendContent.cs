using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.scenes;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.friends.content;

/// <summary>The friend envelope with its entry templates, the option pop-up on a player and the recently-played list.</summary>
internal static class FriendContent
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        lobby.好友列表按钮 = ContentKit.RoundButton(canvas, FriendPaths.EnvelopeButton, "好友", new Vector2(-400, -900), Palette.Right).GameObject;

        var envelope = LookKit.Panel(canvas, FriendPaths.Envelope, new Vector2(0, 100), new Vector2(1000, 1500), Rgba.Hex("#FFF4DE")).GameObject;
        envelope.AddComponent<AudioSource>().Clip = ToneSynth.Tone("信封", 659, 0.18f, 988);
        LookKit.Label(envelope, "标题", "我的好友", new Vector2(0, 660), new Vector2(700, 100), 72, bold: true, Palette.Orange);
        var paper = LookKit.Panel(envelope, FriendPaths.Paper, new Vector2(0, -40), new Vector2(920, 1260)).GameObject;
        var rowOfFriends = LookKit.Child(paper, FriendPaths.FriendRow, new Vector2(0, 480), new Vector2(880, 170));
        var friend = FriendEntry(rowOfFriends, FriendPaths.Entry);
        var opponents = LookKit.Child(paper, FriendPaths.OpponentRow, new Vector2(0, 280), new Vector2(880, 170));
        FriendEntry(opponents, FriendPaths.Entry);
        LookKit.Label(paper, "小装饰", "★", new Vector2(400, 580), new Vector2(80, 80), 56, colour: Palette.Warning);
        envelope.SetActive(false);
        lobby.好友列表信封整体 = envelope;
        lobby.paper = paper;
        lobby.一个好友模板 = friend;
        RecentlyPlayed(canvas, lobby);
    }

    private static GameObject FriendEntry(GameObject parent, string name)
    {
        var entry = LookKit.Panel(parent, name, Vector2.Zero, new Vector2(860, 160)).GameObject;
        var backing = LookKit.Child(entry, FriendPaths.Backing, Vector2.Zero, new Vector2(860, 160));
        Rgba[] colours = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Right, Palette.Camp1, Palette.Camp2, Palette.Warning];
        for (int i = 0; i < colours.Length; i++)
        {
            var b = LookKit.Panel(backing, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(860, 160), colours[i].Faded(0.35f));
            b.BottomEdge = 0;
            b.GameObject.SetActive(false);
        }
        ContentKit.AvatarSlot(entry, FriendPaths.Avatar, new Vector2(-340, 0), 120);
        LookKit.Label(entry, FriendPaths.Name, "", new Vector2(-60, 0), new Vector2(400, 80), 48, bold: true);
        ContentKit.RoundButton(entry, FriendPaths.Invite, "邀请", new Vector2(330, 0), Palette.Orange, 140).GameObject.SetActive(false);
        LookKit.Label(entry, FriendPaths.Busy, "在忙", new Vector2(330, 0), new Vector2(140, 70), 40, colour: Palette.Wrong).GameObject.SetActive(false);
        LookKit.Label(entry, FriendPaths.Offline, "离线", new Vector2(200, 0), new Vector2(140, 70), 40, colour: Palette.Ink.Faded(0.5f)).GameObject.SetActive(false);
        var marker = LookKit.Child(entry, FriendPaths.Unread, new Vector2(-280, 50), new Vector2(40, 40));
        var dot = marker.AddComponent<Image>();
        dot.Round = true;
        dot.Color = Palette.Wrong;
        dot.RaycastTarget = false;
        marker.AddComponent<Animator>().Enabled = false;
        entry.SetActive(false);
        return entry;
    }

    private static void RecentlyPlayed(GameObject canvas, Lobby_net lobby)
    {
        var popup = LookKit.Panel(canvas, FriendPaths.PlayerOptions, new Vector2(0, 300), new Vector2(360, 200)).GameObject;
        LookKit.Button(popup, FriendPaths.AddAsFriend, "加为好友", Vector2.Zero, Palette.Pink, new Vector2(320, 140));
        popup.SetActive(false);
        lobby.大厅中对某玩家的详细选项 = popup;

        var recent = LookKit.Panel(canvas, FriendPaths.Recent, new Vector2(0, 100), new Vector2(960, 1300)).GameObject;
        LookKit.Label(recent, "标题", "最近一起玩过", new Vector2(0, 560), new Vector2(700, 100), 64, bold: true);
        var recentList = LookKit.Child(recent, FriendPaths.RecentList, new Vector2(0, 300), new Vector2(900, 170));
        var entry = LookKit.Panel(recentList, FriendPaths.RecentEntry, Vector2.Zero, new Vector2(880, 160)).GameObject;
        ContentKit.AvatarSlot(entry, FriendPaths.Avatar, new Vector2(-350, 0), 120);
        LookKit.Label(entry, FriendPaths.Nickname, "", new Vector2(-80, 25), new Vector2(380, 60), 44, bold: true);
        LookKit.Label(entry, FriendPaths.Title, "", new Vector2(-80, -35), new Vector2(380, 50), 36, colour: Palette.Violet);
        ContentKit.RoundButton(entry, FriendPaths.AddFriend, "+友", new Vector2(340, 0), Palette.Pink, 140);
        entry.SetActive(false);
        recent.LocalScale = Vector3.Zero;
        lobby.最近玩过的玩家表_obj = recent;
        lobby.邀请列表中的一个实例 = entry;
    }
}
