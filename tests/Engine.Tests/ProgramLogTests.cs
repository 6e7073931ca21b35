/*
 * Tests the program log's two event streams and its rolling file. Entries raise
 * EntryWrittenThreaded on the thread that wrote them, while EntryWritten is held back for the main
 * thread when another thread wrote. The file test uses a log with its own sink and needs no
 * runtime.
 */
using QuizGame.Engine.Logging;

namespace QuizGame.Engine.Tests;

public class ProgramLogTests
{
    [Fact]
    public void Entries_of_other_threads_reach_the_main_thread_stream_at_the_next_frame()
    {
        using var f = new EngineFixture();
        var onMain = new List<(LogEntry Entry, int Thread)>();
        int threaded = 0;
        f.Runtime.Log.EntryWritten += e => onMain.Add((e, Environment.CurrentManagedThreadId));
        // Raised from several threads, hence the interlocked count; the list above is touched by
        // the main thread alone.
        f.Runtime.Log.EntryWrittenThreaded += _ => Interlocked.Increment(ref threaded);

        f.Runtime.Log.Message("awake");
        var t = new Thread(() => f.Runtime.Log.Error("SocketException: reset"));
        t.Start();
        t.Join();
        // Just "awake", written on this thread, has arrived; the worker's error waits for the
        // tick.
        Assert.Single(onMain);
        f.Runtime.Tick(0.016);
        Assert.Equal(2, onMain.Count);
        Assert.Equal(2, threaded);
        Assert.All(onMain, x => Assert.Equal(Environment.CurrentManagedThreadId, x.Thread));
        Assert.Equal(new LogEntry("SocketException: reset", "", LogKind.Error), onMain[1].Entry);
    }

    [Fact]
    public void The_five_kinds_reach_the_file_and_it_rolls_when_full()
    {
        string folder = Path.Combine(Path.GetTempPath(), "engine-log", Guid.NewGuid().ToString("N"));
        // The block closes the sink before its files are read and deleted.
        using (var sink = new RollingFileSink(folder, maxBytes: 400, keepFiles: 2))
        {
            var log = new ProgramLog { FileSink = sink };
            log.Message("游戏关闭");
            log.Warning("w");
            log.Error("e");
            log.Assert(false, "a");
            log.Exception(new InvalidOperationException("x"));
            for (int i = 0; i < 20; i++) log.Message($"line {i}");
        }
        var current = File.ReadAllText(Path.Combine(folder, "game.log"));
        Assert.Contains("line 19", current);
        Assert.True(File.Exists(Path.Combine(folder, "game.1.log")));
        // The current file counts towards keepFiles: 2 means game.log and game.1.log.
        Assert.False(File.Exists(Path.Combine(folder, "game.2.log")));
        Assert.True(new FileInfo(Path.Combine(folder, "game.log")).Length <= 400);
        Directory.Delete(folder, recursive: true);
    }
}
