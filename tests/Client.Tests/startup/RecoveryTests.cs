/*
 * Takes the server away from running clients and checks that they show the network-lost dialog and
 * get back to the lobby once it is confirmed. The tests share one path: reach the lobby, stop or
 * crash the server, wait for the dialog, restart the server, press confirm, and wait for the lobby
 * again. The server must be back before the button is pressed, because confirming starts the new
 * login. What differs is the state checked afterwards: the network object, team and room data, or
 * coins. The last test starts with the server already down.
 */
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.startup;
using QuizGame.Client.Tests.Harness;
using 序列化统一;

namespace QuizGame.Client.Tests.startup;

public sealed class RecoveryTests
{
    /// <summary>
    /// The dialog is looked up as a child of the network object, so this path finds nothing once
    /// that object is replaced by one without a dialog.
    /// </summary>
    private const string Dialog = NetworkObject.Name + "/" + NetworkObject.DialogName;

    [Fact]
    public async Task A_server_gone_mid_session_shows_the_dialog_at_once_and_confirming_logs_in_again_once_it_is_back()
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.StartClient();
        game.PumpUntil(() => client.InLobby, "the lobby");
        string id = client.Net.我的个人信息._id!;
        // Kept so that the end of the test can tell a new network object from the old one under
        // the same name.
        var firstNetObject = client.Find(NetworkObject.Name);

        await game.StopServerAsync();
        // The receiver thread notices the closed link on its own time; from its error on, the dialog is one frame away
        // (the network checks would take seconds).
        game.PumpUntil(() => client.Logged(SocketErrorFilter.MeansLinkLost), "the receiver's socket error");
        // PumpUntil returns how many frames it ran. Counting begins only after the socket error is
        // logged, so the time the receiver needed to notice does not count against the limit of
        // two.
        int frames = game.PumpUntil(() => client.Find(Dialog) is not null, "the network-lost dialog");
        Assert.True(frames <= 2, $"the dialog took {frames} frames after the socket error");

        await game.RestartServerAsync();
        client.Runtime.Press(Dialog + "/卡片/确认");
        // Seeing the first scene proves that confirming really restarted the client, before the
        // lobby is awaited a second time.
        game.PumpUntil(() => client.Scene == "pre_loading", "the first scene again");
        game.PumpUntil(() => client.InLobby, "the lobby after the restart");

        Assert.NotSame(firstNetObject, client.Find(NetworkObject.Name));
        Assert.True(firstNetObject!.IsDestroyed);
        Assert.Null(client.Find(Dialog));
        Assert.Equal(id, client.Net.我的个人信息._id);
        Assert.True(client.Net.IsReceiving);
    }

    [Fact]
    public async Task The_restart_forgets_the_team_and_room_the_server_forgot_with_the_connection()
    {
        await using var game = await GameHarness.StartAsync();
        var client = game.StartClient();
        game.PumpUntil(() => client.InLobby, "the lobby");
        var net = client.Net;
        // These values are planted in the client only; the server never hears of them, so a login
        // reply cannot be what clears them.
        net.队伍里的玩家们["CAPTAIN"] = new 公开信息("CAPTAIN");
        net.我的组队_队长id = "CAPTAIN";
        net.房间里的玩家们["OTHER"] = new 公开信息("OTHER");
        net.我是观察者 = true;

        await game.StopServerAsync();
        game.PumpUntil(() => client.Find(Dialog) is not null, "the network-lost dialog");
        await game.RestartServerAsync();
        client.Runtime.Press(Dialog + "/卡片/确认");
        game.PumpUntil(() => client.Scene == "pre_loading", "the first scene again");
        game.PumpUntil(() => client.InLobby, "the lobby after the restart");

        // The variable still holds the object taken before the outage, so the restart has to reset
        // that very object for these checks to pass.
        Assert.Empty(net.队伍里的玩家们);
        Assert.Equal("", net.我的组队_队长id);
        Assert.False(CaptainRule.Forbids(net));
        Assert.False(net.我是观察者);
    }

    [Fact]
    public async Task A_server_killed_mid_match_comes_back_and_its_players_log_in_with_their_secrets_to_their_coins()
    {
        // With the short delay a bot fills the room after half a second, so one client gets into a
        // match while the other stays in the lobby.
        await using var game = await GameHarness.StartAsync(o => o.BotFillDelay = TimeSpan.FromSeconds(0.5));
        var a = game.StartClient();
        var b = game.StartClient();
        game.PumpUntil(() => a.InLobby && b.InLobby, "both lobbies");
        foreach (var client in new[] { a, b })
        {
            // The lobby's first harvest is the offline reward; the sale after it is stored and acknowledged.
            client.Net.上传TCP操作(序列化统一.TCP_opration.金币校验, "收获金币", "0");
            client.Net.上传TCP操作(序列化统一.TCP_opration.金币校验, "收获金币", "180");
            client.Net.上传TCP操作(序列化统一.TCP_opration.金币校验, "金币校验");
        }

        // Both balances must be acknowledged before the crash; otherwise the 180 expected after
        // the restart might never have reached the server.
        game.PumpUntil(() => a.Net.我的个人信息.金币 == 180 && b.Net.我的个人信息.金币 == 180, "both sales acknowledged");
        // The match scene's own content is not needed here: an empty scene of that name stands in for it.
        a.Runtime.Scenes.Register(QuizGame.Client.net.NetClient.SingleChallengeScene, _ => { });
        a.Net.上传TCP操作(序列化统一.TCP_opration.创建单挑房间, "v");
        game.PumpUntil(() => a.Scene == QuizGame.Client.net.NetClient.SingleChallengeScene && !a.IsFading, "a match against a bot");

        await game.CrashServerAsync();
        game.PumpUntil(() => a.Find(Dialog) is not null && b.Find(Dialog) is not null, "the network-lost dialog on both");
        await game.RestartServerAsync();
        foreach (var client in new[] { a, b })
        {
            // Zeroing the client's own figure means the 180 checked below can only have come from
            // the server with the new login.
            client.Net.我的个人信息.金币 = 0;
            client.Runtime.Press(Dialog + "/卡片/确认");
        }

        game.PumpUntil(() => a.InLobby && b.InLobby, "both lobbies after the restart");
        Assert.Equal((180, 180), (a.Net.我的个人信息.金币, b.Net.我的个人信息.金币));
        Assert.Null(a.Find(Dialog));
    }

    [Fact]
    public async Task A_game_started_while_the_server_is_down_shows_the_dialog_and_recovers_when_it_is_up()
    {
        await using var game = await GameHarness.StartAsync();
        // The server stops before the client exists, so the client's very first connection attempt
        // meets no server and there is no earlier session to recover.
        await game.StopServerAsync();
        var client = game.StartClient();
        game.PumpUntil(() => client.Find(Dialog) is not null, "the network-lost dialog");

        await game.RestartServerAsync();
        client.Runtime.Press(Dialog + "/卡片/确认");
        game.PumpUntil(() => client.InLobby, "the lobby after the restart");
    }
}
