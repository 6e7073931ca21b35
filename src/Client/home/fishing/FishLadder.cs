using QuizGame.Engine;

namespace QuizGame.Client.home.fishing;

/// <summary>
/// Which fish bites, and what it sells for. Rungs are tried in order and the first whose draw succeeds gives the
/// level; when none does, the level is uniform from 5 to 9. With these odds a bite is level 1 29.4 %, level 2
/// 20.6 %, level 3 12.0 %, level 4 9.0 %, level 5 10.8 %, levels 6 to 9 4.05 % each and level 10 2 %.
/// </summary>
public static class FishLadder
{
    /// <summary>The rungs: level and the chance its draw succeeds.</summary>
    public static readonly IReadOnlyList<(int Level, float Chance)> Rungs =
        [(10, 0.02f), (1, 0.30f), (2, 0.30f), (3, 0.25f), (4, 0.25f), (5, 0.25f)];

    /// <summary>The lowest and highest level a fish can have.</summary>
    public const int MinLevel = 1, MaxLevel = 10;

    /// <summary>Draws one fish level.</summary>
    public static int Draw(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        foreach (var (level, chance) in Rungs)
            if (random.Value < chance) return level;
        return random.Range(5, 10);
    }

    /// <summary>Coins a fish sells for: 20 a level up to 9, 350 for a level 10; null for no fish.</summary>
    public static int? Price(int level) => level switch
    {
        >= MinLevel and <= 9 => 20 * level,
        MaxLevel => 350,
        _ => null,
    };

    /// <summary>Stamina a hooked fish starts with.</summary>
    public static int Stamina(int level) => (level * 10) + 25;

    /// <summary>Highest rise of the gauge one struggle of the level can give (the lowest is 95).</summary>
    public static int StrongestTug(int level) => (level * 10) + 194;
}
