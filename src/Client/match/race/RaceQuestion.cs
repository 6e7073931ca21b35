using System.Globalization;
using QuizGame.Engine;

namespace QuizGame.Client.match.race;

/// <summary>One sum of the race: a + b with both in [1, 30), or a − b with b in [1, a) (b = 1 when a is 1).</summary>
public readonly record struct RaceQuestion(int A, string Choice, int B)
{
    /// <summary>The right answer.</summary>
    public int Answer => Choice == "+" ? A + B : A - B;

    /// <summary>The board's text, for example "12 + 7".</summary>
    public string Text => string.Join(" ", A.ToString(CultureInfo.InvariantCulture), Choice, B.ToString(CultureInfo.InvariantCulture));

    /// <summary>A new sum drawn from <paramref name="random"/>.</summary>
    public static RaceQuestion Next(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int a = random.Range(1, 30);
        if (random.Value > 0.5f) return new RaceQuestion(a, "+", random.Range(1, 30));
        // A range that is empty gives its lower end: a of 1 gets b = 1, and the answer 0.
        return new RaceQuestion(a, "-", random.Range(1, a));
    }
}
