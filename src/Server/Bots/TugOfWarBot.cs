using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>Plays the tug-of-war: answers at a child's pace, sometimes wrongly, and ends the match at a lead of ten.</summary>
internal sealed class TugOfWarBot(BotContext context) : Bot(context)
{
    private const double CorrectChance = 0.7;
    private const int WinningLead = 10;
    private int mine;
    private int theirs;

    /// <inheritdoc/>
    protected override void OnStart(List<题目类型> cooperativeQuestions) =>
        After(Between(6, 9), Answer);

    /// <inheritdoc/>
    protected override void Observe(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.技能)
        {
            return;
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

    private void Answer()
    {
        if (Random.NextDouble() >= CorrectChance)
        {
            Say(TCP_opration.技能, "答错");
            After(4, () =>
            {
                Say(TCP_opration.技能, "恢复");
                After(Between(1.5, 4), Answer);
            });
            return;
        }

        mine++;
        Say(TCP_opration.技能, "答对");
        if (mine - theirs >= WinningLead)
        {
            Say(TCP_opration.技能, "结束");
            Stop();
            return;
        }

        After(Between(2.5, 6), Answer);
    }
}
