using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace QuizGame.Server.Game;

/// <summary>The one thread that owns all game state; readers and timers hand it work, so the state needs no locks.</summary>
internal sealed partial class GameLoop
{
    private readonly Channel<Action> work = Channel.CreateUnbounded<Action>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private Task? running;
    private volatile bool abandoned;

    /// <summary>A loop whose timers run on <paramref name="time"/>.</summary>
    public GameLoop(TimeProvider time, ILogger logger)
    {
        this.time = time;
        this.logger = logger;
    }

    /// <summary>The clock of every scheduled step.</summary>
    public TimeProvider Time => time;

    /// <summary>Starts the loop thread.</summary>
    public void Start() => running = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Queues work for the loop; ignored once the loop has stopped.</summary>
    public void Post(Action action) => work.Writer.TryWrite(action);

    /// <summary>Runs <paramref name="action"/> on the loop after <paramref name="delay"/> unless the handle is cancelled first.</summary>
    public Scheduled Schedule(TimeSpan delay, Action action)
    {
        var handle = new Scheduled();
        handle.Timer = time.CreateTimer(_ => Post(() =>
        {
            if (!handle.Cancelled)
            {
                handle.Cancel();
                action();
            }
        }), null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);
        return handle;
    }

    /// <summary>Runs a function on the loop and hands back its result.</summary>
    public Task<T> InvokeAsync<T>(Func<T> function)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!work.Writer.TryWrite(() =>
        {
            try
            {
                done.SetResult(function());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }))
        {
            done.SetCanceled();
        }

        return done.Task;
    }

    /// <summary>Ends the loop at once, dropping the queued work, as a killed process would.</summary>
    public Task AbandonAsync()
    {
        abandoned = true;
        return StopAsync();
    }

    /// <summary>Finishes the queued work and ends the loop.</summary>
    public async Task StopAsync()
    {
        work.Writer.TryComplete();
        if (running is not null)
        {
            await running.ConfigureAwait(false);
        }
    }

    private void Run()
    {
        var reader = work.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var action))
            {
                if (abandoned)
                {
                    continue;
                }

                try
                {
                    action();
                }
                catch (Exception e)
                {
                    // One bad message must not stop the server for everybody.
                    LogFailure(logger, e);
                }
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "A game step failed; the server goes on")]
    private static partial void LogFailure(ILogger logger, Exception exception);
}

/// <summary>A scheduled step that can be cancelled; only touched by its owner's turn (the game loop, or a grain), apart from the timer itself.</summary>
internal sealed class Scheduled
{
    /// <summary>The underlying timer.</summary>
    public IDisposable? Timer { get; set; }

    /// <summary>True once cancelled or run.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>Prevents the step from running.</summary>
    public void Cancel()
    {
        Cancelled = true;
        Timer?.Dispose();
    }
}
