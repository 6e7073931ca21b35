namespace QuizGame.Client.lobby.rooms;

/// <summary>The names the room components and the lobby scene agree on; paths are relative to the object named.</summary>
public static class RoomPaths
{
    /// <summary>The stage panel under the canvas, and its children.</summary>
    public const string Stage = "舞台", Welcome = "欢迎", Camp1 = "阵营1", Camp2 = "阵营2",
        Camp1Home = "阵营1初始位置", Camp2Home = "阵营2初始位置", Camp1Entry = "阵营1进入位置", Camp2Entry = "阵营2进入位置";

    /// <summary>Children of a camp: its two labels and the column of figures.</summary>
    public const string Us = "我们", Them = "他们", Figures = "玩家们";

    /// <summary>The figure templates and the add buttons in the columns.</summary>
    public const string Camp1Figure = "阵营1男玩家", Camp2Figure = "阵营2男玩家", Camp1Add = "阵营1的添加按钮", Camp2Add = "阵营2的添加按钮";

    /// <summary>Children of a figure.</summary>
    public const string Nickname = "昵称", Avatar = "头像", Title = "头衔", Message = "发消息", AddFriend = "加好友";

    /// <summary>The room buttons under the canvas; each holds its button as first child.</summary>
    public const string CreateButton = "创建房间按钮", JoinButton = "随机加入按钮", WatchButton = "查看可观察的房间", LeaveButton = "退出房间的按钮";

    /// <summary>The observable list, its entry template and the entry's label.</summary>
    public const string ObservableList = "可观察列表", ObservableEntry = "一个可观察的房间", EntryLabel = "Text";

    /// <summary>The room frames under "提示框".</summary>
    public const string NoFreeRoom = "无空余房间", RoomFull = "该房间已满", CaptainLeft = "队长离开了房间", NotInTeam = "组队时不可操作";
}
