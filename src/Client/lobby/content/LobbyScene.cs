using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Client.home.menu.content;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.chat.content;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.friends.content;
using QuizGame.Client.lobby.invitations;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.rooms.content;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.lobby.teams.content;
using QuizGame.Client.voice;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.content;

/// <summary>
/// The lobby scene "Lobby_Mobile": the home screen's sky, scenery and three pages (lobby chat, the main page, the
/// pond), the own avatar and the coin counter on top, the room stage and the three room buttons on the main page, the
/// mode chooser, the team, friend and chat panels and the dialog frames.
/// </summary>
public static class LobbyScene
{
    /// <summary>Builds the scene's content and hands the controller its references.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Background = Palette.SkyBottom;
        var canvas = LookKit.CanvasRoot(scene);
        var sky = HomeScene.BuildSky(canvas);
        LookKit.Cloud(canvas, "云1", new Vector2(-320, 720), 260);
        LookKit.Cloud(canvas, "云2", new Vector2(330, 820), 200);
        head_imagelist.AddTo(canvas);
        var home = HomeScene.BuildPages(new HomeHost(canvas, null, null), sky);

        var controller = scene.CreateRoot("Lobby_net");
        controller.Tag = "control";
        var lobby = new Lobby_net();
        var stage = new RoomStage();
        var requests = new RoomRequests();
        var watching = new ObservableRooms();
        var team = new TeamOperations();
        var chat = new ChatPages();
        var friends = new FriendList();

        TopBar(canvas, lobby);
        var title = LookKit.Label(canvas, "标题", "小小答题王", new Vector2(0, 790), new Vector2(900, 120), 84, bold: true, Palette.Violet);
        title.ShadowBlur = 6;
        LobbyStage.Build(canvas, stage);
        RoomButtons(canvas, lobby, stage);
        TeamContent.Build(canvas, team);
        FriendContent.Build(canvas, friends);
        ChatContent.Build(canvas, lobby, chat, home.ChatPage);
        ObservableList.Build(canvas, watching);
        WaitingIndicator.Build(canvas, lobby);
        // The pages replace the big stage panel: the camps stand on the main page itself, and a swipe there turns it.
        if (canvas.Find(RoomPaths.Stage)?.GetComponent<Image>() is { } stagePanel)
        {
            stagePanel.Color = Rgba.White.Faded(0);
            stagePanel.RaycastTarget = false;
        }
        HomeScene.FollowMainPageFading(home, canvas.Find(RoomPaths.Stage));
        HomeScene.FollowMainPage(home, title.GameObject, stage.创建房间按钮, stage.随机加入按钮,
            stage.查看可观察的房间, stage.退出房间的按钮, canvas.Find(TeamPaths.Panel), canvas.Find(TeamPaths.Page));
        HomeScene.BuildOverlays(new HomeHost(canvas, friends.好友列表按钮, lobby.语音输入按钮), home);
        // The menu's page turns set whom the public record button speaks to.
        if (lobby.语音输入按钮?.GetComponent<GetVoice>() is { } recorder) home.Menu.发送对象改变 += target => recorder.发送对象 = target;
        // The envelope, the recently-played list and the team page dim what is behind them, the page overlays included.
        foreach (var path in (string[])[FriendPaths.EnvelopeDim, FriendPaths.Envelope, FriendPaths.RecentDim, FriendPaths.Recent, TeamPaths.Page, TeamPaths.Panel])
            canvas.Find(path)?.SetAsLastSibling();
        // A friend's chat page opens over the home screen's overlays and the envelope, under the chooser and the dialog frames.
        chat.私聊列表?.SetAsLastSibling();
        // The room's waiting count stands on the sky too: dark ink on the night sky could not be read.
        foreach (var path in (string[])[LobbyPaths.Avatar + "/" + LobbyPaths.Nickname, RoomPaths.Stage + "/" + RoomPaths.Welcome, RoomPaths.Stage + "/" + RoomPaths.Waiting])
            if (canvas.Find(path)?.GetComponent<Text>() is { } onSky) sky.天空文字.Add(onSky);
        LobbyChooser.Build(canvas, lobby);
        LobbyFrames.Build(canvas, lobby);
        controller.AddComponent(lobby);
        controller.AddComponent(stage);
        controller.AddComponent(requests);
        controller.AddComponent(watching);
        controller.AddComponent(team);
        controller.AddComponent(friends);
        controller.AddComponent(new Invitations());
        controller.AddComponent(chat);
        scene.CreateRoot("lobby_UDP_update").AddComponent<lobby_UDP_update>();
    }

    private static void TopBar(GameObject canvas, Lobby_net lobby)
    {
        var avatar = LookKit.AvatarSlot(canvas, LobbyPaths.Avatar, new Vector2(-380, 1010), 220).GameObject;
        LookKit.Label(avatar, "昵称", "小朋友", new Vector2(0, -150), new Vector2(300, 70), 44, bold: true);
        lobby.玩家头像图片 = avatar;

        var coins = LookKit.Panel(canvas, LobbyPaths.Coins, new Vector2(290, 1010), new Vector2(400, 150)).GameObject;
        var icon = LookKit.Child(coins, "图标", new Vector2(-125, 0), new Vector2(110, 110)).AddComponent<Image>();
        icon.RaycastTarget = false;
        icon.Sprite = new Sprite("金币", 110, 110,
        [
            new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(110), Rgba.Hex("#FFC107")) { OutlineWidth = 6, OutlineColor = Rgba.Hex("#E0A000") },
            new SpriteShape(DrawKind.Ellipse, Vector2.Zero, new Vector2(70), Rgba.Hex("#FFD54F")) { OutlineWidth = 4, OutlineColor = Rgba.Hex("#E0A000") },
            new SpriteShape(DrawKind.Rect, new Vector2(0, 0), new Vector2(14, 40), Rgba.Hex("#E0A000")) { Corners = Radii.All(7) },
            new SpriteShape(DrawKind.Ellipse, new Vector2(-26, -26), new Vector2(18, 12), Rgba.White.Faded(0.8f)) { Rotation = -40 },
        ]);
        var amount = LookKit.Label(coins, LobbyPaths.Amount, "0", new Vector2(50, 0), new Vector2(240, 120), 80, bold: true, Palette.Ink);
        amount.Align = TextAlign.MiddleCenter;
        coins.AddComponent<AudioSource>().Clip = ToneSynth.Tone("金币", 988, 0.25f, 1319);
        lobby.金币 = coins;
    }

    private static void RoomButtons(GameObject canvas, Lobby_net lobby, RoomStage stage)
    {
        var create = LookKit.BouncingButton(canvas, RoomPaths.CreateButton, "创建房间", new Vector2(0, -250), Palette.Orange);
        create.OnClick.AddListener(() => lobby.房间操作("创建房间"));
        var join = LookKit.BouncingButton(canvas, RoomPaths.JoinButton, "随机加入", new Vector2(0, -450), Palette.Pink);
        join.OnClick.AddListener(() => lobby.房间操作("随机加入"));
        var watch = LookKit.BouncingButton(canvas, RoomPaths.WatchButton, "观察", new Vector2(0, -650), Palette.Violet);
        watch.OnClick.AddListener(() => lobby.房间操作("观察者"));
        stage.创建房间按钮 = create.GameObject.Parent;
        stage.随机加入按钮 = join.GameObject.Parent;
        stage.查看可观察的房间 = watch.GameObject.Parent;

        // Narrow enough to leave room for the record button that a team brings up beside it.
        var leave = LookKit.Button(canvas, RoomPaths.LeaveButton, "离开房间", new Vector2(0, -2300), Palette.Wrong, new Vector2(260, 150));
        if (leave.GameObject.Find("Text")?.GetComponent<Text>() is { } leaveLabel) leaveLabel.FontSize = 56;
        leave.OnClick.AddListener(stage.离开房间);
        stage.退出房间的按钮 = leave.GameObject;
    }
}
