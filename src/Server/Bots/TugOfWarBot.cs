using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>
/// Plays the tug-of-war at a child's pace: it reads each question for a while, is right about two times in three,
/// sits out the pause after a wrong answer, and eases off while it leads, so a child who keeps answering right wins.
/// A child who has stopped answering is not waited for: the bot then plays on briskly and finishes the match in a
/// minute or two. It ends the match at the winning lead. Its pause and its lead are the child's board's own
/// (<see cref="DuelRules"/>).
/// </summary>
internal sealed class TugOfWarBot(BotContext context) : Bot(context)
{
    /// <summary>Seconds from the start of the match until the clients show their first board (scene load and countdown).</summary>
    internal const double LeadIn = 5;

    /// <summary>Shortest and longest time the bot takes over one question, in seconds; far above the shortest answer a referee counts.</summary>
    internal const double ThinkMin = 5, ThinkMax = 9;

    /// <summary>Lead at which the bot eases off.</summary>
    internal const int EaseOffLead = 3;

    /// <summary>Seconds without a move of the child after which the bot stops easing off.</summary>
    internal const double IdleChildSeconds = 20;

    private const double CorrectChance = 0.65;
    private const double CorrectChanceIdle = 0.85;
    private const double CorrectChanceAhead = 0.45;
    private const double SlowerAhead = 1.4;
    private int mine;
    private int theirs;
    private double childLastMoved = LeadIn;

    private int Lead => mine - theirs;

    private bool ChildIsIdle => Elapsed - childLastMoved >= IdleChildSeconds;

    private bool EasesOff => Lead >= EaseOffLead && !ChildIsIdle;

    /// <inheritdoc/>
    protected override void OnStart(List<题目类型> cooperativeQuestions) =>
        After(LeadIn + Think(), Answer);

    /// <inheritdoc/>
    protected override void Observe(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.技能)
        {
            return;
        }

        if (message.操作名称 is "答对" or "答错")
        {
            childLastMoved = Elapsed;
        }

        if (message.操作名称 == "答对")
        {
            theirs++;
        }
        else if (message.操作名称 == "结束")
        {
            Stop();
        }
    }

    private double Think() => Between(ThinkMin, ThinkMax) * (EasesOff ? SlowerAhead : 1);

    private double Chance => ChildIsIdle ? CorrectChanceIdle : EasesOff ? CorrectChanceAhead : CorrectChance;

    private void Answer()
    {
        if (Random.NextDouble() >= Chance)
        {
            Say(TCP_opration.技能, "答错");
            After(DuelRules.WrongAnswerPauseSeconds, () =>
            {
                Say(TCP_opration.技能, "恢复");
                After(Think(), Answer);
            });
            return;
        }

        mine++;
        Say(TCP_opration.技能, "答对");
        if (Lead >= DuelRules.WinningLead)
        {
            Say(TCP_opration.技能, "结束");
            Stop();
            return;
        }

        After(Think(), Answer);
    }
}
