using QuizGame.Server.Tests.Support;

namespace QuizGame.Server.Tests;

/// <summary>How one server starts; logging in runs on both hosts in Scenarios/LoginScenarios.</summary>
public class LoginTests
{
    [Fact]
    public async Task A_taken_port_fails_the_start_before_the_database_is_opened()
    {
        await using var running = await ServerFixture.StartAsync();
        string folder = Directory.CreateTempSubdirectory("quizgame-taken-").FullName;
        string database = Path.Combine(folder, "second.db");
        // Asks for the port the running server holds, with a database path in a fresh, empty
        // folder. If the file is missing after the failed start, the port was tried first.
        await using var second = new GameServer(new GameServerOptions { Port = running.Port, DatabasePath = database });

        var error = await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => second.StartAsync());

        Assert.Equal(System.Net.Sockets.SocketError.AddressAlreadyInUse, error.SocketErrorCode);
        Assert.False(File.Exists(database));
        Directory.Delete(folder, recursive: true);
    }
}
