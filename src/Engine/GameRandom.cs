namespace QuizGame.Engine;

/// <summary>The game's random numbers: integers from [min, max), reals from [min, max]; seedable for tests.</summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom() => _random = new Random();
    public GameRandom(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [min, max); min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A uniform real in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scaling by the next representable value above 1 makes max reachable.
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A uniform real in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>Shuffles <paramref name="list"/> in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
