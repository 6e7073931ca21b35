namespace QuizGame.Client.home.menu;

/// <summary>The names the home menu and its scene agree on; paths are relative to the canvas.</summary>
public static class MenuPaths
{
    /// <summary>The three-page pager, its moving content and its pages in order.</summary>
    public const string Pager = "滚动页", Content = "滚动页/Content";
    public static readonly string[] Pages = ["大厅页", "主页", "鱼塘"];

    /// <summary>The corner buttons: friends and opponents on the main page, settings and avatar at the pond.</summary>
    public const string Friends = "好友列表按钮", Opponents = "对手列表按钮", Settings = "设置按钮", Avatar = "头像按钮";

    /// <summary>The buttons that turn one page left or right, and the page dots.</summary>
    public const string PageLeft = "向左翻页", PageRight = "向右翻页", PageDots = "页码点";

    /// <summary>The view the pond pans and zooms to: the mount and, inside it, the camera.</summary>
    public const string ViewMount = "摄像机母件", Camera = "摄像机母件/主摄像机";

    /// <summary>The personal panel and its parts.</summary>
    public const string Panel = "个人面板", PanelAvatar = "个人面板/头像", PanelName = "个人面板/昵称", PanelTitle = "个人面板/当前头衔",
        PanelClose = "个人面板/关闭", Library = "个人面板/头衔库";

    /// <summary>The activation box and its parts.</summary>
    public const string ActivateBox = "激活头衔", BoxTitle = "激活头衔/卡片/标题", BoxContent = "激活头衔/卡片/内容",
        BoxConfirm = "激活头衔/卡片/确认", BoxCancel = "激活头衔/卡片/取消";

    /// <summary>Inside one title entry: the mark of the active title and the title's button.</summary>
    public const string EntryMark = "confirm", EntryButton = "按钮";
}
