namespace QuizGame.Client.lobby.friends;

/// <summary>The names the friend controller and the lobby scene agree on.</summary>
public static class FriendPaths
{
    /// <summary>The envelope button and the envelope under the canvas, with its first sheet.</summary>
    public const string EnvelopeButton = "好友列表按钮", Envelope = "好友列表信封整体", EnvelopeDim = "信封背景", Paper = "paper";

    /// <summary>The rows of a sheet: friends, then opponents; each holds the entry template.</summary>
    public const string FriendRow = "一排", OpponentRow = "GameObject", Entry = "一个好友", Decoration = "小装饰", NoFriends = "还没有好友";

    /// <summary>The envelope's inside, its clipped window that slides the sheets, the row that holds them and the swipe hint.</summary>
    public const string Inside = "内容", Sheets = "纸张", SheetRow = "纸堆", SwipeHint = "提示", Tab = "切换", EnvelopeTitle = "标题";

    /// <summary>Children of an entry: backing pictures "1" to "7" under "底板", and its parts.</summary>
    public const string Backing = "底板", Avatar = "头像", Name = "名字", Invite = "邀请", Busy = "在忙", Offline = "离线", Unread = "打开";

    /// <summary>The option pop-up on a player and its button.</summary>
    public const string PlayerOptions = "大厅中对某玩家的详细选项", AddAsFriend = "加为好友", Block = "屏蔽";

    /// <summary>The recently-played list, its entry template and the entry's parts.</summary>
    public const string Recent = "最近玩过的玩家表", RecentDim = "最近玩过背景", NobodyYet = "还没有玩过的", RecentList = "列表", RecentEntry = "一个玩过的玩家", Nickname = "昵称", Title = "头衔", AddFriend = "加好友";

    /// <summary>The friend frames under "提示框" and their children.</summary>
    public const string Request = "添加好友", Refused = "拒绝添加", BusyFrame = "该玩家正忙", Content = "内容", Agree = "同意", Refuse = "拒绝";
}
