using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.lobby.rooms;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.content;

/// <summary>The dialog frames under "提示框", all inactive until a handler shows them.</summary>
internal static class LobbyFrames
{
    public static void Build(GameObject canvas, Lobby_net lobby)
    {
        var frames = LookKit.Child(canvas, "提示框", Vector2.Zero, new Vector2(1080, 2340));
        lobby.提示框 = frames;

        LookKit.Frame(frames, CaptainRule.Frame, "只有队长才能操作哦");
        LookKit.Frame(frames, "组队时不可操作", "组队的时候不能观察房间哦");
        var none = LookKit.Frame(frames, "无空余房间", "现在没有空房间，等一下再试试吧", closable: false);
        var noneClose = LookKit.Button(none.Find("卡片")!, "关闭", "知道了", new Vector2(0, -170), Palette.Violet, new Vector2(420, 150));
        noneClose.OnClick.AddListener(() => lobby.Stage.无空余房间(false));
        LookKit.Frame(frames, "该房间已满", "这个房间已经满啦");
        LookKit.Frame(frames, "队长离开了房间", "队长带着队伍离开了房间");
        LookKit.Frame(frames, "队长解散了队伍", "队长解散了队伍");
        LookKit.Frame(frames, "已在队伍中", "你已经在一支队伍里啦，先离开队伍再加入新的吧");
        LookKit.Frame(frames, "金币不足", "金币不够啦，去钓鱼或者答题赚金币吧");

        var add = LookKit.Frame(frames, "添加好友", "", closable: false, height: 720);
        var addCard = add.Find("卡片")!;
        LookKit.AvatarSlot(add, "头像", new Vector2(0, 290), 180);
        LookKit.Label(add, "内容", "", new Vector2(0, 110), new Vector2(780, 140), 48, bold: true);
        LookKit.Button(add, "同意", "同意", new Vector2(-200, -180), Palette.Right, new Vector2(360, 150));
        LookKit.Button(add, "拒绝", "拒绝", new Vector2(200, -180), Palette.Wrong, new Vector2(360, 150));
        addCard.Find("文字")!.SetActive(false);

        var refused = LookKit.Frame(frames, "拒绝添加", "");
        LookKit.Label(refused, "内容", "", new Vector2(0, 160), new Vector2(780, 140), 48, bold: true);
        LookKit.Frame(frames, "该玩家正忙", "这位小伙伴正在比赛中");

        var invite = LookKit.Frame(frames, "邀请加入", "邀请你加入队伍", height: 720);
        // The captain's ID is what the accept sends; the player sees the captain's face and name instead.
        var sender = LookKit.Label(invite, "发出消息的玩家名", "", new Vector2(0, 300), new Vector2(780, 90), 52, bold: true, Palette.Violet);
        sender.GameObject.SetActive(false);
        LookKit.AvatarSlot(invite, "头像", new Vector2(0, 330), 150);
        LookKit.Label(invite, "昵称", "", new Vector2(0, 215), new Vector2(780, 70), 48, bold: true, Palette.Violet);
        invite.Find("卡片/文字")!.LocalY = 70;
        LookKit.Button(invite.Find("卡片")!, "同意", "加入队伍", new Vector2(0, -70), Palette.Right, new Vector2(420, 150)).OnClick.AddListener(() => lobby.Invites.同意被邀请(sender));

        RoomInvitation(frames, "邀请加入房间", "邀请你进入房间", lobby);
        RoomInvitation(frames, "邀请加入挑战", "邀请你来挑战", lobby);
        LookKit.Frame(frames, "拒绝邀请", "对方没有接受邀请");
        var challenge = LookKit.Frame(frames, "发起挑战", "向你发起挑战！", height: 720);
        LookKit.AvatarSlot(challenge, "头像", new Vector2(0, 330), 150);
        LookKit.Label(challenge, "昵称", "", new Vector2(0, 215), new Vector2(780, 70), 48, bold: true, Palette.Orange);
        challenge.Find("卡片/文字")!.LocalY = 70;
        var accept = LookKit.Button(challenge.Find("卡片")!, "接受", "接受挑战", new Vector2(0, -70), Palette.Orange, new Vector2(420, 150));
        accept.OnClick.AddListener(() =>
        {
            challenge.SetActive(false);
            lobby.Stage.去往一个新房间();
        });
        LookKit.Frame(frames, "拒绝挑战", "对方没有接受挑战");
    }

    private static void RoomInvitation(GameObject frames, string name, string message, Lobby_net lobby)
    {
        var frame = LookKit.Frame(frames, name, message, height: 900);
        var card = frame.Find("卡片")!;
        card.Find("文字")!.LocalY = 130;
        LookKit.AvatarSlot(frame, "头像", new Vector2(0, 390), 180);
        LookKit.Label(frame, "房间名", "", new Vector2(-160, 110), new Vector2(460, 70), 40);
        LookKit.Label(frame, "阵营", "", new Vector2(240, 110), new Vector2(200, 70), 40);
        LookKit.Button(card, "同意", "进入房间", new Vector2(0, -120), Palette.Right, new Vector2(420, 150)).OnClick.AddListener(() => lobby.Stage.去往一个房间(frame));
        card.Find("关闭")!.LocalY = -310;
    }
}
