using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.race;

/// <summary>
/// Keeps a race busy for the frame bench: a fixed number of fruit and bombs falling and coming round again from the
/// top, both characters circling, and nobody ever losing. The controller's own questions and rain are stopped.
/// </summary>
public sealed class RaceBenchDriver : Component
{
    /// <summary>Falling objects kept in the air.</summary>
    public const int FallingCount = 100;

    private readonly List<GameObject> _falling = [];
    private DoubleRace? _race;
    private double _time;

    protected override void Start() => Invoke(Fill, 1.6);

    private readonly Random _random = new(3);

    private void Fill()
    {
        _race = GetComponent<DoubleRace>();
        if (_race is null) return;
        _race.StopAllCoroutines();
        for (int i = 0; i < FallingCount; i++) Launch(i, (float)(-440 + _random.NextDouble() * 1100));
    }

    // A copy of a template that falls until the bench ends or it is hit; every fourth is a bomb.
    private void Launch(int i, float y)
    {
        bool bomb = i % 4 == 3;
        if (_race!.TakeFalling(bomb) is not { } o) return;
        float x = (float)(DoubleRace.SpawnMin + _random.NextDouble() * (DoubleRace.SpawnMax - DoubleRace.SpawnMin));
        o.LocalPosition = new Vector3(x, y, 0);
        o.Tag = RacePaths.FallingTag;
        o.SetActive(true);
        if (!bomb && o.Find(RacePaths.FruitPicture)?.GetComponent<QuizGame.Engine.UI.Image>() is { } picture && _race.水果List.Count > 0)
            picture.Sprite = _race.水果List[i % _race.水果List.Count];
        (o.GetComponent<object_rain>() ?? o.AddComponent<object_rain>()).move(bomb ? 0.12f : 0.05f + i % 5 * 0.01f, !bomb);
        _falling.Add(o);
    }

    protected override void Update()
    {
        if (_race is null) return;
        _time += Time.DeltaTime;
        if (_race.我的角色?.GetComponent<QuizGame.Client.net.player_base>() is { } me) me.生命值 = int.MaxValue / 2;
        float t = (float)_time;
        if (_race.我的角色 is { } mine) mine.LocalPosition = new Vector3(360 + 500 * MathF.Cos(t), -40 + 220 * MathF.Sin(t * 1.3f), 0);
        if (_race.对手的角色 is { } theirs) theirs.LocalPosition = new Vector3(360 + 500 * MathF.Cos(-t * 0.8f), -40 + 220 * MathF.Sin(t), 0);
        int live = 0;
        for (int i = 0; i < _falling.Count; i++)
        {
            var o = _falling[i];
            if (o.IsDestroyed || o.Tag != RacePaths.FallingTag) continue;
            if (o.LocalPosition.Y < -560) o.LocalPosition = o.LocalPosition with { Y = 700 };
            _falling[live++] = o;
        }
        _falling.RemoveRange(live, _falling.Count - live);
        // Objects hit burst and go; new ones come from the top, so the count stays.
        while (_falling.Count < FallingCount) Launch(_falling.Count + (int)(_time * 60), 700);
    }
}
