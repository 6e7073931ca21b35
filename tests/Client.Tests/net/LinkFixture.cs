using System.Net;
using System.Net.Sockets;
using QuizGame.Client.lobby;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.invitations;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Logging;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

/// <summary>
/// A headless game whose network component is connected to a scripted server on loopback: the test writes the
/// server's bytes and reads what the client sent.
/// </summary>
public sealed class LinkFixture : IDisposable
{
    private readonly TcpListener _listener;
    private readonly FrameReassembler _fromClient = new();
    private readonly byte[] _readBuffer = new byte[65536];

    /// <summary>Longest a wait for the client (a frame it sends, a condition) lasts, in real seconds: generous for a busy machine.</summary>
    public const double Patience = 20;

    /// <summary>The same, in milliseconds, for the server socket's reads.</summary>
    public const int PatienceMilliseconds = (int)(Patience * 1000);

    public LinkFixture(Func<ClientSettings, ClientSettings>? configure = null, string? sceneName = null)
    {
        DataFolder = Directory.CreateTempSubdirectory("quiz-link-").FullName;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        int port = ((IPEndPoint)_listener.LocalEndpoint).Port;

        Runtime = GameRuntime.CreateHeadless(DataFolder);
        Runtime.Log.EntryWrittenThreaded += e => { lock (Entries) Entries.Add(e); };
        Net = NetClient.Of(Runtime);
        var settings = new ClientSettings { Server = IPAddress.Loopback, ServerPort = port, UdpPort = 0, DataFolder = DataFolder };
        Net.Settings = configure?.Invoke(settings) ?? settings;
        if (sceneName is not null)
        {
            Runtime.Scenes.Register(sceneName, scene =>
            {
                var holder = scene.CreateRoot("Lobby");
                holder.Tag = "control";
                Lobby = holder.AddComponent(new RecordingLobby());
            });
            Runtime.Scenes.LoadScene(sceneName);
        }
        Runtime.CreateObject("Net_andObjectbase").AddComponent(new NET_and_controlObject());
        Server = _listener.AcceptSocket();
        Server.ReceiveTimeout = PatienceMilliseconds;
        if (Lobby is not null) Net.Lobby_net_object = Lobby.GameObject;
    }

    public string DataFolder { get; }
    public GameRuntime Runtime { get; }
    public NetClient Net { get; }
    /// <summary>The server's end of the connection.</summary>
    public Socket Server { get; private set; }

    /// <summary>Closes the client's link and opens a new one; <see cref="Server"/> becomes the new connection's end.</summary>
    public void Reopen()
    {
        Net.CloseLink();
        Server.Dispose();
        Net.OpenLink();
        Server = _listener.AcceptSocket();
        Server.ReceiveTimeout = PatienceMilliseconds;
    }
    /// <summary>The lobby stand-in of the scene, when one was asked for.</summary>
    public RecordingLobby? Lobby { get; private set; }
    /// <summary>Every log entry, from any thread.</summary>
    public List<LogEntry> Entries { get; } = [];

    public bool Logged(Func<LogEntry, bool> match)
    {
        lock (Entries) return Entries.Any(match);
    }

    public void SendRaw(ReadOnlySpan<byte> bytes) => Server.Send(bytes);

    public static byte[] FrameOf(TCP消息 message) => Frame.Build(IO流读写.serialize_to_byte(message));

    public void Send(TCP消息 message) => SendRaw(FrameOf(message));

    public void Send(TCP_opration op, string? name, string? 参数1 = null, string? sender = "SERVER", string?[]? 参数2 = null, byte[]? netInfo = null) =>
        Send(new TCP消息 { 操作类型 = op, 操作名称 = name, 参数1 = 参数1, 发出消息的ID = sender, 接收消息的ID = Net.OwnId, 参数2 = 参数2, net_info = netInfo });

    /// <summary>The next message the client sent, waiting up to <see cref="Patience"/>.</summary>
    public TCP消息 Receive()
    {
        while (true)
        {
            if (_fromClient.TryTake(out byte[] body))
            {
                Assert.Equal(0, IO流读写.unserialize(body, out TCP消息? message));
                return message!;
            }
            int n = Server.Receive(_readBuffer);
            if (n == 0) throw new InvalidOperationException("the client closed the connection");
            _fromClient.Feed(_readBuffer.AsSpan(0, n));
        }
    }

    /// <summary>
    /// Reads and discards everything the client sends from now on, on a thread of its own, as a server that
    /// keeps up does; <see cref="Receive"/> is not to be used after this.
    /// </summary>
    public void DiscardWhatTheClientSends()
    {
        var reader = new Thread(() =>
        {
            var buffer = new byte[65536];
            try
            {
                while (Server.Receive(buffer) > 0) { }
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }) { IsBackground = true, Name = "test server reader" };
        Server.ReceiveTimeout = 0;
        reader.Start();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; the receiver thread is real, so real time passes too.</summary>
    public void PumpUntil(Func<bool> condition, double timeoutSeconds = Patience)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            Runtime.Advance(1.0 / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits (without running frames) until <paramref name="condition"/> holds.</summary>
    public static void WaitUntil(Func<bool> condition, double timeoutSeconds = Patience)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the condition did not come true in time");
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Net.CloseLink();
        Server.Dispose();
        _listener.Stop();
        Runtime.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Stands in for the lobby controller and records what the dispatcher called.</summary>
public sealed class RecordingLobby : Component, ILobbyEvents, IRoomEvents, ITeamEvents, IFriendEvents, IInvitationEvents, ILobbyChatEvents
{
    public List<string> Calls { get; } = [];

    private void Note(string call) => Calls.Add(call);

    public void 加入了一个新房间(房间信息 room) => Note("加入了一个新房间:" + room.房间名);
    public void 加入了一个新房间() => Note("加入了一个新房间");
    public void 该房间已满() => Note("该房间已满");
    public void 无空余房间(bool show) => Note("无空余房间");
    public void 显示列表(公开信息 player, string 操作名称) => Note("显示列表:" + player._id);
    public void 某个玩家离开房间(公开信息 player, string 操作名称) => Note("某个玩家离开房间:" + player._id);
    public void 房间人满开始() => Note("房间人满开始");
    public void RequestRefused(string? tip) => Note("RequestRefused:" + tip);
    public void 房间里新增的一个玩家(公开信息 player) => Note("房间里新增的一个玩家:" + player._id);
    public void 显示邀请框(公开信息 player) => Note("显示邀请框");
    public void 显示拒绝邀请框() => Note("显示拒绝邀请框");
    public void 显示加好友框(公开信息 player) => Note("显示加好友框");
    public void 显示拒绝添加框(公开信息 player) => Note("显示拒绝添加框");
    public void 显示挑战框(公开信息 challenger) => Note("显示挑战框");
    public void 一条新消息(string? 玩家ID) => Note("一条新消息:" + 玩家ID);
    public void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, QuizGame.Engine.Host.AudioClip 语音消息, bool 我发出的消息) => Note("新增一条语音消息");
    public void 某玩家加入了队伍(公开信息 player) => Note("某玩家加入了队伍:" + player._id);
    public void 某玩家离开了队伍(string? 玩家ID) => Note("某玩家离开了队伍");
    public void 购买结果(string 结果) => Note("购买结果");
    public void CreationRefused(string? reason) => Note("CreationRefused:" + reason);
    public void 显示可观察房间(List<string> rooms) => Note("显示可观察房间:" + string.Join(",", rooms));
    public void 显示该玩家正忙() => Note("显示该玩家正忙");
    public void 显示邀请进入房间框(string? 阵营, 公开信息 player) => Note("显示邀请进入房间框");
    public void 显示金币() => Note("显示金币");
}
