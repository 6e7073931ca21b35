namespace QuizGame.Client.match.tugofwar;

/// <summary>
/// Which ambience sounds one round of the loop plays, from three draws in [1, 100): the rope now and then, the crowd
/// most of the time, and, only once the match has run past its thirtieth question, heartbeat and panting rarely.
/// </summary>
public readonly record struct AmbienceDraws(bool Rope, bool Crowd, bool Heartbeat)
{
    /// <summary>Question index above which the tension sounds may play.</summary>
    public const int TenseAfter = 30;

    /// <summary>The sounds of one round for the draws <paramref name="rope"/>, <paramref name="crowd"/> and <paramref name="heart"/>.</summary>
    public static AmbienceDraws For(int rope, int crowd, int heart, int questionIndex) =>
        new(rope <= 9, crowd < 90, questionIndex > TenseAfter && heart <= 4);
}
