namespace QuizGame.Client.lobby;

/// <summary>The mode letters of rooms: the chooser's panels, and what a room name's letter means for the lobby.</summary>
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

    // Room names are tested for their letter in this order; the first letter found decides.
    private static readonly (char Letter, string ObserverScene, string Picture)[] Watchable =
    [
        ('v', "单人挑战赛", "单挑模式图片"),
        ('h', "合作模式", "合作模式图片"),
        ('#', "王国争霸赛", "王国争霸赛图片"),
        ('x', "赛跑大作战", "赛跑模式图片"),
    ];

    /// <summary>The chooser's panels in order: letter and title.</summary>
    public static IReadOnlyList<(string Letter, string Title)> Panels { get; } =
        [(单挑, "单挑"), (赛跑, "赛跑"), (合作, "合作"), (五人赛跑, "五人赛跑")];

    /// <summary>The letter of a scroller panel; null for a panel without one.</summary>
    public static string? LetterOfPanel(int panel) => panel >= 0 && panel < ByPanel.Length ? ByPanel[panel] : null;

    /// <summary>The scene an observer of the named room watches in; null for a room that cannot be watched.</summary>
    public static string? ObserverSceneFor(string? roomName) => WatchableOf(roomName)?.ObserverScene;

    /// <summary>The picture child of an observable-list entry for the named room; null for none.</summary>
    public static string? ListPictureFor(string? roomName) => WatchableOf(roomName)?.Picture;

    /// <summary>
    /// Real seconds a room of this name waits for players before asking the server to start: 15 for "h" and "x",
    /// 10 for "j", null for the rooms that start only when full.
    /// </summary>
    public static float? WaitingLimitFor(string? roomName)
    {
        if (string.IsNullOrEmpty(roomName)) return null;
        if (IsSingleCampStage(roomName)) return 15;
        return roomName.Contains('j', StringComparison.Ordinal) ? 10 : null;
    }

    /// <summary>Rooms whose stage shows camp 1 alone ("h" and "x").</summary>
    public static bool IsSingleCampStage(string? roomName) =>
        roomName is not null && (roomName.Contains('h', StringComparison.Ordinal) || roomName.Contains('x', StringComparison.Ordinal));

    /// <summary>Whether a player record's camp puts its figure in camp 1 ("1" or "0"); anything else is camp 2.</summary>
    public static bool IsCampOne(string? 阵营) => 阵营 is "1" or "0";

    private static (char Letter, string ObserverScene, string Picture)? WatchableOf(string? roomName)
    {
        if (string.IsNullOrEmpty(roomName)) return null;
        foreach (var mode in Watchable)
            if (roomName.Contains(mode.Letter, StringComparison.Ordinal)) return mode;
        return null;
    }
}
