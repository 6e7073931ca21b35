/*
 * Starts the embedded server against a real port and a temporary data folder, and judges the
 * outcome by IsRunning and by the files left there. A free port must lead to a running server with
 * its own database. When another server holds the port, the embedded one must stay down and leave
 * no database behind, whether the probe notices the other server or not. A damaged database is
 * moved aside and replaced.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using QuizGame.Desktop.Host;
using QuizGame.Server;

namespace QuizGame.Desktop.Tests;

/// <summary>The server the desktop program starts for itself: started, joined, or given up without a crash.</summary>
public sealed class EmbeddedGameServerTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder through its own class instance. The servers are disposed
    /// as the test method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-embedded-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void On_a_free_port_it_serves_with_its_database_in_the_data_folder()
    {
        int port = ProgramRunner.FreePort();
        using var embedded = new EmbeddedGameServer(port, _folder, NullLoggerFactory.Instance);

        embedded.Start();

        Assert.True(embedded.IsRunning);
        Assert.True(File.Exists(Path.Combine(_folder, "server.db")));
        using var client = new TcpClient();
        // Connect throws when nobody listens, so this line is itself the check.
        client.Connect(IPAddress.Loopback, port);
    }

    [Fact]
    public async Task A_port_another_game_serves_is_joined()
    {
        int port = ProgramRunner.FreePort();
        await using var other = new GameServer(new GameServerOptions { Port = port, DatabasePath = Path.Combine(_folder, "other.db") });
        await other.StartAsync();
        using var embedded = new EmbeddedGameServer(port, _folder, NullLoggerFactory.Instance);

        embedded.Start();

        Assert.False(embedded.IsRunning);
        // The other server keeps its data in other.db, so a server.db here could come only from
        // the embedded one.
        Assert.False(File.Exists(Path.Combine(_folder, "server.db")));
    }

    [Fact]
    public async Task A_server_that_takes_the_port_after_the_probe_is_joined_without_a_crash()
    {
        int port = ProgramRunner.FreePort();
        await using var other = new GameServer(new GameServerOptions { Port = port, DatabasePath = Path.Combine(_folder, "other.db") });
        await other.StartAsync();
        // The first probe misses the other server, as when two games start at the same moment.
        bool probed = false;
        // The replaced probe reports the port as free, which sends Start on to the port that is
        // really taken.
        using var embedded = new EmbeddedGameServer(port, _folder, NullLoggerFactory.Instance, _ => { probed = true; return false; });

        embedded.Start();

        Assert.True(probed);
        Assert.False(embedded.IsRunning);
        Assert.False(File.Exists(Path.Combine(_folder, "server.db")), "the store was opened for a server that never ran");
    }

    [Fact]
    public void A_database_that_does_not_read_is_set_aside_whole_and_a_new_one_is_served()
    {
        byte[] damaged = new byte[4096];
        // The fixed seed repeats the same unreadable bytes on each run.
        new Random(5).NextBytes(damaged);
        File.WriteAllBytes(Path.Combine(_folder, "server.db"), damaged);
        using var embedded = new EmbeddedGameServer(ProgramRunner.FreePort(), _folder, NullLoggerFactory.Instance);

        embedded.Start();

        Assert.True(embedded.IsRunning);
        string aside = Assert.Single(Directory.GetFiles(_folder, "server.db.damaged-*"));
        // Comparing all the bytes shows that the damaged file was kept as it was, not repaired or
        // cut.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }
}
