namespace QuizGame.Client.lobby;

/// <summary>The names the lobby controller and the lobby scene agree on, beyond those of its parts.</summary>
public static class LobbyPaths
{
    /// <summary>The own avatar with its nickname, and the coin counter with its amount.</summary>
    public const string Avatar = "玩家头像图片", Nickname = "昵称", Coins = "金币", Amount = "数目";

    /// <summary>The chooser and its pages and scroller.</summary>
    public const string Chooser = "房间地图选择", CreatePage = "创建房间", JoinPage = "随机加入", Scroller = "切换齿轮";

    /// <summary>The parent of every dialog frame.</summary>
    public const string Frames = "提示框";

    /// <summary>The waiting indicator and its spinner picture.</summary>
    public const string Waiting = "等待图片", Spinner = "1";

    /// <summary>The red tip line that tells the player why a request went nowhere; it fades away by itself.</summary>
    public const string Tip = "提示文字";
}
