namespace QuizGame.Client.lobby.teams;

/// <summary>The names the team controller and the lobby scene agree on.</summary>
public static class TeamPaths
{
    /// <summary>The team panel under the canvas and its children: the captain's avatar and the member list.</summary>
    public const string Panel = "队伍面板", Captain = "队长", Members = "ScrollView/Content";

    /// <summary>The member template, kept active far off the canvas under "模板".</summary>
    public const string Templates = "模板", Member = "队伍里的玩家";

    /// <summary>The team page with its buttons and sounds (joined, left).</summary>
    public const string Page = "队伍页面", Create = "创建队伍", Leave = "离开队伍";

    /// <summary>The row of a room member.</summary>
    public const string RoomMemberRow = "房间里的玩家";

    /// <summary>The unit board on the team page, its canvas and the unit buttons under it (named by unit).</summary>
    public const string Board = "team_board", BoardCanvas = "Canvas", BoardGold = "Gold";

    /// <summary>The team frames under "提示框".</summary>
    public const string Dissolved = "队长解散了队伍", AlreadyInTeam = "已在队伍中", NotEnoughCoins = "金币不足";
}
