namespace QuizGame.Client.lobby.rooms;

/// <summary>What the tip line tells the player when a room request goes nowhere.</summary>
public static class RoomTips
{
    /// <summary>The chosen mode has no room a player creates alone (the five-player race).</summary>
    public const string NotCreatedAlone = "这个玩法不能自己开房间，点“随机加入”和大家一起玩吧";

    /// <summary>The server did not create the room.</summary>
    public const string Refused = "房间没有建好，请再试一次";
}
