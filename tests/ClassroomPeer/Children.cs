using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using QuizGame.Client.classroom;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.match;
using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Host;
using QuizGame.Engine.Logging;
using QuizGame.Engine.UI;

namespace QuizGame.ClassroomPeer;

/// <summary>
/// Headless children's games in real time, each with its own data folder, that start in the classroom finder. What
/// each one reaches is written as a line; what a child does in the lobby comes as a command on the standard input.
/// </summary>
internal static class Children
{
    private const double Frame = 1.0 / 60;

    public static int Run(int count, string folder, byte device, string? code, bool measure)
    {
        var clock = new RelayClock();
        var children = Enumerable.Range(0, count).Select(i => new Child(i, Path.Combine(folder, "child" + i.ToString(CultureInfo.InvariantCulture)), device, code, measure ? clock : null)).ToList();
        var commands = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line) commands.Add(line);
            commands.Add("quit");
        }) { IsBackground = true };
        reader.Start();

        var wall = Stopwatch.StartNew();
        double ran = 0;
        try
        {
            while (true)
            {
                while (commands.TryTake(out string? command))
                {
                    if (command == "quit") return 0;
                    if (command == "report")
                    {
                        Say(clock.Report());
                        continue;
                    }
                    var parts = command.Split(' ');
                    if (parts.Length == 2 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int who) && who >= 0 && who < children.Count)
                        children[who].Do(parts[0]);
                    else Say("unknown " + command);
                }
                // Real time: a frame runs once its moment has come, so the games' waits take what they say.
                double now = wall.Elapsed.TotalSeconds;
                if (ran + Frame > now)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ran + Frame - now, 0.005)));
                    continue;
                }
                double step = Math.Min(now - ran, 0.1);
                ran = Math.Max(ran + step, now - 0.1);
                foreach (var child in children) child.Tick(step);
            }
        }
        finally
        {
            foreach (var child in children) child.Dispose();
        }
    }

    private static readonly Lock Out = new();

    /// <summary>Writes one line for the test; lines of several children never mix.</summary>
    public static void Say(string line)
    {
        lock (Out)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }
    }

    /// <summary>One child's game and what it has reached.</summary>
    private sealed class Child : IDisposable
    {
        private readonly int _number;
        private readonly GameRuntime _runtime;
        private IEnumerator? _script;
        private bool _found, _why, _pick, _lobby, _quiz, _passed;
        private int _roomSeen;
        private bool _playing;
        private double _pressAt;

        public Child(int number, string folder, byte device, string? code, RelayClock? clock)
        {
            _number = number;
            _runtime = GameRuntime.CreateHeadless(folder, 100 + number);
            ((HeadlessPlatform)_runtime.Platform).Interfaces[0] = new NetworkInterfaceInfo("eth0", [0x02, 0x42, device, 0x00, (byte)(number >> 8), (byte)number]);
            _runtime.Log.EntryWrittenThreaded += e =>
            {
                if (e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception || e.Condition.StartsWith("classroom", StringComparison.Ordinal))
                    Say($"log {_number} {e.Kind} {e.Condition.ReplaceLineEndings(" ")}");
            };
            var net = NetClient.Of(_runtime);
            net.Settings = new ClientSettings { DataFolder = folder, UdpPort = 0, FindClassroom = true, JoinCode = code };
            if (clock is not null)
                net.ConnectionFactory = n => new TimedConnection(new SocketConnection(n.Settings, n.Runtime.Log, n.ServerNumber), clock);
            GameScenes.RegisterAll(_runtime);
            _runtime.Scenes.LoadScene(ClassroomPaths.SceneName);
        }

        private NetClient Net => NetClient.Of(_runtime);

        private bool InLobby => _runtime.Scenes.ActiveSceneName == NetClient.LobbyScene && !_runtime.Scenes.IsFading
            && _runtime.FindWithTag("control")?.GetComponent<Lobby_net>() is not null;

        private Mul_control? Quiz => _runtime.Scenes.ActiveSceneName == NetClient.CooperativeScene
            ? _runtime.FindWithTag("control")?.GetComponent<Mul_control>() : null;

        public void Do(string command)
        {
            switch (command)
            {
                case "create":
                    _script = Chooser("创建房间按钮", "创建房间", "确认创建");
                    break;
                case "join":
                    _script = Chooser("随机加入按钮", "随机加入", "确认加入");
                    break;
                case "play":
                    _playing = true;
                    break;
                default:
                    Say("unknown " + command);
                    break;
            }
        }

        // The lobby's chooser, turned to the cooperative card and confirmed, as a child does it.
        private IEnumerator Chooser(string button, string page, string confirm)
        {
            while (!InLobby) yield return null;
            Press($"Canvas/{button}/按钮");
            while (_runtime.Find($"Canvas/房间地图选择/{page}") is null) yield return null;
            _runtime.Find("Canvas/房间地图选择/切换齿轮")!.GetComponent<HorizontalPager>()!.GoTo(2, animate: false);
            yield return null;
            Press($"Canvas/房间地图选择/{page}/{confirm}");
        }

        private void Press(string path)
        {
            try
            {
                _runtime.Press(path);
            }
            catch (InvalidOperationException)
            {
                // Covered for a moment (a fade, a verdict): the next board is pressed instead.
            }
        }

        public void Tick(double seconds)
        {
            _runtime.Advance(seconds, Frame);
            if (_script is not null && !_script.MoveNext()) _script = null;
            Report();
            if (_playing && Quiz is { 当前题板: { } board } quiz && _runtime.Time.RealtimeSinceStartup >= _pressAt)
            {
                // One right answer a board, as soon as it can be pressed.
                var right = QuizBoardPaths.Options.FirstOrDefault(o => quiz.题板与选项?.Find(o + "/Text")?.GetComponent<Text>()?.Value == board.Answer);
                if (right is not null && quiz.题板与选项!.Find(right)!.ActiveInHierarchy)
                {
                    Press("Canvas/题板与选项/" + right);
                    _pressAt = _runtime.Time.RealtimeSinceStartup + 0.5;
                }
            }
        }

        private void Report()
        {
            var settings = Net.Settings;
            if (!_found && settings.Servers.Count > 0)
            {
                _found = true;
                Say($"found {_number} {settings.Classroom ?? "-"} {settings.Servers[0]}");
            }
            if (!_why && _runtime.FindObjectsOfType<ClassroomFinder>().FirstOrDefault() is { State: FinderState.EnteringCode })
            {
                _why = true;
                string status = _runtime.Find("Canvas/" + ClassroomPaths.Status)?.GetComponent<Text>()?.Value ?? "";
                Say($"why {_number} {status}");
            }
            if (!_pick && _runtime.FindObjectsOfType<ClassroomFinder>().FirstOrDefault() is { State: FinderState.Picking })
            {
                _pick = true;
                var names = _runtime.Find("Canvas/" + ClassroomPaths.Picker)?.Children.Where(c => c.ActiveSelf)
                    .Select(c => c.Find("Text")?.GetComponent<Text>()?.Value).OfType<string>() ?? [];
                Say($"pick {_number} {string.Join(',', names)}");
            }
            if (!_lobby && InLobby)
            {
                _lobby = true;
                Say($"lobby {_number} {Net.OwnId}");
            }
            int inRoom = Net.我的个人信息.房间名?.Contains('h', StringComparison.Ordinal) == true ? Net.房间里的玩家们.Count : 0;
            if (inRoom != _roomSeen)
            {
                _roomSeen = inRoom;
                Say($"room {_number} {inRoom} {Net.我的个人信息.房间名}");
            }
            // Once for every quiz the child plays: back in the lobby, the next one counts again.
            if (Quiz is null) _quiz = _passed = false;
            if (!_quiz && Quiz is { 当前题板: not null })
            {
                _quiz = true;
                Say($"quiz {_number}");
            }
            if (!_passed && Quiz is { 已过关: true })
            {
                _passed = true;
                Say($"passed {_number}");
            }
        }

        public void Dispose()
        {
            _runtime.Quit();
            Net.CloseLink();
            _runtime.Dispose();
        }
    }
}
