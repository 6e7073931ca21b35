using BenchmarkDotNet.Attributes;
using QuizGame.Client.match;
using QuizGame.Client.match.race;
using QuizGame.Client.match.race.content;
using QuizGame.Engine;

namespace QuizGame.Bench;

/// <summary>The race's per-frame collision step with a hundred objects falling and both characters moving.</summary>
[MemoryDiagnoser]
public class RaceBenchmarks
{
    private GameRuntime runtime = null!;
    private DoubleRace race = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("race-bench-").FullName;
        runtime = GameRuntime.CreateHeadless(folder);
        MatchScenes.Register(runtime);
        runtime.Scenes.LoadScene(RaceBenchScene.Name);
        runtime.Advance(2.5);
        race = runtime.FindWithTag("control")!.GetComponent<DoubleRace>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void CollisionStep() => race.CollisionStep();

    /// <summary>One whole headless frame of the bench race (engine tick only, no drawing).</summary>
    [Benchmark]
    public void Frame() => runtime.Tick(1.0 / 60);
}
