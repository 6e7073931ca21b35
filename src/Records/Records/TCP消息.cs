namespace 序列化统一;

/// <summary>One message on the TCP connection; member order and types are part of the wire contract.</summary>
public sealed class TCP消息
{
    /// <summary>Player ID of the sender.</summary>
    public string? 发出消息的ID { get; set; }

    /// <summary>Player ID, room name or channel the message is addressed to.</summary>
    public string? 接收消息的ID { get; set; }

    /// <summary>Operation code.</summary>
    public TCP_opration 操作类型 { get; set; }

    /// <summary>Sub-operation or short argument.</summary>
    public string? 操作名称 { get; set; }

    /// <summary>Main argument, usually the JSON text of a payload record.</summary>
    public string? 参数1 { get; set; }

    /// <summary>List argument: player IDs, or the samples of a voice message.</summary>
    public string?[]? 参数2 { get; set; }

    /// <summary>A complete binary stream of one <see cref="序列化统一.net_info"/> (operation 55 only).</summary>
    public byte[]? net_info { get; set; }
}
