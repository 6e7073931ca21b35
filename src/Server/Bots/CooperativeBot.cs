using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>Helps in the cooperative quiz: presses one option of the shared board now and then, following the room's question.</summary>
internal sealed class CooperativeBot(BotContext context) : Bot(context)
{
    private List<题目类型> questions = [];
    private int index;
    private Game.Scheduled? next;

    /// <inheritdoc/>
    protected override void OnStart(List<题目类型> cooperativeQuestions)
    {
        questions = cooperativeQuestions;
        next = After(Between(7, 11), Answer);
    }

    /// <inheritdoc/>
    protected override void Observe(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.同步一个答题操作
            || !JsonRecords.TryFromJson<序数和选项>(message.操作名称, out var press, out _))
        {
            return;
        }

        // Somebody answered: the board moves on, so wait for the next question before pressing.
        index = Math.Max(index, press!.当前题目序数 + 1);
        next?.Cancel();
        next = After(Between(6, 11), Answer);
    }

    private void Answer()
    {
        int buttons = index < questions.Count && questions[index].错误选项?.Count > 3 ? 4 : 3;
        var press = new 序数和选项 { 当前题目序数 = index, 选项名 = "选项" + (char)('A' + Random.Next(buttons)) };
        Say(TCP_opration.同步一个答题操作, JsonRecords.ToJson(press), JsonRecords.ToJson(PublicInfo()));
        index++;
        next = After(Between(7, 12), Answer);
    }
}
