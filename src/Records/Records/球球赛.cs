namespace 序列化统一;

/// <summary>A race message, carried as JSON in a skill message named "指令".</summary>
public sealed class 球球赛
{
    /// <summary>Kind.</summary>
    public 球球赛枚举 类型 { get; set; }

    /// <summary>Kind 1: the answering player's public record; kind 2: null.</summary>
    public 公开信息? 对方玩家公开信息 { get; set; }

    /// <summary>Kind 1: falling speed of the bomb; kind 2: 0.</summary>
    public float 速度 { get; set; }

    /// <summary>Kind 2: horizontal offset of the fruit; kind 1: 0.</summary>
    public float x { get; set; }

    /// <summary>Kind 2: falling speed of the fruit; kind 1: 0.</summary>
    public float 波数 { get; set; }
}
