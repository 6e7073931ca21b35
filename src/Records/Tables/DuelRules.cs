namespace 序列化统一;

/// <summary>
/// The numbers of the single-challenge tug-of-war. The child's board plays by them, the server's referee credits a
/// win by them and the server's bot answers by them, so what one side shows as won the others count as won.
/// </summary>
public static class DuelRules
{
    /// <summary>Lead in correct answers that decides the duel: the first player this many right answers ahead wins.</summary>
    public const int WinningLead = 10;

    /// <summary>How far, in scene units, one correct answer pulls the rope picture towards its player.</summary>
    public const float PullPerAnswer = 20;

    /// <summary>How far from the middle the picture stands once the duel is decided, either way.</summary>
    public const float DecidingOffset = WinningLead * PullPerAnswer;

    /// <summary>Whole seconds a wrong answer freezes the player's board, counted down one a second; the opponent is shown it meanwhile.</summary>
    public const int WrongAnswerPauseSeconds = 4;

    /// <summary>The pause after a wrong answer as a span.</summary>
    public static TimeSpan WrongAnswerPause { get; } = TimeSpan.FromSeconds(WrongAnswerPauseSeconds);

    /// <summary>
    /// Shortest time between two answers a child can make: nobody reads a question and its options and picks one
    /// faster. The referee counts no correct answer of a player sooner than this after that player's last counted
    /// one, and the bot never takes less over a question.
    /// </summary>
    public static TimeSpan ShortestAnswer { get; } = TimeSpan.FromSeconds(0.8);
}
