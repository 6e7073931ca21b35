namespace QuizGame.Client.match.tugofwar;

/// <summary>The names the tug-of-war controller and its scene agree on; paths are relative to the root they name.</summary>
public static class TugOfWarPaths
{
    /// <summary>Scene roots under the canvas.</summary>
    public const string Board = "答题板", Background = "背景", Messages = "提示框", Countdown = "倒计时object",
        InitialText = "初始字符串", Picture = "拔河图", LeaveRoomButton = "退出房间按钮", MyCharacter = "我的角色";

    /// <summary>The lead in words under the board ("领先 2 题"), and its line of rules.</summary>
    public const string Score = "比分", ScoreText = "比分/Text";

    /// <summary>Board children: the question and the three options (each with a child "Text"), and the two verdict sounds.</summary>
    public const string Question = "题目", QuestionText = "题目/Text", RightSound = "正确音效", WrongSound = "错误音效",
        Music = "背景音乐";

    /// <summary>The option buttons, in board order.</summary>
    public static readonly string[] Options = ["A", "B", "C"];

    /// <summary>Children of an option: its label, the flash of a right answer, and the verdict marks.</summary>
    public const string OptionText = "Text", Flash = "一闪", OptionTick = "对勾", OptionCross = "叉";

    /// <summary>Message frame children.</summary>
    public const string WrongPanel = "答错啦", WrongCountdown = "答错啦/倒计时", PlayersOnly = "仅玩家可操作",
        Victory = "胜利", VictoryVideo = "胜利/普通的胜利", VictoryCoins = "胜利/金币", Defeat = "失败", DefeatBack = "失败/回到大厅";

    /// <summary>Picture children.</summary>
    public const string Avatar = "头像", OpponentAvatar = "对方头像", IWasWrong = "我答错了", OpponentWasWrong = "对方答错了",
        Rope = "绳子", Crowd = "人群", Heartbeat = "心跳", Panting = "喘气";
}
