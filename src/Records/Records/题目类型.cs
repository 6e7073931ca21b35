using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>One quiz question.</summary>
public sealed class 题目类型
{
    /// <summary>Question text.</summary>
    public string? 题目 { get; set; }

    /// <summary>Wrong options.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<string?>? 错误选项 { get; set; }

    /// <summary>Answers.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<string?>? 答案 { get; set; }

    /// <summary>Explanation.</summary>
    public string? 解释 { get; set; }
}
