using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>What a match changes in a player's record: its count of matches and wins per mode, and its opponents.</summary>
internal static class MatchRecords
{
    /// <summary>Most opponents remembered per player.</summary>
    public const int MaxOpponents = 100;

    /// <summary>Counts a match of the mode the player started.</summary>
    public static void CountMatch(全部信息 record, RoomMode mode)
    {
        switch (mode.Letter)
        {
            case "v": record.单人挑战赛总场次++; break;
            case "h": record.多人合作总场次++; break;
            case "#": record.王国争霸赛总场次++; break;
        }
    }

    /// <summary>Counts a won match of the mode.</summary>
    public static void CountWin(全部信息 record, RoomMode mode)
    {
        switch (mode.Letter)
        {
            case "v": record.单人挑战赛获胜++; break;
            case "h": record.多人合作获胜++; break;
            case "#": record.王国争霸赛获胜++; break;
        }
    }

    /// <summary>Puts the opponents last in the player's list, the most recent last, keeping at most <see cref="MaxOpponents"/>.</summary>
    public static void RememberOpponents(全部信息 record, IEnumerable<string> opponents)
    {
        var list = record.对手列表 ??= [];
        foreach (string opponent in opponents)
        {
            list.Remove(opponent);
            list.Add(opponent);
        }

        if (list.Count > MaxOpponents)
        {
            list.RemoveRange(0, list.Count - MaxOpponents);
        }
    }

    /// <summary>The players of other camps than <paramref name="member"/>'s in the room; none in a single-camp mode.</summary>
    public static IEnumerable<string> Opponents(Room room, IRoomMember member)
    {
        if (room.Mode.SingleCamp)
        {
            return [];
        }

        string? own = room.CampOf(member);
        return [.. room.Members.Where(o => !o.IsBot && o != member && room.CampOf(o) != own).Select(o => o.Id)];
    }
}
