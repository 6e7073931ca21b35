using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>The collectable titles and how a player earns them.</summary>
internal static class TitleRules
{
    /// <summary>The title every player owns from the start.</summary>
    public const string Default = "天真无邪";

    // Earned by wins, so that a child who plays sees the collection grow.
    private static readonly (string Title, Func<全部信息, bool> Earned)[] Awards =
    [
        ("势如破竹", r => r.单人挑战赛获胜 >= 1),
        ("治愈之手", r => r.多人合作获胜 >= 1),
        ("万箭齐发", r => r.单人挑战赛获胜 >= 5),
        ("工匠大师", r => r.多人合作获胜 >= 5),
        ("迅捷如风", r => r.单人挑战赛获胜 + r.多人合作获胜 >= 10),
        ("战争使者", r => r.单人挑战赛获胜 + r.多人合作获胜 >= 25),
    ];

    /// <summary>True when the player owns the title.</summary>
    public static bool Owns(全部信息 record, string? title) =>
        title == Default || (title is not null && record.已拥有的头衔?.Contains(title) == true);

    /// <summary>Adds every title whose condition the record now meets.</summary>
    public static void Award(全部信息 record)
    {
        var owned = record.已拥有的头衔 ??= [Default];
        foreach (var (title, earned) in Awards)
        {
            if (earned(record) && !owned.Contains(title))
            {
                owned.Add(title);
            }
        }
    }

    /// <summary>
    /// The title an activation (operation 14) names, in its name or its main argument; null when it names none and
    /// the player's next public record shows which one.
    /// </summary>
    public static string? Named(string? name, string? parameter1) =>
        !string.IsNullOrEmpty(name) ? name : !string.IsNullOrEmpty(parameter1) ? parameter1 : null;

    /// <summary>
    /// True for the operations whose main argument is the sender's own public record: after an activation that named
    /// no title, the first of them shows which title the player now wears.
    /// </summary>
    public static bool CarriesOwnPublicRecord(TCP_opration code) => code is TCP_opration.离开房间回到大厅
        or TCP_opration.邀请加入 or TCP_opration.加好友 or TCP_opration.拒绝加好友 or TCP_opration.同意加好友
        or TCP_opration.接受邀请 or TCP_opration.同步一个答题操作 or TCP_opration.离开队伍
        or TCP_opration.给某玩家生成一个角色 or TCP_opration.邀请进入房间;

    /// <summary>True, with its title, when <paramref name="publicRecord"/> is the public record of <paramref name="playerId"/>.</summary>
    public static bool TryReadOwn(string? publicRecord, string playerId, out string? title)
    {
        title = null;
        if (!JsonRecords.TryFromJson<公开信息>(publicRecord, out var info, out _) || info!._id != playerId)
        {
            return false;
        }

        title = info.头衔;
        return true;
    }
}
