namespace 序列化统一;

/// <summary>How the room stage shows a mode's players.</summary>
public enum StageLayout
{
    /// <summary>Two camps side by side.</summary>
    TwoCamps,

    /// <summary>Everybody in camp 1, in the middle of the stage.</summary>
    SingleCamp,
}

/// <summary>
/// What one mode letter means: seats, how a room of it is created, how long it waits for players, which scenes it plays
/// and is watched in, its picture in the observable list, its stage and its panel in the lobby's chooser.
/// </summary>
/// <param name="Letter">The letter carried in <c>房间信息.地图类型</c> and contained in every room name of the mode.</param>
/// <param name="Capacity">Seats of a room.</param>
/// <param name="CreationCode">The operation that creates a room of the mode, and that answers a team captain's creation of one.</param>
/// <param name="CreatedAlone">Whether the lobby sends <paramref name="CreationCode"/> for a lone player; a mode without is created from the lobby only by a team captain.</param>
/// <param name="WaitingLimitSeconds">Real seconds a room waits for players before asking to start; null: it starts only when full.</param>
/// <param name="PlayScene">The match scene of a full room.</param>
/// <param name="AlonePlayScene">The match scene when the player is alone in the room; null: <paramref name="PlayScene"/>.</param>
/// <param name="ObserverScene">The scene an observer watches in; null for a mode that cannot be watched.</param>
/// <param name="ListPicture">The picture child of an observable-list entry; null for none.</param>
/// <param name="Stage">How the room stage shows the players.</param>
/// <param name="ChooserPanel">The panel of the lobby's mode chooser that picks the mode; null for none.</param>
/// <param name="Title">The mode's short name on the chooser and in the plain match scene.</param>
public sealed record ModeRow(
    string Letter,
    int Capacity,
    TCP_opration CreationCode,
    bool CreatedAlone,
    float? WaitingLimitSeconds,
    string PlayScene,
    string? AlonePlayScene,
    string? ObserverScene,
    string? ListPicture,
    StageLayout Stage,
    int? ChooserPanel,
    string Title)
{
    /// <summary>The match scene for a room that holds <paramref name="playersInRoom"/> players.</summary>
    public string PlaySceneFor(int playersInRoom) => playersInRoom == 1 && AlonePlayScene is { } alone ? alone : PlayScene;

    /// <summary>Seats one camp of the room stage may show.</summary>
    public int CampCapacity => Stage == StageLayout.SingleCamp ? Capacity : (Capacity + 1) / 2;

    /// <summary>Whether a running match of the mode may be watched: the server lists it and lets observers in, the lobby opens its scene.</summary>
    public bool Observable => ObserverScene is not null;
}

/// <summary>
/// The one table of room modes, which client and server both read. Room names are tested for letters in the table's
/// order ("v", "h", "#", then "j" and "x"): the first letter a name contains decides. The server lists the rooms one
/// may watch in the same order.
/// </summary>
public static class ModeTable
{
    /// <summary>Scene names the table names, for the code that compares the active scene with one of them.</summary>
    public const string SingleChallengeScene = "单人挑战赛", CooperativeScene = "合作模式", KingdomScene = "combat",
        RaceScene = "双重障碍", RaceAloneScene = "双重障碍单人场景", FiveRaceScene = "carrace",
        KingdomObserverScene = "王国争霸赛", FiveRaceObserverScene = "赛跑大作战";

    /// <summary>Single challenge, a one-against-one tug-of-war.</summary>
    public static readonly ModeRow SingleChallenge = new("v", 2, TCP_opration.创建单挑房间, true, null, SingleChallengeScene, null,
        SingleChallengeScene, "单挑模式图片", StageLayout.TwoCamps, 0, "单挑");

    /// <summary>Cooperative quiz.</summary>
    public static readonly ModeRow Cooperative = new("h", 3, TCP_opration.创建合作房间, true, 15, CooperativeScene, null,
        CooperativeScene, "合作模式图片", StageLayout.SingleCamp, 2, "合作");

    /// <summary>Kingdom contest; no chooser panel selects it.</summary>
    public static readonly ModeRow Kingdom = new("#", 10, TCP_opration.创建房间, true, null, KingdomScene, null,
        KingdomObserverScene, "王国争霸赛图片", StageLayout.TwoCamps, null, "王国争霸赛");

    /// <summary>One-against-one race, also the quick match; alone, the race against a simulated opponent.</summary>
    public static readonly ModeRow Race = new("j", 2, TCP_opration.创建单挑房间, true, 10, RaceScene, RaceAloneScene,
        null, null, StageLayout.TwoCamps, 1, "赛跑");

    /// <summary>Five-player race; no client creates it alone, a team captain's creation is answered with its code.</summary>
    public static readonly ModeRow FiveRace = new("x", 5, TCP_opration.创建混战房间, false, 15, FiveRaceScene, null,
        FiveRaceObserverScene, "赛跑模式图片", StageLayout.SingleCamp, 3, "五人赛跑");

    /// <summary>Every mode, in the order room names are tested for letters.</summary>
    public static IReadOnlyList<ModeRow> All { get; } = [SingleChallenge, Cooperative, Kingdom, Race, FiveRace];

    /// <summary>The mode of a letter; null for an unknown one.</summary>
    public static ModeRow? OfLetter(string? letter)
    {
        foreach (var mode in All)
            if (mode.Letter == letter) return mode;
        return null;
    }

    /// <summary>The mode of a room name: the first letter of the table the name contains; null for none ("大厅").</summary>
    public static ModeRow? OfRoom(string? roomName)
    {
        if (string.IsNullOrEmpty(roomName)) return null;
        foreach (var mode in All)
            if (roomName.Contains(mode.Letter, StringComparison.Ordinal)) return mode;
        return null;
    }

    /// <summary>The first mode of the table that <paramref name="roomName"/> contains among those that <paramref name="where"/> keeps.</summary>
    public static ModeRow? OfRoom(string? roomName, Func<ModeRow, bool> where)
    {
        ArgumentNullException.ThrowIfNull(where);
        if (string.IsNullOrEmpty(roomName)) return null;
        foreach (var mode in All)
            if (where(mode) && roomName.Contains(mode.Letter, StringComparison.Ordinal)) return mode;
        return null;
    }

    /// <summary>The mode of a chooser panel; null for a panel without one.</summary>
    public static ModeRow? OfPanel(int panel)
    {
        foreach (var mode in All)
            if (mode.ChooserPanel == panel) return mode;
        return null;
    }

    /// <summary>The modes the chooser offers, in panel order.</summary>
    public static IReadOnlyList<ModeRow> ChooserModes { get; } = [.. All.Where(m => m.ChooserPanel is not null).OrderBy(m => m.ChooserPanel)];
}
