namespace 序列化统一;

/// <summary>What the board shows for one question: the options in button order and whether the fourth button is used.</summary>
public sealed class BoardOptions
{
    /// <summary>Fewest wrong options a question needs to fill the three-button board.</summary>
    public const int FewestWrongOptions = 2;

    private BoardOptions(题目类型 question, string answer, List<string> shown)
    {
        Question = question;
        Answer = answer;
        Shown = shown;
    }

    /// <summary>The question shown.</summary>
    public 题目类型 Question { get; }

    /// <summary>The accepted answer that is on the board.</summary>
    public string Answer { get; }

    /// <summary>Option texts for "选项A", "选项B", ... in that order; the answer is always among them.</summary>
    public IReadOnlyList<string> Shown { get; }

    /// <summary>Four buttons when the question has more than three wrong options, else three.</summary>
    public bool UsesFourButtons => Shown.Count == 4;

    /// <summary>
    /// The board of question <paramref name="index"/> of <paramref name="questions"/>; null when the list holds no
    /// question that can fill a board. The list wraps around, so a long match keeps going with the questions it has;
    /// a question with no answer or fewer than two wrong options is passed over for the next one. Every client of a
    /// room gets the same board for the same index. The list itself is never reordered. A board of
    /// <paramref name="buttons"/> 3 never uses the fourth button.
    /// </summary>
    public static BoardOptions? For(IReadOnlyList<题目类型?> questions, int index, string? roomName, int buttons = 4)
    {
        ArgumentNullException.ThrowIfNull(questions);
        if (questions.Count == 0 || index < 0) return null;
        for (int step = 0; step < questions.Count; step++)
        {
            if (questions[(int)(((long)index + step) % questions.Count)] is { } q && Usable(q, out var answers, out var wrong))
                return Build(q, answers, wrong, new SharedShuffle(roomName, index), buttons);
        }
        return null;
    }

    private static bool Usable(题目类型 q, out List<string> answers, out List<string> wrong)
    {
        answers = [.. (q.答案 ?? []).Where(a => !string.IsNullOrEmpty(a)).Select(a => a!)];
        wrong = [.. (q.错误选项 ?? []).Where(w => w is not null).Select(w => w!)];
        return answers.Count > 0 && wrong.Count >= FewestWrongOptions;
    }

    private static BoardOptions Build(题目类型 q, List<string> answers, List<string> wrong, SharedShuffle shuffle, int buttons)
    {
        shuffle.Shuffle(answers);
        shuffle.Shuffle(wrong);
        int wrongShown = wrong.Count > 3 && buttons > 3 ? 3 : 2;
        var shown = new List<string>(wrongShown + 1) { answers[0] };
        shown.AddRange(wrong.Take(wrongShown));
        shuffle.Shuffle(shown);
        return new BoardOptions(q, answers[0], shown);
    }
}
