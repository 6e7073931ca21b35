using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Client.match.race.content;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using QuizGame.Desktop.Host;

namespace QuizGame.WindowScenarios;

/// <summary>
/// The client's memory in the lobby, in one window, before and after turns through the race (the race bench's
/// field, with its music, in landscape, and back to the lobby upright): prints the working set at each point, the
/// managed heap beside it. A measurement for the README, run by hand; it asserts nothing.
/// </summary>
internal static class RaceMemory
{
    public static async Task<int> RunAsync(double lobbySeconds, double raceSeconds, int races = 2)
    {
        await using var game = await GameHarness.StartAsync();
        var a = game.StartClient();
        game.PumpUntil(() => a.InLobby, "the lobby opens");
        var clock = Stopwatch.StartNew();
        var steps = new List<(double At, string What)>();
        double at = 0;
        for (int race = 1; race <= races; race++)
        {
            steps.Add((at += lobbySeconds, race == 1 ? "lobby" : $"lobby after race {race - 1}"));
            steps.Add((at += raceSeconds, $"race {race}"));
        }
        steps.Add((at += lobbySeconds, $"lobby after race {races}"));
        int next = 0;
        BorrowedRuntime? shown = null;
        shown = new BorrowedRuntime(a.Runtime, () =>
        {
            if (next >= steps.Count || clock.Elapsed.TotalSeconds < steps[next].At) return;
            var (_, what) = steps[next++];
            long working = Environment.WorkingSet, heap = GC.GetTotalMemory(false);
            // And once more after a full collection, which shows what is held rather than what waits to be collected.
            long held = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}: working set {working / (1 << 20)} MB, managed heap {heap / (1 << 20)} MB; after a full collection {Environment.WorkingSet / (1 << 20)} MB and {held / (1 << 20)} MB"));
            if (next >= steps.Count) shown!.QuitRequested = true;
            else if (what.StartsWith("lobby", StringComparison.Ordinal)) a.Runtime.Scenes.LoadScene(RaceBenchScene.Name);
            else a.Runtime.Scenes.LoadScene(NetClient.LobbyScene);
        });
        var options = new HostOptions { DataFolder = Path.GetTempPath(), AfterSeconds = at + 30 };
        return DesktopHost.Run(options, _ => shown, NullLoggerFactory.Instance, TextWriter.Null);
    }
}
