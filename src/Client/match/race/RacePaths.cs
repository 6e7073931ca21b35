namespace QuizGame.Client.match.race;

/// <summary>The names the race controllers and their scenes agree on; paths are relative to the canvas root.</summary>
public static class RacePaths
{
    /// <summary>The two-player race and the race against the simulated opponent.</summary>
    public const string Scene = "双重障碍", AiScene = "双重障碍单人场景";

    /// <summary>The five-player race and the scene its observers watch it in.</summary>
    public const string FiveScene = "carrace", FiveObserverScene = "赛跑大作战";

    /// <summary>Backgrounds by the hour.</summary>
    public const string NightBackground = "背景夜晚", DayBackground = "背景白天";

    /// <summary>The field the characters move on; its children's local positions are the race's coordinates.</summary>
    public const string Field = "赛场";

    /// <summary>Objects on the field.</summary>
    public const string MyCharacter = Field + "/我的角色", OpponentCharacter = Field + "/对方的角色", OpponentAvatar = Field + "/对手的头像",
        BombTemplate = Field + "/炸弹original", FruitTemplate = Field + "/水果original", AiSpot = Field + "/ai随机挑选的地点",
        Racers = Field + "/赛跑者们";

    /// <summary>Child of my character that shows the same picture, and the object name an opponent's character carries.</summary>
    public const string MyCharacterPicture = "我的角色", OpponentName = "对方的角色";

    /// <summary>Children of a falling object.</summary>
    public const string FruitPicture = "水果图", HitPicture = "击中图片";

    /// <summary>The question board: question, typed answer, the wrong mark and the keypad.</summary>
    public const string Board = "题板", Question = Board + "/题目", Typed = Board + "/作答", Wrong = Board + "/错误", Keypad = Board + "/键盘";

    /// <summary>The keypad's key for clearing the typed answer; the digit keys are named "0" to "9".</summary>
    public const string DeleteKey = "删除";

    /// <summary>Push buttons.</summary>
    public const string PushLeft = "向左推", PushRight = "向右推";

    /// <summary>End panels, the victory clip and the way back.</summary>
    public const string Defeat = "失败", Victory = "胜利", VictoryClip = Victory + "/普通的胜利", BackButton = Defeat + "/回到大厅",
        ClipName = "普通的胜利";

    /// <summary>The draw card, when both racers fell at once, and its way back.</summary>
    public const string Tie = "平局", TieBack = Tie + "/回到大厅";

    /// <summary>An observer's card in the board's place, with its way back.</summary>
    public const string WatchCard = "观战", WatchBack = WatchCard + "/回到大厅";

    /// <summary>Shown until the characters appear.</summary>
    public const string InitialWaiting = "初始等待";

    /// <summary>Sound holders.</summary>
    public const string DayMusic = "音乐白天", NightMusic = "音乐夜晚", Heartbeat = "心跳";

    /// <summary>The verdict sounds and the start's countdown tick (canvas roots).</summary>
    public const string RightSound = "答对音效", WrongSound = "答错音效", CountdownTick = "倒计时滴答";

    /// <summary>My health as a bar.</summary>
    public const string HealthBar = "生命条";

    /// <summary>Tag of live falling objects.</summary>
    public const string FallingTag = "炮弹";

    /// <summary>Names a falling object takes when launched.</summary>
    public const string FruitName = "水果", BombName = "炸弹";

    /// <summary>What a racer's leaving the room during the race counts as: beaten, with no final blow to show.</summary>
    public const string LeftName = "离开";

    /// <summary>The keypad's key names in the order they are laid out.</summary>
    public static readonly string[] Keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9", DeleteKey, "0"];
}
