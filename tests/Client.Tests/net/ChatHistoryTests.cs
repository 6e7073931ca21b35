/*
 * Tests how voice messages are saved to and read back from the local chat history, against a real
 * store in a temporary folder. Entries are numbered per partner from 1, with a separate count kept
 * in the store. Samples come in as floats for the player's own messages or as texts holding a
 * float's bits for received ones.
 */
using QuizGame.Engine;
using QuizGame.Client.net;
using QuizGame.Engine.Logging;

namespace QuizGame.Client.Tests.net;

public sealed class ChatHistoryTests : IDisposable
{
    /// <summary>
    /// Each test gets its own instance and so its own empty folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-chat-").FullName;
    private readonly GameRuntime _runtime;
    private readonly NetClient _net;

    public ChatHistoryTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        _net = NetClient.Of(_runtime);
    }

    [Fact]
    public void Own_and_received_messages_share_one_numbering_in_saving_order()
    {
        _net.保存至本地聊天记录("P2", [0.1f], "3", "天真无邪", "1", true);
        _net.保存至本地聊天记录("P2", ["1036831949", "12abc"], "5", "橘猫", "2", false);

        Assert.Equal(2, _runtime.Store.GetInt(NetClient.ChatCountKey("P2")));
        var entries = _net.读取本地聊天记录("P2");
        Assert.Equal([true, false], entries.Select(e => e.我发出的消息));
        // 1036831949 is the bit pattern of 0.1f as a whole number; the unreadable text becomes 0
        // and keeps its place.
        Assert.Equal([0.1f, 0f], entries[1].一条消息!);
        Assert.Equal(("5", "橘猫", "2"), (entries[1].头像链接, entries[1].头衔, entries[1].录制时间));
    }

    [Fact]
    public void A_sample_that_is_not_a_number_is_logged_and_stored_as_zero()
    {
        var logged = new List<LogEntry>();
        _runtime.Log.EntryWrittenThreaded += logged.Add;
        _net.保存至本地聊天记录("P2", ["1065353216", "12abc", "-1082130432", .. Enumerable.Repeat("x", 5000)], null, null, "1", false);

        Assert.Equal([1f, 0f, -1f, .. new float[5000]], _net.读取本地聊天记录("P2")[0].一条消息!);
        // One line for the message, with the count and the first text.
        var line = Assert.Single(logged, e => e.Condition.Contains("not numbers", StringComparison.Ordinal));
        // The 5000 texts "x" and "12abc" are bad, out of 3 + 5000 samples.
        Assert.Contains("5001 of 5003", line.Condition, StringComparison.Ordinal);
        Assert.Contains("12abc", line.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void A_partner_id_from_the_network_cannot_reach_outside_the_data_folder()
    {
        _net.保存至本地聊天记录("../../escape", [0.5f], null, null, "1", false);

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_folder)!, "*escape*"));
        // The odd id must still work as a key for reading its entry back.
        Assert.Single(_net.读取本地聊天记录("../../escape"));
    }

    [Fact]
    public void An_entry_that_does_not_decode_is_skipped()
    {
        _net.保存至本地聊天记录("P2", [0.5f], null, null, "1", false);
        _net.保存至本地聊天记录("P2", [0.25f], null, null, "1", false);
        // Overwrites the first entry with bytes that are no record; the second must still be read.
        _runtime.Store.WriteFile(NetClient.ChatEntryName("P2", 1), [1, 2, 3]);

        Assert.Equal([0.25f], Assert.Single(_net.读取本地聊天记录("P2")).一条消息!);
    }

    public void Dispose()
    {
        // The runtime goes first, so that it no longer uses the folder being deleted.
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
