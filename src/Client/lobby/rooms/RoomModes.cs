using 序列化统一;

namespace QuizGame.Client.lobby.rooms;

/// <summary>What a room name's mode letter means for the lobby, read from the one mode table.</summary>
public static class RoomModes
{
    /// <summary>Single challenge (2 players).</summary>
    public static string 单挑 => ModeTable.SingleChallenge.Letter;
    /// <summary>One-against-one race (2), also the quick match.</summary>
    public static string 赛跑 => ModeTable.Race.Letter;
    /// <summary>Cooperative quiz (3).</summary>
    public static string 合作 => ModeTable.Cooperative.Letter;
    /// <summary>Five-player race.</summary>
    public static string 五人赛跑 => ModeTable.FiveRace.Letter;
    /// <summary>Kingdom contest (10); no chooser panel selects it.</summary>
    public static string 王国争霸 => ModeTable.Kingdom.Letter;

    /// <summary>The chooser's panels in order: letter and title.</summary>
    public static IReadOnlyList<(string Letter, string Title)> Panels { get; } =
        [.. ModeTable.ChooserModes.Select(m => (m.Letter, m.Title))];

    /// <summary>The letter of a scroller panel; null for a panel without one.</summary>
    public static string? LetterOfPanel(int panel) => ModeTable.OfPanel(panel)?.Letter;

    /// <summary>The scene an observer of the named room watches in; null for a room that cannot be watched.</summary>
    public static string? ObserverSceneFor(string? roomName) => Watchable(roomName)?.ObserverScene;

    /// <summary>The picture child of an observable-list entry for the named room; null for none.</summary>
    public static string? ListPictureFor(string? roomName) => Watchable(roomName)?.ListPicture;

    /// <summary>Real seconds a room of this name waits for players before asking the server to start; null: only when full.</summary>
    public static float? WaitingLimitFor(string? roomName) =>
        ModeTable.OfRoom(roomName, m => m.WaitingLimitSeconds is not null)?.WaitingLimitSeconds;

    /// <summary>Rooms whose stage shows camp 1 alone ("h" and "x").</summary>
    public static bool IsSingleCampStage(string? roomName) =>
        ModeTable.OfRoom(roomName, m => m.Stage == StageLayout.SingleCamp) is not null;

    /// <summary>Whether a player record's camp puts its figure in camp 1 ("1" or "0"); anything else is camp 2.</summary>
    public static bool IsCampOne(string? 阵营) => 阵营 is "1" or "0";

    private static ModeRow? Watchable(string? roomName) => ModeTable.OfRoom(roomName, m => m.Observable);
}
