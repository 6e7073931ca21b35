using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// Private voice messages kept on the device per partner: entry files "ID私聊/n" numbered from 1, with the
/// count under ID + "私聊总数". The save store encodes every file name, so a partner ID from the network can never
/// name a file outside the data folder.
/// </summary>
public sealed partial class NetClient
{
    /// <summary>The store key of a partner's entry count.</summary>
    public static string ChatCountKey(string partnerId) => partnerId + "私聊总数";

    /// <summary>The store file name of a partner's entry <paramref name="n"/>.</summary>
    public static string ChatEntryName(string partnerId, int n) => partnerId + "私聊/" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Saves one message given as float samples (the player's own recording).</summary>
    public void 保存至本地聊天记录(string 玩家ID, float[] 一条消息, string? 头像链接, string? 头衔, string 录制时间, bool 我发出的消息)
    {
        var entry = new 一条对话
        {
            我发出的消息 = 我发出的消息,
            一条消息 = 一条消息,
            头像链接 = 头像链接,
            头衔 = 头衔,
            录制时间 = 录制时间,
        };
        byte[] bytes = entry.ToBytes();
        var store = Runtime.Store;
        // Numbering and writing are one unit, so two messages for one partner never share a number.
        lock (store.SyncRoot)
        {
            int n = store.HasKey(ChatCountKey(玩家ID)) ? store.GetInt(ChatCountKey(玩家ID)) + 1 : 1;
            store.WriteFile(ChatEntryName(玩家ID, n), bytes);
            store.SetInt(ChatCountKey(玩家ID), n);
        }
    }

    /// <summary>Saves one message given as sample texts (a received message); a text that does not parse is logged and stored as 0.</summary>
    public void 保存至本地聊天记录(string 玩家ID, IReadOnlyList<string?> tmp, string? 头像链接, string? 头衔, string 录制时间, bool 我发出的消息)
    {
        // One line for the whole message, however many texts do not read.
        int unparsed = 0;
        string? first = null;
        float[] samples = VoicePayload.FromStrings(tmp, (_, text) => first = unparsed++ == 0 ? text : first);
        if (unparsed > 0)
            Runtime.Log.Message($"{unparsed} of {samples.Length} voice samples with {玩家ID} are not numbers and are kept silent (the first: '{first}')");
        保存至本地聊天记录(玩家ID, samples, 头像链接, 头衔, 录制时间, 我发出的消息);
    }

    /// <summary>The stored entries with a partner, oldest first; an entry that does not decode is skipped and logged.</summary>
    public List<一条对话> 读取本地聊天记录(string 玩家ID)
    {
        var store = Runtime.Store;
        var entries = new List<一条对话>();
        int count = store.HasKey(ChatCountKey(玩家ID)) ? store.GetInt(ChatCountKey(玩家ID)) : 0;
        for (int n = 1; n <= count; n++)
        {
            byte[]? bytes = store.ReadFile(ChatEntryName(玩家ID, n));
            if (bytes is null) continue;
            try
            {
                entries.Add(一条对话.FromBytes(bytes));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Runtime.Log.Warning($"chat entry {n} with {玩家ID} is unreadable and skipped: {e.Message}");
            }
        }
        return entries;
    }
}
