using System.Globalization;

namespace QuizGame.Server.Game;

/// <summary>What a voice message must be, and the per-minute budgets of senders and channels.</summary>
internal static class VoiceRules
{
    /// <summary>Longest recording time a voice message may claim, in seconds.</summary>
    public const int MaxRecordingSeconds = 120;

    /// <summary>The lobby's channel, which reaches every player in the lobby.</summary>
    public const string LobbyChannel = "大厅";

    /// <summary>True for a clip of at most <paramref name="maxSamples"/> samples whose name is its recording time within the limit.</summary>
    public static bool Fits(string? name, int? sampleCount, int maxSamples) =>
        sampleCount is { } count && count <= maxSamples
        && int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds <= MaxRecordingSeconds;

    /// <summary>Notes a message in the sender's window of the last minute; false, noting nothing, when the minute is full.</summary>
    public static bool TakeMessage(Queue<DateTimeOffset> recent, DateTimeOffset now, int perMinute)
    {
        while (recent.Count > 0 && now - recent.Peek() > TimeSpan.FromMinutes(1))
        {
            recent.Dequeue();
        }

        if (recent.Count >= perMinute)
        {
            return false;
        }

        recent.Enqueue(now);
        return true;
    }

    /// <summary>The bytes of the last minute in <paramref name="window"/>, dropping older entries.</summary>
    public static long Recent(Queue<(DateTimeOffset At, long Bytes)> window, DateTimeOffset now)
    {
        while (window.Count > 0 && now - window.Peek().At > TimeSpan.FromMinutes(1))
        {
            window.Dequeue();
        }

        return window.Sum(e => e.Bytes);
    }

    /// <summary>Notes <paramref name="bytes"/> in the window if the minute's total stays within <paramref name="limit"/>.</summary>
    public static bool TakeBytes(Queue<(DateTimeOffset At, long Bytes)> window, DateTimeOffset now, long bytes, long limit)
    {
        if (Recent(window, now) + bytes > limit)
        {
            return false;
        }

        window.Enqueue((now, bytes));
        return true;
    }

    /// <summary>The key of a public channel's byte budget: the team by its captain, the room, the camp within its room.</summary>
    public static string ChannelKey(string channel, string? captain, string? room, string? camp) => channel switch
    {
        "队伍" => "队伍/" + captain,
        "房间" => "房间/" + room,
        "阵营" => "阵营/" + room + "/" + camp,
        _ => channel,
    };
}
