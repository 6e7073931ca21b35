/*
 * Checks what happens from the start of the server to a player's login: the port is claimed before
 * the database, a new player gets a generated record, and a known player gets the stored one back.
 * Clients log in through ServerFixture, which returns the connection together with the record the
 * server sent. The tests then compare that record, or use the connection once more to see which
 * one the server still serves.
 */
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests;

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

    [Fact]
    public async Task A_new_players_nickname_names_the_animal_its_avatar_shows_or_none()
    {
        await using var server = await ServerFixture.StartAsync();
        // Every pass logs in under a new ID and so gets a newly generated record; 24 of them try
        // the match between picture and nickname on more than one draw.
        for (int i = 0; i < 24; i++)
        {
            var (client, record) = await server.LoginAsync("NEW" + i);
            int picture = int.Parse(record.头像链接!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(picture, 0, AvatarAnimals.PictureCount - 1);
            Assert.EndsWith(AvatarAnimals.NounFor(picture), record.昵称);
            await client.DisposeAsync();
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_new_player_gets_a_generated_record_that_survives_a_restart(string store)
    {
        await using var server = await ServerFixture.StartAsync(store: store);
        var (client, first) = await server.LoginAsync("AABBCCDDEEFF#12345678");
        await client.DisposeAsync();

        Assert.Equal("AABBCCDDEEFF#12345678", first._id);
        Assert.False(string.IsNullOrWhiteSpace(first.昵称));
        Assert.InRange(int.Parse(first.头像链接!, System.Globalization.CultureInfo.InvariantCulture), 0, 44);
        Assert.Equal(3, first.队长券);
        Assert.Equal(0, first.金币);
        Assert.Equal("大厅", first.房间名);
        Assert.Equal(["天真无邪"], first.已拥有的头衔!);

        await server.RestartAsync();
        var (again, second) = await server.LoginAsync("AABBCCDDEEFF#12345678");
        await again.DisposeAsync();
        // Nickname, avatar and first-seen time are made when the record is created, so equal
        // values after the restart mean it was loaded and not generated anew.
        Assert.Equal(first.昵称, second.昵称);
        Assert.Equal(first.头像链接, second.头像链接);
        Assert.Equal(first.首出时间戳, second.首出时间戳);
    }

    [Fact]
    public async Task A_second_connection_for_the_same_player_replaces_the_first()
    {
        await using var server = await ServerFixture.StartAsync();
        var (old, _) = await server.LoginAsync("P1");
        var (fresh, _) = await server.LoginAsync("P1");

        // Once the old connection has closed, the request on the new one shows that the player was
        // handed over and not logged out along with it.
        await old.Closed.WaitAsync(TestClient.Patience);
        await fresh.SendAsync(TCP_opration.金币校验, "金币校验");
        Assert.Equal("0", (await fresh.ExpectAsync(TCP_opration.金币校验)).参数1);
        await old.DisposeAsync();
        await fresh.DisposeAsync();
    }

    /// <summary>
    /// Refused are an empty ID, one that starts with BOT#, the name of the lobby, and one with a
    /// control character in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("BOT#1")]
    [InlineData("大厅")]
    [InlineData("A\u0001B")]
    public async Task Unacceptable_player_IDs_get_no_login(string id)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await TestClient.ConnectAsync(server.Port, "good");
        // The connection belongs to a client named "good"; only this hand-made login carries the
        // bad ID, as sender and receiver alike.
        await client.SendAsync(TCP_opration.登录, "登录", sender: id, receiver: id);

        // Had the bad login counted, this connection could not log in again under another ID.
        var record = await client.LoginAsync();
        Assert.Equal("good", record._id);
        Assert.Equal(1, await server.Server.InspectAsync(w => w.OnlineCount));
    }
}
