namespace 序列化统一;

/// <summary>Player gender, written in JSON as its number.</summary>
public enum 玩家性别
{
    /// <summary>Male.</summary>
    男 = 1,

    /// <summary>Female.</summary>
    女 = 2,
}
