using System.Net;
using QuizGame.Client.net;
using QuizGame.Client.startup;
using QuizGame.Engine;
using 序列化统一;

namespace QuizGame.Client.Tests.startup;

/// <summary>Each server elsewhere keeps its own account secret beside the one of this machine's server.</summary>
public sealed class ServerSecretTests : IDisposable
{
    private const string Id = "020000000001#12345678";
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-secrets-").FullName;
    private readonly GameRuntime _runtime;

    public ServerSecretTests() => _runtime = GameRuntime.CreateHeadless(_folder);

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private NetClient On(string? server, string? classroom)
    {
        var net = NetClient.Of(_runtime);
        var endpoint = server is null ? null : new IPEndPoint(IPAddress.Parse(server), 40000);
        net.Settings = new ClientSettings { Server = endpoint?.Address, Servers = endpoint is null ? [] : [endpoint], Classroom = classroom, DataFolder = _folder };
        return net;
    }

    private void Reply(NetClient net, string secret) => LoginSecret.Keep(_runtime.Store, new 全部信息 { _id = Id, 重连令牌 = secret }, net);

    [Fact]
    public void A_class_gets_a_secret_of_its_own_and_the_embedded_servers_secret_survives_it()
    {
        Reply(On(null, null), "EMBEDDED");
        var classroom = On("198.18.0.1", "三年二班");
        // A class's server never hears another server's secret: a new account there.
        Assert.Equal("", LoginSecret.For(_runtime.Store, Id, classroom));
        Reply(classroom, "CLASS");
        Assert.Equal("CLASS", LoginSecret.For(_runtime.Store, Id, classroom));

        Assert.Equal("EMBEDDED", LoginSecret.For(_runtime.Store, Id, On(null, null)));
        Assert.Equal("EMBEDDED", LoginSecret.For(_runtime.Store, Id, On("127.0.0.1", null)));
        Assert.Equal("", LoginSecret.For(_runtime.Store, Id, On("198.18.0.2", "四年一班")));
    }

    [Fact]
    public void A_server_set_by_hand_before_goes_on_with_the_secret_it_has_until_it_hands_out_its_own()
    {
        // Before classes, every server's secret was kept under the one key: a school's server set by hand still finds it.
        Reply(On(null, null), "SCHOOL");
        var school = On("198.18.0.9", null);
        Assert.Equal("SCHOOL", LoginSecret.For(_runtime.Store, Id, school));
        Reply(school, "SCHOOL2");
        Assert.Equal("SCHOOL2", LoginSecret.For(_runtime.Store, Id, school));
        Assert.Equal("SCHOOL", LoginSecret.For(_runtime.Store, Id, On(null, null)));
    }
}
