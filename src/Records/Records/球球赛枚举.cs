namespace 序列化统一;

/// <summary>Kind of a race message.</summary>
public enum 球球赛枚举
{
    /// <summary>A player answered a question: a bomb falls on the opponent.</summary>
    答出一道题 = 1,

    /// <summary>A fruit is thrown.</summary>
    生成一个水果 = 2,
}
