namespace QuizGame.Client.lobby;

/// <summary>The mode letters the lobby's chooser offers, by panel of its scroller.</summary>
public static class RoomModes
{
    /// <summary>Single challenge (2 players).</summary>
    public const string 单挑 = "v";
    /// <summary>One-against-one race (2), also the quick match.</summary>
    public const string 赛跑 = "j";
    /// <summary>Cooperative quiz (3).</summary>
    public const string 合作 = "h";
    /// <summary>Five-player race.</summary>
    public const string 五人赛跑 = "x";
    /// <summary>Kingdom contest (10); no chooser panel selects it.</summary>
    public const string 王国争霸 = "#";

    private static readonly string[] ByPanel = [单挑, 赛跑, 合作, 五人赛跑];

    /// <summary>The chooser's panels in order: letter and title.</summary>
    public static IReadOnlyList<(string Letter, string Title)> Panels { get; } =
        [(单挑, "单挑"), (赛跑, "赛跑"), (合作, "合作"), (五人赛跑, "五人赛跑")];

    /// <summary>The letter of a scroller panel; null for a panel without one.</summary>
    public static string? LetterOfPanel(int panel) => panel >= 0 && panel < ByPanel.Length ? ByPanel[panel] : null;
}
