/*
 * Feeds private voice messages with malformed sample lists through an in-memory link and checks
 * what lands in the local chat history and what is logged. The constructor gives the client the id
 * that the messages are addressed to. Each test sends through one helper, then reads the history
 * of sender F1 and the log lines that mention voice.
 */
using QuizGame.Client.Tests.net;
using 序列化统一;

namespace QuizGame.Client.Tests.voice;

/// <summary>Received voice payloads of the wrong shape: one log line each, bad texts silent, an overlong one dropped.</summary>
public sealed class VoiceIncomingTests : IDisposable
{
    private readonly MemoryLinkFixture _link = new();

    public VoiceIncomingTests()
    {
        _link.Net.我的个人信息._id = "ME";
        _link.Runtime.Advance(1.0 / 60);
    }

    public void Dispose() => _link.Dispose();

    /// <summary>
    /// The recording time travels as text in the operation name, apart from the samples, which is
    /// why the two can disagree.
    /// </summary>
    private void Private(string length, string?[] samples) =>
        _link.Send(new TCP消息
        {
            操作类型 = TCP_opration.私聊消息, 操作名称 = length, 发出消息的ID = "F1", 接收消息的ID = "ME",
            参数1 = JsonRecords.ToJson(new 公开信息("F1") { 头像链接 = "2" }), 参数2 = samples,
        });

    private List<string> VoiceLines()
    {
        // The entries are filtered and copied under the lock, so the returned list cannot change
        // while a test reads it.
        lock (_link.Entries) return [.. _link.Entries.Select(e => e.Condition).Where(c => c.Contains("voice", StringComparison.Ordinal))];
    }

    [Fact]
    public void Texts_that_are_not_numbers_and_a_count_that_does_not_fit_the_time_cost_one_line_and_the_clip_is_kept()
    {
        var samples = VoicePayload.ToStrings([0.5f, -0.5f, 3f]);
        // 1 + 1 + 1 + 20000 + 1 gives 20004 texts, of which "abc" and the 20000 "x" are the 20001
        // that are not numbers.
        string?[] texts = [samples[0], "abc", samples[1], .. Enumerable.Repeat("x", 20000), samples[2]];

        Private("1", texts);

        var entry = Assert.Single(_link.Net.读取本地聊天记录("F1"));
        // A bad text becomes a zero in its own place, so the good samples keep their positions,
        // and 3 is not clamped to 1.
        Assert.Equal([0.5f, 0f, -0.5f], entry.一条消息![..3]);
        Assert.Equal(3f, entry.一条消息[^1]);
        Assert.All(entry.一条消息[3..^1], s => Assert.Equal(0f, s));
        string line = Assert.Single(VoiceLines());
        Assert.Contains("20004 samples for a recording of 1 s, where 14700 belong", line, StringComparison.Ordinal);
        Assert.Contains("20001 of 20004 samples are not numbers", line, StringComparison.Ordinal);
    }

    [Fact]
    public void More_than_fifteen_seconds_of_samples_is_dropped_with_one_line()
    {
        // Fifteen seconds of 14700 samples make 220500, so this is one sample too many.
        Private("16", [.. Enumerable.Repeat("0", VoicePayload.MaxSamples + 1)]);
        Private("1", [.. Enumerable.Repeat("0", VoicePayload.SamplesPerSecond)]);

        // Only the second message is kept, and it needed no line.
        Assert.Single(_link.Net.读取本地聊天记录("F1"));
        Assert.Contains("220501 samples, more than 220500", Assert.Single(VoiceLines()), StringComparison.Ordinal);
    }
}
