using QuizGame.Client.startup;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.Tests.startup;

public sealed class DiagnosticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-diag-").FullName;
    private readonly GameRuntime _runtime;
    private readonly GameObject _dialog;

    public DiagnosticsTests()
    {
        _runtime = GameRuntime.CreateHeadless(_folder);
        var holder = _runtime.CreateObject("watch");
        _dialog = new GameObject("断网提示框", holder);
        // The dialog has to start inactive, because the tests take ActiveSelf as the sign that it
        // was shown.
        _dialog.SetActive(false);
        holder.AddComponent<debug_print>().断网提示框 = _dialog;
    }

    /// <summary>
    /// Kind and text must both fit. The Assertion row has "Socket" only in the condition and
    /// "Exception" only in the stack and still shows the dialog, so the two texts are judged
    /// together; either word alone does not do.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Warning, "SocketException: connection reset", "", false)]
    [InlineData(LogKind.Message, "SocketException: connection reset", "", false)]
    [InlineData(LogKind.Error, "SocketException: connection reset", "", true)]
    [InlineData(LogKind.Exception, "SocketException: connection reset", "at Receive()", true)]
    [InlineData(LogKind.Assertion, "Socket closed", "at Exception.Throw()", true)]
    [InlineData(LogKind.Error, "Socket closed", "", false)]
    [InlineData(LogKind.Error, "NullReferenceException", "", false)]
    public void Only_errors_naming_a_socket_exception_show_the_dialog(LogKind kind, string condition, string stack, bool shows)
    {
        // No frame runs between the write and the check, so an entry from the test's own thread
        // has to act at once.
        _runtime.Log.Write(condition, stack, kind);
        Assert.Equal(shows, _dialog.ActiveSelf);
    }

    [Fact]
    public void A_socket_error_from_the_receiver_thread_shows_the_dialog_on_the_next_frame()
    {
        var writer = new Thread(() => _runtime.Log.Exception(new System.Net.Sockets.SocketException(10054)));
        writer.Start();
        // Joining first means the entry is already written when the dialog is found inactive, so
        // only the following frame can have shown it.
        writer.Join();
        Assert.False(_dialog.ActiveSelf);
        _runtime.Advance(1.0 / 60);
        Assert.True(_dialog.ActiveSelf);
    }

    [Fact]
    public void A_server_on_this_machine_stays_within_reach_on_a_computer_with_no_network_up()
    {
        // No server set: the game plays on its embedded server over loopback.
        var platform = (HeadlessPlatform)_runtime.Platform;
        platform.NetworkReachable = false;
        _runtime.Advance(debug_print.CheckInterval * 6);
        Assert.False(_dialog.ActiveSelf);
        Assert.Equal(0, _runtime.Find("watch")!.GetComponent<debug_print>()!.断网重试);
    }

    [Fact]
    public void Lost_for_four_seconds_back_for_two_then_lost_again_shows_the_dialog_at_the_fifth_check()
    {
        // A server elsewhere needs a network up.
        QuizGame.Client.net.NetClient.Of(_runtime).Settings = new QuizGame.Client.net.ClientSettings { Server = System.Net.IPAddress.Parse("198.18.0.7") };
        var platform = (HeadlessPlatform)_runtime.Platform;
        var watch = _runtime.Find("watch")!.GetComponent<debug_print>()!;
        var scores = new List<int>();
        foreach (bool reachable in new[] { false, false, true, false, false })
        {
            platform.NetworkReachable = reachable;
            Assert.False(_dialog.ActiveSelf);
            _runtime.Advance(debug_print.CheckInterval);
            scores.Add(watch.断网重试);
        }
        Assert.Equal([1, 2, 1, 2, 3], scores);
        Assert.True(_dialog.ActiveSelf);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
