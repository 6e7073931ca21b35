namespace QuizGame.Client.match;

/// <summary>
/// How long a board that has just appeared ignores presses. A key or a tap already on its way when the board changed
/// would otherwise answer a question the child never saw. The numbers are the duel's shared ones, because the server
/// counts answers no closer together than these let a child make them.
/// </summary>
public static class FreshBoard
{
    /// <summary>Seconds, of real time, after a board appears during which its options do not count.</summary>
    public const double IgnoreSeconds = 序列化统一.DuelRules.FreshBoardSeconds;

    /// <summary>Seconds the answered question stays on the board with its verdict before the next one replaces it.</summary>
    public const float VerdictSeconds = 序列化统一.DuelRules.VerdictSeconds;
}
