namespace 序列化统一;

/// <summary>A short video offered by the server.</summary>
public sealed class 短视频类
{
    /// <summary>Title.</summary>
    public string? 标题 { get; set; }

    /// <summary>Link.</summary>
    public string? url { get; set; }
}
