using System.Net;
using System.Net.Sockets;
using QuizGame.Client.content;
using QuizGame.Client.net;
using QuizGame.Client.Tests.Harness;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

/// <summary>A client given several servers (the silos of a cluster) reaches one that lives when the one it used is gone.</summary>
public sealed class ServerListTests : IDisposable
{
    private const string Confirm = NetworkObject.Name + "/" + NetworkObject.DialogName + "/卡片/确认";
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-servers-").FullName;
    private readonly TcpListener _first = new(IPAddress.Loopback, 0);
    private readonly TcpListener _second = new(IPAddress.Loopback, 0);

    /// <summary>How the first server of the list fails the client.</summary>
    public enum FirstServer { GoneWithItsPort, DropsTheLink, NeverThere }

    [Theory]
    [InlineData(FirstServer.GoneWithItsPort)]
    [InlineData(FirstServer.DropsTheLink)]
    [InlineData(FirstServer.NeverThere)]
    public void The_reconnect_button_logs_in_on_the_next_server_when_the_one_in_use_is_gone(FirstServer first)
    {
        _first.Start();
        _second.Start();
        var servers = new[] { (IPEndPoint)_first.LocalEndpoint, (IPEndPoint)_second.LocalEndpoint };
        if (first == FirstServer.NeverThere) _first.Stop();
        using var client = new HeadlessClient(_folder, servers[0].Port, seed: 7, deviceNumber: 9);
        client.Net.Settings = client.Net.Settings with { Server = servers[0].Address, Servers = servers };
        client.Start();

        if (first != FirstServer.NeverThere)
        {
            // The first server takes the login, then drops the link, its port gone with it or not.
            using (var dropped = Accept(_first, client))
                Assert.Equal(TCP_opration.登录, NextMessage(dropped, client).操作类型);
            if (first == FirstServer.GoneWithItsPort) _first.Stop();
            Pump(client, () => client.Find(Confirm) is not null, "the network-lost dialog");
            client.Runtime.Press(Confirm);
        }

        // The login reaches the second server: after the reconnect, or at once when the first refused the connection.
        using var next = Accept(_second, client);
        var login = NextMessage(next, client);
        Assert.Equal((TCP_opration.登录, "登录"), (login.操作类型, login.操作名称));
        Assert.Equal(1, client.Net.ServerNumber);
        Assert.True(client.Net.IsReceiving);
        if (first == FirstServer.DropsTheLink) Assert.False(_first.Pending());
    }

    private static Socket Accept(TcpListener listener, HeadlessClient client)
    {
        var accepted = listener.AcceptSocketAsync();
        Pump(client, () => accepted.IsCompleted, "the client's connection");
        var socket = accepted.Result;
        socket.ReceiveTimeout = LinkFixture.PatienceMilliseconds;
        return socket;
    }

    private static TCP消息 NextMessage(Socket server, HeadlessClient client)
    {
        var frames = new FrameReassembler();
        var buffer = new byte[4096];
        byte[]? body = null;
        Pump(client, () =>
        {
            if (server.Available > 0) frames.Feed(buffer.AsSpan(0, server.Receive(buffer)));
            return frames.TryTake(out body);
        }, "a message from the client");
        Assert.Equal(0, IO流读写.unserialize(body!, out TCP消息? message));
        return message!;
    }

    // Frames of the game until the condition holds; the sockets are real, so real time passes too.
    private static void Pump(HeadlessClient client, Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(LinkFixture.Patience);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for: " + what);
            client.Frame();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _first.Stop();
        _second.Stop();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
