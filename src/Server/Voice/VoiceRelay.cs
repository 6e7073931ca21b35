using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// Builds each voice clip's relay frame once and hands the same frame to every listener's writer, on a worker of its
/// own so that megabytes of samples are never encoded on the game loop; clips go out one at a time, in order.
/// </summary>
internal sealed partial class VoiceRelay
{
    /// <summary>Clips that may wait for the worker; one more is dropped, as a listener far behind misses one.</summary>
    public const int MaxWaiting = 16;

    private readonly Channel<Clip> clips = Channel.CreateBounded<Clip>(new BoundedChannelOptions(MaxWaiting) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly ILogger logger;
    private volatile TaskCompletionSource held = Released();

    /// <summary>Starts the worker.</summary>
    public VoiceRelay(ILogger logger)
    {
        this.logger = logger;
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues a clip for its listeners; false when too many clips are waiting already (the clip is dropped).</summary>
    /// <remarks>The message and the samples must not change afterwards: the worker reads them later, on its own thread.</remarks>
    public bool Post(TCP消息 message, float[] samples, IReadOnlyList<Connection> listeners) => clips.Writer.TryWrite(new Clip(message, samples, listeners, null));

    /// <summary>Completes once every clip posted before it has been handed to its listeners' writers.</summary>
    public async Task SentAsync()
    {
        var sent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await clips.Writer.WriteAsync(new Clip(null, [], [], sent)).ConfigureAwait(false);
        await sent.Task.ConfigureAwait(false);
    }

    /// <summary>Keeps the worker from sending until <see cref="Resume"/>: what the game loop does meanwhile can then be watched.</summary>
    public void Pause()
    {
        if (held.Task.IsCompleted)
        {
            held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    /// <summary>Lets a paused worker go on.</summary>
    public void Resume() => held.TrySetResult();

    /// <summary>Ends the worker once the waiting clips are sent.</summary>
    public void Complete() => clips.Writer.TryComplete();

    private static TaskCompletionSource Released()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }

    private async Task RunAsync()
    {
        // A paused worker takes nothing: the clips wait in the bounded queue, as they would behind a slow worker.
        while (await clips.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            await held.Task.ConfigureAwait(false);
            if (!clips.Reader.TryRead(out var clip))
            {
                continue;
            }

            var (message, samples, listeners, marker) = clip;
            if (marker is not null)
            {
                marker.SetResult();
                continue;
            }

            try
            {
                var frame = Wire.VoiceFrame(message!, samples);
                foreach (var listener in listeners)
                {
                    listener.Send(frame, droppable: true);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One clip that cannot be built must not silence every later one.
                LogFailure(logger, e);
            }
        }
    }

    // A clip for its listeners, or a marker completed when the clips before it are sent.
    private sealed record Clip(TCP消息? Message, float[] Samples, IReadOnlyList<Connection> Listeners, TaskCompletionSource? Marker);

    [LoggerMessage(Level = LogLevel.Error, Message = "A voice clip could not be relayed; the relay goes on")]
    private static partial void LogFailure(ILogger logger, Exception exception);
}
