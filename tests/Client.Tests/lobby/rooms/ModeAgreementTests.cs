using QuizGame.Client.lobby.rooms;
using QuizGame.Server.Game;
using 序列化统一;

namespace QuizGame.Client.Tests.lobby.rooms;

/// <summary>A room the server opens means the same mode to the lobby: seats, waiting limit, creation code, watching.</summary>
public sealed class ModeAgreementTests
{
    [Fact]
    public void Every_room_the_server_names_reads_on_the_client_as_the_same_mode()
    {
        var lobbyLetters = new[] { RoomModes.单挑, RoomModes.赛跑, RoomModes.合作, RoomModes.五人赛跑, RoomModes.王国争霸 };
        Assert.Equal(lobbyLetters.Order(StringComparer.Ordinal), RoomMode.All.Select(m => m.Letter).Order(StringComparer.Ordinal));
        foreach (var server in RoomMode.All)
        {
            string name = RoomRules.Name(server, 47);
            Assert.True(RoomRules.IsRoomName(name), name);
            var client = ModeTable.OfRoom(name);
            Assert.NotNull(client);
            Assert.Equal((server.Letter, server.Capacity, server.CreationCode, server.WaitingLimit, server.Observable),
                (client.Letter, client.Capacity, client.CreationCode, client.WaitingLimitSeconds is { } s ? TimeSpan.FromSeconds(s) : (TimeSpan?)null, client.Observable));
            // The lobby's own questions about the room give the server's answers.
            Assert.Equal(server.WaitingLimit?.TotalSeconds, RoomModes.WaitingLimitFor(name));
            Assert.Equal(server.Observable, RoomModes.ObserverSceneFor(name) is not null);
            Assert.Equal(server, RoomMode.FromLetter(client.Letter));
        }
    }

    [Theory]
    [InlineData("v3")]
    [InlineData("xv1")]
    [InlineData("jh2")]
    [InlineData("x#9")]
    [InlineData("jx5")]
    [InlineData("x2j")]
    [InlineData("大厅")]
    public void A_name_holding_several_letters_is_the_same_mode_on_both_sides(string roomName)
    {
        Assert.Equal(ModeTable.All.Select(m => m.Letter), RoomMode.All.Select(m => m.Letter));
        var first = RoomMode.All.FirstOrDefault(m => roomName.Contains(m.Letter, StringComparison.Ordinal));
        Assert.Equal(first?.Letter, ModeTable.OfRoom(roomName)?.Letter);
    }
}
