namespace QuizGame.Client.home.fishing;

/// <summary>The names the pond controller and its scene agree on; paths are relative to the pond page.</summary>
public static class FishingPaths
{
    /// <summary>The pond page under the home pager.</summary>
    public const string Page = "鱼塘";

    /// <summary>The failure notice, its text and its close button.</summary>
    public const string TipBox = "提示框", Failure = "提示框/钓鱼失败", FailureText = "提示框/钓鱼失败/内容", FailureClose = "提示框/钓鱼失败/关闭";

    /// <summary>The bobber, the hooked display (with the rod button inside it) and the line gauge.</summary>
    public const string Float = "浮漂", Hooked = "上钩OBJ", Rod = "上钩OBJ/拉鱼竿按钮", Gauge = "上钩OBJ/拉力槽/拉杆",
        Stamina = "上钩OBJ/体力";

    /// <summary>The cast button, shown while no bait is out.</summary>
    public const string Bait = "下饵按钮";

    /// <summary>The catch display, its fish pictures (children "1" to "10") and the sell button inside it.</summary>
    public const string Catch = "收获鱼OBJ", Kinds = "收获鱼OBJ/鱼类OBJ", Sell = "出售按钮";

    /// <summary>The line in the water while a bait is out.</summary>
    public const string Line = "鱼线";
}
