namespace 序列化统一;

/// <summary>An answer press in the cooperative quiz: which question, which option.</summary>
public sealed class 序数和选项
{
    /// <summary>Current question ordinal.</summary>
    public int 当前题目序数 { get; set; }

    /// <summary>Option name.</summary>
    public string? 选项名 { get; set; } = "";
}
