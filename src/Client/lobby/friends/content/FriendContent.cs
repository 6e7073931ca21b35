using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.friends.content;

/// <summary>
/// The friend envelope with its sliding sheets and entry templates, the option pop-up on a player and the scrolling
/// recently-played list; the camps' "+" buttons open that list for their camp.
/// </summary>
internal static class FriendContent
{
    /// <summary>Width of one sheet in the envelope's sliding row.</summary>
    public const float SheetWidth = 1000;

    /// <summary>
    /// The envelope's size is divided by this and its inside is scaled by the inverse. At this
    /// scale a panel of about 1546 by 2318 appears as 1000 by 1500, and the inside comes out at
    /// 0.64701 × 1.5456 = 1. An envelope opened at another scale would show its content too large
    /// or too small.
    /// </summary>
    private const float OpenScale = 0.64701f;

    public static void Build(GameObject canvas, FriendList friends)
    {
        var open = LookKit.RoundButton(canvas, FriendPaths.EnvelopeButton, "好友", new Vector2(-400, -900), Palette.Right);
        open.OnClick.AddListener(() => friends.打开可用玩家列表("好友"));
        var sheets = open.GameObject.AddComponent<get_freind_info>();
        friends.好友列表按钮 = open.GameObject;

        var dim = LookKit.Child(canvas, FriendPaths.EnvelopeDim, Vector2.Zero, new Vector2(1080, 2340)).AddComponent<Image>();
        dim.Color = new Rgba(20, 20, 40, 110);
        dim.GameObject.SetActive(false);
        // The envelope opens at a fixed scale; its "内容" undoes it, so what is inside is laid out in canvas units.
        var envelope = LookKit.Panel(canvas, FriendPaths.Envelope, new Vector2(-1300, 60), new Vector2(1000, 1500) / OpenScale, Rgba.Hex("#FFE7B8")).GameObject;
        envelope.AddComponent<AudioSource>().Clip = ToneSynth.Tone("信封", 659, 0.18f, 988);
        var inside = LookKit.Child(envelope, FriendPaths.Inside, Vector2.Zero, new Vector2(1000, 1500));
        inside.LocalScale = new Vector3(1 / OpenScale, 1 / OpenScale, 1);
        LookKit.Label(inside, FriendPaths.EnvelopeTitle, "我的好友", new Vector2(0, 665), new Vector2(700, 100), 72, bold: true, Palette.Orange);
        var close = LookKit.RoundButton(inside, "收起", "×", new Vector2(410, 665), Palette.Wrong, 140);
        close.OnClick.AddListener(() => friends.收起好友或者对手("好友"));
        var tab = LookKit.RoundButton(inside, FriendPaths.Tab, "对手", new Vector2(-410, 665), Palette.Violet, 140);
        tab.OnClick.AddListener(() => friends.切换好友或者对手(!friends.显示对手中));
        LookKit.Label(inside, FriendPaths.SwipeHint, "左右滑动翻页", new Vector2(0, -690), new Vector2(600, 60), 36, colour: Palette.Ink.Faded(0.6f));

        var window = LookKit.Child(inside, FriendPaths.Sheets, new Vector2(0, -20), new Vector2(SheetWidth, 1280));
        window.AddComponent<RectClip>();
        var row = LookKit.Child(window, FriendPaths.SheetRow, new Vector2(0, -228.21f), new Vector2(SheetWidth, 1280));
        var pager = window.AddComponent<HorizontalPager>();
        pager.Content = row;
        pager.PanelWidth = SheetWidth;
        pager.AnySwipeTurns = true;
        sheets.Pager = pager;

        var paper = LookKit.Panel(row, FriendPaths.Paper, new Vector2(0, 228.21f), new Vector2(940, 1260)).GameObject;
        var rowOfFriends = LookKit.Child(paper, FriendPaths.FriendRow, Vector2.Zero, new Vector2(900, 1240));
        rowOfFriends.AddComponent(new StackLayout { Spacing = 12, Padding = 10, FitContent = false });
        var friend = FriendEntry(rowOfFriends);
        var opponents = LookKit.Child(paper, FriendPaths.OpponentRow, Vector2.Zero, new Vector2(900, 1240));
        opponents.AddComponent(new StackLayout { Spacing = 12, Padding = 10, FitContent = false });
        FriendEntry(opponents);
        opponents.SetActive(false);
        LookKit.Label(paper, FriendPaths.NoFriends, "还没有好友哦，在房间里点“+友”交个朋友吧", new Vector2(0, 0), new Vector2(760, 200), 48, bold: true, Palette.Ink.Faded(0.6f)).GameObject.SetActive(false);
        LookKit.Label(paper, FriendPaths.Decoration, "★", new Vector2(430, 590), new Vector2(70, 70), 56, colour: Palette.Warning);
        envelope.LocalScale = Vector3.Zero;
        friends.好友列表信封整体 = envelope;
        friends.paper = paper;
        friends.一个好友模板 = friend;
        RecentlyPlayed(canvas, friends);
        for (int camp = 1; camp <= 2; camp++)
        {
            string which = camp.ToString(System.Globalization.CultureInfo.InvariantCulture);
            canvas.Find($"舞台/阵营{which}/玩家们/阵营{which}的添加按钮")?.GetComponent<Button>()?.OnClick.AddListener(() => friends.打开最近玩过的玩家表(which));
        }
    }

    private static GameObject FriendEntry(GameObject parent)
    {
        var entry = LookKit.Panel(parent, FriendPaths.Entry, Vector2.Zero, new Vector2(880, 162)).GameObject;
        var backing = LookKit.Child(entry, FriendPaths.Backing, Vector2.Zero, new Vector2(880, 162));
        Rgba[] colours = [Palette.Orange, Palette.Pink, Palette.Violet, Palette.Right, Palette.Camp1, Palette.Camp2, Palette.Warning];
        for (int i = 0; i < colours.Length; i++)
        {
            var b = LookKit.Panel(backing, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(880, 162), colours[i].Faded(0.35f));
            b.BottomEdge = 0;
            b.ShadowBlur = 0;
            b.GameObject.SetActive(false);
        }
        LookKit.AvatarSlot(entry, FriendPaths.Avatar, new Vector2(-350, 0), 130);
        var name = LookKit.Label(entry, FriendPaths.Name, "", new Vector2(-40, 0), new Vector2(440, 80), 48, bold: true);
        name.Align = TextAlign.MiddleLeft;
        LookKit.RoundButton(entry, FriendPaths.Invite, "邀请", new Vector2(350, 0), Palette.Orange, 140).GameObject.SetActive(false);
        LookKit.Label(entry, FriendPaths.Busy, "在忙", new Vector2(340, 0), new Vector2(160, 80), 44, bold: true, Palette.Wrong).GameObject.SetActive(false);
        LookKit.Label(entry, FriendPaths.Offline, "离线", new Vector2(340, 0), new Vector2(160, 80), 44, bold: true, Palette.Ink.Faded(0.5f)).GameObject.SetActive(false);
        var marker = LookKit.Child(entry, FriendPaths.Unread, new Vector2(-295, 50), new Vector2(44, 44));
        var dot = marker.AddComponent<Image>();
        dot.Round = true;
        dot.Color = Palette.Wrong;
        dot.RaycastTarget = false;
        var animator = marker.AddComponent<Animator>();
        animator.DefaultClip = UnreadPulse();
        animator.Enabled = false;
        entry.SetActive(false);
        return entry;
    }

    // The unread marker beats: it swells and settles once every 0.8 s.
    private static AnimationClip UnreadPulse() =>
        new("打开", 0.8f, loop: true, static (o, t) => o.LocalScale = new Vector3(1 + 0.3f * MathF.Sin(MathF.PI * t / 0.8f)));

    private static void RecentlyPlayed(GameObject canvas, FriendList friends)
    {
        var popup = LookKit.Panel(canvas, FriendPaths.PlayerOptions, new Vector2(0, 300), new Vector2(400, 380)).GameObject;
        // Each copy gets its buttons' handlers when it pops up.
        LookKit.Button(popup, FriendPaths.AddAsFriend, "加为好友", new Vector2(0, 85), Palette.Pink, new Vector2(340, 150));
        LookKit.Button(popup, FriendPaths.Block, "屏蔽", new Vector2(0, -95), Palette.Ink.Faded(0.7f), new Vector2(340, 150));
        popup.SetActive(false);
        friends.大厅中对某玩家的详细选项 = popup;

        var recentDim = LookKit.Child(canvas, FriendPaths.RecentDim, Vector2.Zero, new Vector2(1080, 2340)).AddComponent<Image>();
        recentDim.Color = new Rgba(20, 20, 40, 110);
        recentDim.GameObject.SetActive(false);
        var recent = LookKit.Panel(canvas, FriendPaths.Recent, new Vector2(0, 100), new Vector2(960, 1300)).GameObject;
        LookKit.Label(recent, FriendPaths.NobodyYet, "还没有一起玩过的小伙伴，先去玩一局吧", new Vector2(0, 100), new Vector2(800, 200), 48, bold: true, Palette.Ink.Faded(0.6f)).GameObject.SetActive(false);
        LookKit.Label(recent, "标题", "最近一起玩过", new Vector2(0, 560), new Vector2(700, 100), 64, bold: true, Palette.Violet);
        var close = LookKit.RoundButton(recent, "收起", "×", new Vector2(400, 560), Palette.Wrong, 140);
        close.OnClick.AddListener(() => friends.最近玩过的玩家表(false));
        var view = LookKit.Child(recent, "视窗", new Vector2(0, -50), new Vector2(900, 1080));
        view.AddComponent<RectClip>();
        var recentList = LookKit.Child(view, FriendPaths.RecentList, Vector2.Zero, new Vector2(900, 1080));
        recentList.AddComponent(new StackLayout { Spacing = 14, Padding = 8 });
        view.AddComponent(new ScrollList { Content = recentList });
        var entry = LookKit.Panel(recentList, FriendPaths.RecentEntry, Vector2.Zero, new Vector2(880, 170)).GameObject;
        LookKit.AvatarSlot(entry, FriendPaths.Avatar, new Vector2(-350, 0), 130);
        var nickname = LookKit.Label(entry, FriendPaths.Nickname, "", new Vector2(-100, 28), new Vector2(340, 60), 44, bold: true);
        nickname.Align = TextAlign.MiddleLeft;
        var title = LookKit.Label(entry, FriendPaths.Title, "", new Vector2(-100, -36), new Vector2(340, 50), 36, colour: Palette.Violet);
        title.Align = TextAlign.MiddleLeft;
        LookKit.RoundButton(entry, FriendPaths.AddFriend, "+友", new Vector2(180, 0), Palette.Pink, 140);
        LookKit.RoundButton(entry, FriendPaths.Invite, "邀请", new Vector2(350, 0), Palette.Orange, 140);
        entry.SetActive(false);
        recent.LocalScale = Vector3.Zero;
        friends.最近玩过的玩家表_obj = recent;
        friends.邀请列表中的一个实例 = entry;
    }
}
