using System.Diagnostics;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// A point in a host's time, taken just after the reply that made something (a room, a sale): that thing is at least
/// as old as the time passed since.
/// </summary>
internal readonly record struct Moment(DateTimeOffset OnTheClock, long Timestamp);

/// <summary>How time passes for a scenario: a manual clock the scenario moves, or the real one it waits for.</summary>
internal abstract class HostTime
{
    /// <summary>True when the scenario moves the server's clock itself, so nothing happens between its steps.</summary>
    public abstract bool IsManual { get; }

    /// <summary>Now.</summary>
    public abstract Moment Mark();

    /// <summary>Lets <paramref name="span"/> of the game's time pass.</summary>
    public abstract Task PassAsync(TimeSpan span);

    /// <summary>Lets time pass until at least <paramref name="span"/> has since <paramref name="since"/>.</summary>
    public abstract Task ReachAsync(Moment since, TimeSpan span);

    /// <summary>
    /// Goes to a second short of <paramref name="span"/> since <paramref name="since"/>, so that what the scenario does next
    /// happens before it has passed.
    /// </summary>
    public abstract Task ShortOfAsync(Moment since, TimeSpan span);

    /// <summary>
    /// Lets the game run until <paramref name="done"/> says so, for at most <paramref name="limit"/> of the game's time, in
    /// steps of <paramref name="step"/> on a manual clock; true when it did.
    /// </summary>
    public abstract Task<bool> RunUntilAsync(Func<Task<bool>> done, TimeSpan limit, TimeSpan step);

    /// <summary>
    /// Makes sure the next few minutes hold no turn of the lobby hour (at every half hour), which pays every player who
    /// comes back to the lobby ten coins more; a scenario whose players come back calls this first.
    /// </summary>
    public abstract Task ClearOfTheLobbyHourTurnAsync();

    /// <summary>The server's own manual clock, moved by the scenario.</summary>
    internal sealed class Manual(Support.ServerFixture server) : HostTime
    {
        public override bool IsManual => true;

        public override Moment Mark() => new(server.Clock.GetUtcNow(), 0);

        public override Task PassAsync(TimeSpan span) => server.AdvanceAsync(span);

        public override Task ReachAsync(Moment since, TimeSpan span) => ToAsync(since.OnTheClock + span);

        public override Task ShortOfAsync(Moment since, TimeSpan span) => ToAsync(since.OnTheClock + span - TimeSpan.FromSeconds(1));

        public override async Task<bool> RunUntilAsync(Func<Task<bool>> done, TimeSpan limit, TimeSpan step)
        {
            for (var passed = TimeSpan.Zero; passed < limit; passed += step)
            {
                await server.AdvanceAsync(step);
                if (await done())
                {
                    return true;
                }
            }

            return false;
        }

        // The clock stands still between the scenario's steps.
        public override Task ClearOfTheLobbyHourTurnAsync() => Task.CompletedTask;

        private async Task ToAsync(DateTimeOffset target)
        {
            var now = server.Clock.GetUtcNow();
            if (target > now)
            {
                await server.AdvanceAsync(target - now);
            }
        }
    }

    /// <summary>The real clock, which the server reads on its own: the scenario waits for it.</summary>
    internal sealed class Real : HostTime
    {
        // Timers may fire a little early; the server's own moment came before the mark.
        private static readonly TimeSpan Margin = TimeSpan.FromSeconds(0.3);

        // A reply takes a moment to arrive: what happens this long short of a limit happens before it.
        private static readonly TimeSpan Short = TimeSpan.FromSeconds(1);

        public override bool IsManual => false;

        public override Moment Mark() => new(DateTimeOffset.UtcNow, Stopwatch.GetTimestamp());

        public override Task PassAsync(TimeSpan span) => Task.Delay(span + Margin);

        public override Task ReachAsync(Moment since, TimeSpan span)
        {
            var left = span + Margin - Stopwatch.GetElapsedTime(since.Timestamp);
            return left > TimeSpan.Zero ? Task.Delay(left) : Task.CompletedTask;
        }

        public override Task ShortOfAsync(Moment since, TimeSpan span)
        {
            // The real clock cannot be held back: the step must still come before the limit, or it shows nothing.
            var passed = Stopwatch.GetElapsedTime(since.Timestamp);
            return passed < span - Short ? Task.CompletedTask
                : throw new InvalidOperationException($"{passed.TotalSeconds:F1} s had passed, too late to look before {span.TotalSeconds} s");
        }

        public override async Task<bool> RunUntilAsync(Func<Task<bool>> done, TimeSpan limit, TimeSpan step)
        {
            // The game's time runs on its own; a host on the real clock plays with shorter delays where the scenario allows.
            var deadline = Stopwatch.GetTimestamp() + (long)(Math.Min(limit.TotalSeconds, Support.TestClient.Patience.TotalSeconds * 4) * Stopwatch.Frequency);
            while (Stopwatch.GetTimestamp() < deadline)
            {
                if (await done())
                {
                    return true;
                }

                await Task.Delay(TimeSpan.FromMilliseconds(200));
            }

            return await done();
        }

        public override Task ClearOfTheLobbyHourTurnAsync() => Support.SiloProcesses.ClearOfTheLobbyHourTurnAsync();
    }
}
