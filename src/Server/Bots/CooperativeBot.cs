using 序列化统一;

namespace QuizGame.Server.Bots;

/// <summary>
/// Plays the cooperative quiz as a patient classmate: it reads each question for a while, answers right most of the
/// time, and keeps still while the board judges an answer or is paused after a wrong one.
/// </summary>
internal sealed class CooperativeBot(BotContext context) : Bot(context)
{
    /// <summary>Shortest time the bot reads a question before it presses, seconds.</summary>
    public const double ShortestReading = 12;

    /// <summary>Reading time per character of the question and its options, seconds.</summary>
    public const double ReadingPerCharacter = 0.25;

    /// <summary>Share of the bot's answers that are right.</summary>
    public const double RightShare = 0.8;

    /// <summary>Seconds from a press to the next question: the judgement's half second, then 1.5 s after a right answer.</summary>
    private const double AfterRight = 2;

    /// <summary>Seconds from a press to the next question after a wrong answer: the judgement and the five-second pause.</summary>
    private const double AfterWrong = 5.5;

    /// <summary>Seconds from the start of the match to the first question on the board.</summary>
    private const double FirstBoard = 1;

    private List<题目类型> questions = [];
    private int index;
    private Game.Scheduled? next;

    /// <inheritdoc/>
    protected override void OnStart(List<题目类型> cooperativeQuestions)
    {
        questions = cooperativeQuestions;
        ReadNext(FirstBoard);
    }

    /// <inheritdoc/>
    protected override void Observe(TCP消息 message)
    {
        if (message.操作类型 != TCP_opration.同步一个答题操作
            || !JsonRecords.TryFromJson<序数和选项>(message.操作名称, out var press, out _)
            || press is null || press.当前题目序数 < index)
        {
            // The boards take one answer per question; a later press for an answered one changes nothing.
            return;
        }

        // Somebody answered: the board judges it, may pause, then shows the next question, which the bot reads anew.
        index = press.当前题目序数 + 1;
        ReadNext(IsRight(press.当前题目序数, press.选项名) ? AfterRight : AfterWrong);
    }

    private void Answer()
    {
        if (Board(index) is not { } board)
        {
            return;
        }

        int right = board.Shown.ToList().IndexOf(board.Answer);
        int pick = Random.NextDouble() < RightShare ? right : Wrong(board.Shown.Count, right);
        var press = new 序数和选项 { 当前题目序数 = index, 选项名 = ButtonName(pick) };
        Say(TCP_opration.同步一个答题操作, JsonRecords.ToJson(press), JsonRecords.ToJson(PublicInfo()));
        index++;
        ReadNext(pick == right ? AfterRight : AfterWrong);
    }

    // Waits until the next board shows, then for as long as a child would read it.
    private void ReadNext(double untilShown)
    {
        next?.Cancel();
        next = After(untilShown + ReadingTime(index), Answer);
    }

    private double ReadingTime(int question)
    {
        int characters = Board(question) is { } board ? (board.Question.题目?.Length ?? 0) + board.Shown.Sum(o => o.Length) : 0;
        return Math.Max(ShortestReading, 6 + (ReadingPerCharacter * characters)) + Between(0, 3);
    }

    private bool IsRight(int question, string? button)
    {
        var board = Board(question);
        int slot = button is { Length: 3 } ? button[2] - 'A' : -1;
        return board is not null && slot >= 0 && slot < board.Shown.Count && board.Shown[slot] == board.Answer;
    }

    private int Wrong(int count, int right)
    {
        int pick = Random.Next(count - 1);
        return pick >= right ? pick + 1 : pick;
    }

    private static string ButtonName(int slot) => "选项" + (char)('A' + slot);

    // The very board every client of the room shows for the question.
    private BoardOptions? Board(int question) => BoardOptions.For(questions, question, Room?.Name);
}
