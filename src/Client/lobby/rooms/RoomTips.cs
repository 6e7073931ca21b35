namespace QuizGame.Client.lobby.rooms;

/// <summary>What the tip line tells the player when a room request goes nowhere.</summary>
public static class RoomTips
{
    /// <summary>The chosen mode has no room a player creates alone (the five-player race).</summary>
    public const string NotCreatedAlone = "这个玩法请点“随机加入”哦";

    /// <summary>The server did not create the room.</summary>
    public const string Refused = "房间没有建好，请再试一次";
}
