using 序列化统一;

namespace QuizGame.Server.Net;

/// <summary>
/// The size each member of each operation may have, checked on the reader's thread before anything parses the
/// members, so a padded message costs its reader and never the game loop.
/// </summary>
internal static class MessageLimits
{
    /// <summary>Longest player ID, room name or channel name.</summary>
    public const int MaxNameLength = 256;

    /// <summary>Longest main argument of a room request: a room record is about 60 characters.</summary>
    public const int MaxRoomArgument = 1024;

    /// <summary>Longest main argument of most operations: a player's public record.</summary>
    public const int MaxArgument = 4 * 1024;

    /// <summary>Longest main argument of an observer update, which may carry a match's question list.</summary>
    public const int MaxObserverArgument = 256 * 1024;

    /// <summary>Most entries of a list argument other than a voice payload (team members, winners).</summary>
    public const int MaxListEntries = 256;

    /// <summary>Longest voice sample: the decimal form of a 32-bit integer.</summary>
    public const int MaxSampleLength = 11;

    /// <summary>Largest real-time record; the client's are a few hundred bytes.</summary>
    public const int MaxRealtimeBytes = 16 * 1024;

    /// <summary>Why the message is over its operation's limits, or null when it is within them.</summary>
    public static string? Violation(TCP消息 m, int maxVoiceSamples)
    {
        if (m.发出消息的ID?.Length > MaxNameLength || m.接收消息的ID?.Length > MaxNameLength || m.操作名称?.Length > MaxNameLength)
        {
            return "a name longer than " + MaxNameLength;
        }

        int argument = ArgumentLimit(m.操作类型);
        if (m.参数1?.Length > argument)
        {
            return $"a main argument of {m.参数1.Length} characters, over {argument}";
        }

        if (m.net_info?.Length > MaxRealtimeBytes)
        {
            return $"a real-time record of {m.net_info.Length} bytes";
        }

        if (m.参数2 is not { } list)
        {
            return null;
        }

        bool voice = IsVoice(m.操作类型);
        if (list.Length > (voice ? maxVoiceSamples : MaxListEntries))
        {
            return $"a list of {list.Length} entries";
        }

        foreach (var item in list)
        {
            if (voice ? !IsSample(item) : item?.Length > MaxNameLength)
            {
                return voice ? "a voice sample that is not a number of at most 11 characters" : "a list entry too long";
            }
        }

        return null;
    }

    /// <summary>True for the operations whose list argument is a voice payload.</summary>
    public static bool IsVoice(TCP_opration code) => code is TCP_opration.私聊消息 or TCP_opration.公开消息;

    private static int ArgumentLimit(TCP_opration code) => code switch
    {
        TCP_opration.创建房间 or TCP_opration.创建合作房间 or TCP_opration.创建单挑房间 or TCP_opration.创建混战房间
            or TCP_opration.去往一个新房间 or TCP_opration.随机加入一个新房间 or TCP_opration.随机创建一个新房间
            or TCP_opration.组排创建 or TCP_opration.组排加入 or TCP_opration.已到最大容忍房间等人时间 => MaxRoomArgument,
        TCP_opration.同步本玩家TCP进度给观察者 => MaxObserverArgument,
        _ => MaxArgument,
    };

    private static bool IsSample(string? text) =>
        text is { Length: > 0 and <= MaxSampleLength } && VoicePayload.TryParseSample(text, out _);
}
