using System.Globalization;
using QuizGame.Server.Net;

namespace QuizGame.Server.Game;

/// <summary>What a voice message must be, and the per-minute budgets of senders and channels.</summary>
internal static class VoiceRules
{
    /// <summary>Longest recording time a voice message may claim, in seconds.</summary>
    public const int MaxRecordingSeconds = 120;

    /// <summary>The lobby's channel, which reaches every player in the lobby.</summary>
    public const string LobbyChannel = RoomRules.Lobby;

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

    /// <summary>
    /// A voice allowance of <paramref name="perMinute"/> bytes a minute. It grows back steadily and holds at most one
    /// largest frame, so a minute's worth never goes out in one burst.
    /// </summary>
    public static TokenBucket MinuteBudget(long perMinute, int maxFrameBytes, TimeProvider clock) =>
        new(perMinute / 60.0, Math.Min(perMinute, maxFrameBytes), clock);

    /// <summary>The key of a public channel's byte budget: the team by its captain, the room, the camp within its room.</summary>
    public static string ChannelKey(string channel, string? captain, string? room, string? camp) => channel switch
    {
        "队伍" => "队伍/" + captain,
        "房间" => "房间/" + room,
        "阵营" => "阵营/" + room + "/" + camp,
        _ => channel,
    };
}
