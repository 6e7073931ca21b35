using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using 序列化统一;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.race;

/// <summary>
/// The race alone against a simulated opponent. The opponent answers after random delays and drops a bomb each time,
/// wanders the field on a grid path, and may be knocked out by quick right answers. Its strength adapts: weaker after
/// each defeat of the player, stronger after each victory, kept in the save store. Nothing is sent to the server.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
public sealed class DoubleRaceAIScene : DoubleRace
{
    /// <summary>Save keys of the two strength values.</summary>
    public const string AnswerTimeKey = "AI答题耗时最大值", DodgeKey = "AI躲闪能力中位数";

    /// <summary>Initial strength values.</summary>
    public const float InitialAnswerTime = 8.5f, InitialDodge = 500;

    /// <summary>How much one match changes the two values.</summary>
    public const float DodgeStep = 35, AnswerTimeStep = 0.55f;

    /// <summary>
    /// Bounds of the two stored strengths. Unbounded, fifteen defeats in a row took the dodging value below zero, where
    /// no answer can knock the opponent out, and that state was saved; within them the race stays winnable for a child
    /// who keeps answering, and the strength still moves back up after each victory.
    /// </summary>
    public const float EasiestDodge = 150, HardestDodge = 1000, QuickestAnswerTimeBound = 3, SlowestAnswerTimeBound = 15;

    /// <summary>Shortest simulated answer time.</summary>
    public const float QuickestSimulatedAnswer = 0.7f;

    /// <summary>Real seconds between two destinations of the opponent.</summary>
    public const float WanderPause = 0.85f;

    /// <summary>Size of a cell of the opponent's path grid.</summary>
    public const float GridCell = 60;

    public float AI答题耗时最大值 { get; set; } = InitialAnswerTime;
    public float AI躲闪能力中位数 { get; set; } = InitialDodge;
    public GameObject? ai随机挑选的地点 { get; set; }
    /// <summary>Kept from the scene; the controller does not use it.</summary>
    public GameObject? AiControl { get; set; }
    /// <summary>The point the opponent's character eases towards after every frame: the agent's current waypoint.</summary>
    public Vector2 对手的下一个位置 { get; private set; }

    /// <summary>The last knock-out chance computed.</summary>
    public float LastKnockOutChance { get; private set; }

    /// <summary>The agent on the opponent's character.</summary>
    public PathAgent? Agent { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ai随机挑选的地点 ??= 我的角色?.Parent?.Find("ai随机挑选的地点");
        if (对手的角色 is null) return;
        Agent = 对手的角色.GetComponent<PathAgent>() ?? 对手的角色.AddComponent<PathAgent>();
        var (min, max) = SteeringArea;
        Agent.Grid ??= GridPath.Covering(min, max, GridCell);
        对手的下一个位置 = new Vector2(对手的角色.LocalPosition.X, 对手的角色.LocalPosition.Y);
    }

    /// <summary>Only my character is registered: nobody else plays here.</summary>
    protected override void RegisterCharacters()
    {
        if (我的角色 is not null && Net.OwnId is { Length: > 0 } own) Net.房间里的角色们[own] = 我的角色;
    }

    /// <summary>The characters appear; the saved strength replaces the initial one; the opponent starts to move and answer.</summary>
    public override void Init()
    {
        ShowCharacters();
        var store = Runtime.Store;
        // A value saved before the bounds existed (or damaged on disk) is brought back inside them.
        if (store.HasKey(AnswerTimeKey)) AI答题耗时最大值 = BoundAnswerTime(store.GetFloat(AnswerTimeKey, InitialAnswerTime));
        if (store.HasKey(DodgeKey)) AI躲闪能力中位数 = BoundDodge(store.GetFloat(DodgeKey, InitialDodge));
        StartCoroutine(对手的角色移动到下一个位置());
        StartCoroutine(AI模拟做题());
    }

    /// <summary>The opponent answers after a random time and drops a bomb, again and again.</summary>
    public IEnumerator AI模拟做题()
    {
        while (true)
        {
            float t = Runtime.Random.Range(QuickestSimulatedAnswer, AI答题耗时最大值);
            yield return new WaitForSecondsRealtime(t);
            AI答出一个题(0.6f / t + 0.038f);
        }
    }

    /// <summary>A bomb falls on me from above my character.</summary>
    public void AI答出一个题(float speed)
    {
        if (已结束 || 我的角色 is null) return;
        DropBomb(new Vector3(我的角色.LocalPosition.X, BombHeight, 0), speed);
    }

    /// <summary>A right answer may knock the opponent out, the likelier the quicker it was.</summary>
    protected override void 答对(double seconds)
    {
        float s = (float)((0.6 / seconds + 0.038) * 100);
        float r = Runtime.Random.Range(1f, s);
        float p = Math.Clamp(r / AI躲闪能力中位数 - 0.01f, 0f, 0.8f);
        LastKnockOutChance = p;
        Log.Message(p.ToString(CultureInfo.InvariantCulture));
        if (Runtime.Random.Value >= p) return;
        Log.Message("进入第二阶段判断");
        if (Runtime.Random.Value > 0.23f && !已胜利)
        {
            已胜利 = true;
            Invoke(胜利流程延时, 1.5);
        }
    }

    /// <summary>The knock-out lands: the opponent grows stronger for next time, and a bomb bursts on it.</summary>
    public void 胜利流程延时()
    {
        AI躲闪能力中位数 = BoundDodge(AI躲闪能力中位数 + DodgeStep);
        Runtime.Store.SetFloat(DodgeKey, AI躲闪能力中位数);
        AI答题耗时最大值 = BoundAnswerTime(AI答题耗时最大值 - AnswerTimeStep);
        Runtime.Store.SetFloat(AnswerTimeKey, AI答题耗时最大值);
        胜利流程(RacePaths.BombName);
    }

    /// <summary>The player lost: the opponent grows weaker for next time.</summary>
    public override void 失败流程(string name)
    {
        if (已胜利 || 已结束) return;
        AI躲闪能力中位数 = BoundDodge(AI躲闪能力中位数 - DodgeStep);
        Runtime.Store.SetFloat(DodgeKey, AI躲闪能力中位数);
        AI答题耗时最大值 = BoundAnswerTime(AI答题耗时最大值 + AnswerTimeStep);
        Runtime.Store.SetFloat(AnswerTimeKey, AI答题耗时最大值);
        base.失败流程(name);
    }

    /// <summary>The dodging value kept inside its bounds; a value that is not a number falls back to the initial one.</summary>
    public static float BoundDodge(float value) => float.IsFinite(value) ? Math.Clamp(value, EasiestDodge, HardestDodge) : InitialDodge;

    /// <summary>The longest simulated answer time kept inside its bounds; a value that is not a number falls back to the initial one.</summary>
    public static float BoundAnswerTime(float value) =>
        float.IsFinite(value) ? Math.Clamp(value, QuickestAnswerTimeBound, SlowestAnswerTimeBound) : InitialAnswerTime;

    protected override void SendDefeat(string name) { }

    protected override void ReportVictory() { }

    protected override void ShareFruit(float x, float 波数) { }

    public override float FruitSpeed(double m) => (float)(m * 0.023 + 0.058);

    public override float NextFruitDelay(double m) => (float)(0.35 / m + 0.22);

    /// <summary>Nobody plays the opponent over the network here.</summary>
    public override void 对方答出一个题(公开信息? player, float 速度, ball_control from) =>
        Log.Warning("a bomb message reached the race against the simulated opponent; ignored");

    /// <summary>
    /// Every 0.85 real seconds the opponent picks a new spot inside its path grid (a spot above or below the grid sent
    /// it to the top or bottom row more than half of the time); the grid is scanned anew and a path planned to it.
    /// </summary>
    public IEnumerator 对手的角色移动到下一个位置()
    {
        var (min, max) = SteeringArea;
        int lowest = (int)MathF.Ceiling(min.Y), highest = (int)MathF.Floor(max.Y);
        while (true)
        {
            yield return new WaitForSecondsRealtime(WanderPause);
            var point = new Vector2(Math.Clamp(Runtime.Random.Range(SpawnMin, SpawnMax), min.X, max.X), Runtime.Random.Range(lowest, highest));
            if (ai随机挑选的地点 is { } spot) spot.LocalPosition = new Vector3(point, 0);
            if (Agent is null) continue;
            Agent.Destination = point;
            Agent.Rescan();
            Agent.SearchPath();
        }
    }

    /// <summary>
    /// After the steering step, the opponent's character covers a tenth of the way (at 60 frames a second; the same
    /// speed at any frame rate) towards the agent's current waypoint.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (对手的角色 is not { ActiveSelf: true } opponent || 已结束) return;
        if (Agent is not null) 对手的下一个位置 = Agent.SteeringTarget;
        float k = 1 - MathF.Pow(1 - 0.1f, Time.UnscaledDeltaTime * 60);
        var p = opponent.LocalPosition;
        opponent.LocalPosition = new Vector3(Vector2.Lerp(new Vector2(p.X, p.Y), 对手的下一个位置, k), p.Z);
    }
}
