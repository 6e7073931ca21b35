namespace 序列化统一;

/// <summary>One animator parameter; carried inside real-time and public records, never filled by the client.</summary>
public sealed class 动作参数class
{
    /// <summary>Parameter name.</summary>
    public string? 动作参数名 { get; set; }

    /// <summary>Parameter kind.</summary>
    public AnimatorControllerParameterType 类型 { get; set; }

    /// <summary>Value: null, a string or a boxed primitive.</summary>
    public object? 值 { get; set; }
}
