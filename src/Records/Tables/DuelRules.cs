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

    /// <summary>Seconds the answered question stays on the board with its verdict before the next one replaces it.</summary>
    public const float VerdictSeconds = 0.6f;

    /// <summary>
    /// Seconds, of real time, after a board appears during which its options do not count: a key or a tap already on
    /// its way when the board changed would otherwise answer a question the child never saw.
    /// </summary>
    public const double FreshBoardSeconds = 0.25;

    /// <summary>
    /// Shortest time between two answers a child can make on the board: the answered question's verdict, then the
    /// moment the next board ignores presses. The bot never takes less over a question.
    /// </summary>
    public static TimeSpan ShortestAnswer { get; } = TimeSpan.FromSeconds(VerdictSeconds + FreshBoardSeconds);

    /// <summary>How much closer together than they were sent two answers may reach the server, one delayed more than the other.</summary>
    public static TimeSpan NetworkAllowance { get; } = TimeSpan.FromSeconds(0.05);

    /// <summary>
    /// Shortest time between two correct answers of a player that the referee counts: whatever the board lets a child
    /// answer counts, and a client that sends faster than any board gains nothing by it.
    /// </summary>
    public static TimeSpan CountedAnswerGap { get; } = ShortestAnswer - NetworkAllowance;
}
