using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>One match this server started: who played, what was seen, and who has been paid.</summary>
internal sealed class Match(long number, RoomMode mode, IReadOnlyList<string> humans, int playerCount, DateTimeOffset started, IReadOnlyCollection<string>? seated = null)
{
    /// <summary>Starts the room's match: every seat taken now plays, the question lists are drawn, and the room holds the match.</summary>
    public static Match Begin(Room room, long number, DateTimeOffset now, IQuestionSource questions, int perList, Random random)
    {
        var match = new Match(number, room.Mode, [.. room.Members.Where(m => !m.IsBot).Select(m => m.Id)], room.Count, now, [.. room.Members.Select(m => m.Id)]);
        var cooperative = questions.Draw("多人", perList, random);
        string single = JsonRecords.ToJson(questions.Draw("单人", RoomRules.SingleQuestions(room.Mode, perList), random));
        match.Questions = (single, JsonRecords.ToJson(cooperative));
        match.CooperativeQuestionCount = cooperative.Count;
        room.Match = match;
        return match;
    }

    /// <summary>Running number, for the log.</summary>
    public long Number { get; } = number;

    /// <summary>Mode of the room.</summary>
    public RoomMode Mode { get; } = mode;

    /// <summary>The connected players who were seated at the start.</summary>
    public IReadOnlyList<string> Humans { get; } = humans;

    /// <summary>Seats taken at the start, bots included; the cooperative reward is divided by it.</summary>
    public int PlayerCount { get; } = playerCount;

    /// <summary>When the match started.</summary>
    public DateTimeOffset Started { get; } = started;

    /// <summary>Players already credited for this match.</summary>
    public HashSet<string> Rewarded { get; } = new(StringComparer.Ordinal);

    /// <summary>Correct answers reported by each player in the tug-of-war.</summary>
    public Dictionary<string, int> CorrectAnswers { get; } = new(StringComparer.Ordinal);

    /// <summary>Players who reported their own defeat in the race, or who left a race or a duel before it was decided.</summary>
    public HashSet<string> Defeated { get; } = new(StringComparer.Ordinal);

    /// <summary>Everyone seated at the start, bots included.</summary>
    public HashSet<string> Seated { get; } = new(seated ?? humans, StringComparer.Ordinal);

    /// <summary>Cooperative presses the server counted: each for a question it sent, at reading pace.</summary>
    public int Answers { get; set; }

    /// <summary>The lowest question ordinal a counted cooperative press may name next.</summary>
    public int NextOrdinal { get; set; }

    /// <summary>When the last cooperative press was counted.</summary>
    public DateTimeOffset? LastCountedPress { get; set; }

    /// <summary>When each player's last tug-of-war answer was counted.</summary>
    public Dictionary<string, DateTimeOffset> LastCorrect { get; } = new(StringComparer.Ordinal);

    /// <summary>Questions in the cooperative list the players got.</summary>
    public int CooperativeQuestionCount { get; set; }

    /// <summary>Connected players who pressed an answer in the cooperative quiz; only they are credited for passing it.</summary>
    public HashSet<string> Answered { get; } = new(StringComparer.Ordinal);

    /// <summary>The question lists the players got ("单人" and "多人" JSON), so an observer can be sent the same.</summary>
    public (string Single, string Cooperative) Questions { get; set; } = ("[]", "[]");

    /// <summary>True once somebody won, or the match was closed.</summary>
    public bool Decided { get; set; }
}
