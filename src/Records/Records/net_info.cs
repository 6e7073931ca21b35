namespace 序列化统一;

/// <summary>Real-time state of one match character or lobby figure.</summary>
public sealed class net_info
{
    /// <summary>True for match character state, false for a lobby figure.</summary>
    public bool 是角色同步 { get; set; }

    /// <summary>Position.</summary>
    public Vector3? position { get; set; } = new(0, 0, 0);

    /// <summary>Rotation as Euler angles in degrees.</summary>
    public Vector3? rotation { get; set; } = new(0, 0, 0);

    /// <summary>Velocity; the client always sends null.</summary>
    public Vector3? Velocity { get; set; }

    /// <summary>Player ID of the owner.</summary>
    public string? _id { get; set; }

    /// <summary>Owner's room name.</summary>
    public string? 房间名 { get; set; } = "";

    /// <summary>Health.</summary>
    public int 生命值同步 { get; set; } = 999999;

    /// <summary>Mana.</summary>
    public int 法力值同步 { get; set; } = 999999;

    /// <summary>Which of the player's characters.</summary>
    public int 玩家的第几个角色 { get; set; }

    /// <summary>Animator parameters; the client always sends null.</summary>
    public List<动作参数class?>? 动作同步参数表 { get; set; }

    /// <summary>Owner is frozen after a wrong answer.</summary>
    public bool 答错暂停状态 { get; set; }

    /// <summary>Questions completed.</summary>
    public int 完成题数 { get; set; }

    /// <summary>Owner has won the single challenge.</summary>
    public bool 在单人挑战中已获胜 { get; set; }

    /// <summary>Avatar image link.</summary>
    public string? 头像链接 { get; set; }

    /// <summary>Displayed title.</summary>
    public string? 头衔 { get; set; }

    /// <summary>Camp.</summary>
    public string? 阵营 { get; set; }

    /// <summary>Nickname.</summary>
    public string? 昵称 { get; set; }

    /// <summary>Team leader's player ID.</summary>
    public string? 队长ID { get; set; }

    /// <summary>Queued positions; the client always sends null.</summary>
    public Queue<Vector3?>? V3列表 { get; set; }
}
