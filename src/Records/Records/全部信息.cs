using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>The full record of a player: the public part plus tickets, coins, lists and counters.</summary>
public class 全部信息 : 公开信息
{
    /// <summary>Tickets for opening a team.</summary>
    public int 队长券 { get; set; }

    /// <summary>Challenge tickets.</summary>
    public int 挑战券 { get; set; }

    /// <summary>Coins.</summary>
    public int 金币 { get; set; }

    /// <summary>Chosen special units (three picks).</summary>
    public int[]? 选择了特殊兵种 { get; set; } = new int[3];

    /// <summary>Chosen special buffs (three picks).</summary>
    public int[]? 选择了特殊buff { get; set; } = new int[3];

    /// <summary>Chosen ultimate buffs (three picks).</summary>
    public int[]? 选择了终极buff { get; set; } = new int[3];

    /// <summary>Friends' player IDs.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<string?>? 好友列表 { get; set; } = [];

    /// <summary>Opponents' player IDs.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<string?>? 对手列表 { get; set; } = [];

    /// <summary>Titles the player owns; a fresh record owns "天真无邪".</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<string?>? 已拥有的头衔 { get; set; } = ["天真无邪"];

    /// <summary>Single challenge wins.</summary>
    public int 单人挑战赛获胜 { get; set; }

    /// <summary>Single challenge matches.</summary>
    public int 单人挑战赛总场次 { get; set; }

    /// <summary>Cooperative wins.</summary>
    public int 多人合作获胜 { get; set; }

    /// <summary>Cooperative matches.</summary>
    public int 多人合作总场次 { get; set; }

    /// <summary>Kingdom contest wins.</summary>
    public int 王国争霸赛获胜 { get; set; }

    /// <summary>Kingdom contest matches.</summary>
    public int 王国争霸赛总场次 { get; set; }

    /// <summary>Times fled or dropped from a match.</summary>
    public int 在比赛中逃跑或掉线的次数 { get; set; }

    /// <summary>Reconnect token, set by the server and carried unchanged.</summary>
    public string? 重连令牌 { get; set; } = "";

    /// <summary>First-seen time stamp, set by the server and carried unchanged.</summary>
    public string? 首出时间戳 { get; set; } = "";

    /// <summary>Membership flag.</summary>
    public bool 会员 { get; set; }

    /// <summary>Carried unchanged.</summary>
    public string? importID { get; set; } = "";
}
