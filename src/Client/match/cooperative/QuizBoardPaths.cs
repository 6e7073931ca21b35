namespace QuizGame.Client.match.cooperative;

/// <summary>The names the cooperative quiz controller and its scene agree on; board paths are relative to the board root.</summary>
public static class QuizBoardPaths
{
    /// <summary>Scene roots under the canvas; the heads row sits inside the board, drawn before the wrong-answer panel.</summary>
    public const string Board = "题板与选项", Heads = "房间里的玩家们", VoiceButton = "语音输入按钮", LeaveRoomButton = "退出房间按钮",
        LeaveButton = LeaveMatch.Button, Progress = "进度";

    /// <summary>The head template under the heads row.</summary>
    public const string HeadTemplate = PlayerHead.Template;

    /// <summary>Question panel and its effects.</summary>
    public const string QuestionText = "题目/Text", Burst = "题目/爆炸", Stars = "题目/星星", Joy = "题目/开心", Tick = "题目/对勾";

    /// <summary>The option buttons, in board order.</summary>
    public static readonly string[] Options = ["选项A", "选项B", "选项C", "选项D"];

    /// <summary>Marks inside each option button that show the verdict on the pressed one.</summary>
    public const string VerdictRight = "判对", VerdictWrong = "判错";

    /// <summary>The name of the message that tells an arriving observer the room's right answers so far.</summary>
    public const string RightCountMessage = "正确的题数";

    /// <summary>The wrong-answer panel and its parts.</summary>
    public const string WrongPanel = "答错啦", Explanation = "答错啦/解释", Countdown = "答错啦/倒计时", Awkward = "答错啦/尴尬";

    /// <summary>The holder of the right-answer sound.</summary>
    public const string RightSounds = "答对时音效";

    /// <summary>Single sounds.</summary>
    public const string WrongSound = "答错时音效", PressSound = "木板的声音", ReadyVoice = "ready语音", StartBell = "开始铃铛声",
        SuccessSound = "成功通关音效", CountdownTick = "倒计时滴答", Background = "背景音乐";

    /// <summary>The banner that celebrates a passed quiz (a canvas root), with its title and the coins won.</summary>
    public const string SuccessBanner = "通关啦", BannerTitle = "标题", BannerCoins = "金币";

    /// <summary>Holder of the firework templates.</summary>
    public const string Fireworks = "胜利时特效";
}
