/*
 * Sends server messages through a link to a headless client and checks what the dispatch rows do
 * with them: room arrivals, skills, chat, coins, rooms and match start. A test picks a scene,
 * sends messages, then pumps until an effect shows, since messages arrive on a receiver thread and
 * take effect as the game runs. Results are read from the client's state, the log, the recorded
 * lobby calls or the client's replies. Several tests send a harmless message last, whose effect
 * proves that the earlier ones were handled.
 */
using QuizGame.Client.net;
using QuizGame.Engine.Logging;
using 序列化统一;

namespace QuizGame.Client.Tests.net;

public sealed class DispatchTests
{
    private const string Me = "00AABB#12345678";

    /// <summary>
    /// The player's id is set before anything is sent, because some rows compare it with ids in the
    /// message.
    /// </summary>
    private static LinkFixture InScene(string scene = NetClient.LobbyScene)
    {
        var link = new LinkFixture(sceneName: scene);
        link.Net.我的个人信息._id = Me;
        return link;
    }

    private static string Player(string id, string camp = "-1") => JsonRecords.ToJson(new 公开信息(id) { 阵营 = camp });

    [Fact]
    public void Every_listed_operation_has_the_row_of_its_owner_and_no_other_owner_may_take_it()
    {
        Assert.All(Dispatch.Order, entry => Assert.NotNull(Dispatch.Table.RowOf(entry.Operation)));
        // The heartbeat has no row in the table.
        Assert.Null(Dispatch.Table.RowOf(TCP_opration.心跳包));

        // A table listing one operation for one owner. It stays incomplete until that owner adds
        // its row, and refuses another owner, an unlisted operation and a second row for the same
        // operation.
        var table = new DispatchTable([(TCP_opration.登录, typeof(NetRows))]);
        Assert.Throws<InvalidOperationException>(() => table.CheckComplete());
        Assert.Throws<InvalidOperationException>(() => table.Add(TCP_opration.登录, typeof(DispatchTests), static (_, _) => { }));
        Assert.Throws<InvalidOperationException>(() => table.Add(TCP_opration.金币校验, typeof(NetRows), static (_, _) => { }));
        table.Add(TCP_opration.登录, typeof(NetRows), static (_, _) => { });
        Assert.Throws<InvalidOperationException>(() => table.Add(TCP_opration.登录, typeof(NetRows), static (_, _) => { }));
        table.CheckComplete();
    }

    [Fact]
    public void A_room_arrival_of_oneself_or_of_a_known_member_only_logs()
    {
        using var link = InScene();
        link.Net.房间里的玩家们["P2"] = new 公开信息("P2");
        link.Send(TCP_opration.房间里新增的一个玩家, "", Player(Me));
        link.Send(TCP_opration.房间里新增的一个玩家, "", Player("P2"));
        link.Send(TCP_opration.房间里新增的一个玩家, "", Player("P3"));

        // P3 was sent last, so its lobby call means that both earlier arrivals have been dealt
        // with.
        link.PumpUntil(() => link.Lobby!.Calls.Count > 0);
        link.Runtime.Advance(0.1);
        Assert.Equal(["房间里新增的一个玩家:P3"], link.Lobby!.Calls);
        Assert.True(link.Logged(e => e.Condition == "新增的玩家就是自己，所以不用生成"));
        Assert.True(link.Logged(e => e.Condition == "房间内已包含该玩家,所以不用重复生成"));
    }

    [Fact]
    public void A_skill_from_a_sender_without_a_character_stores_a_placeholder_and_asks_once()
    {
        using var link = InScene("单人挑战赛");
        link.Send(TCP_opration.技能, "答对", sender: "P2");
        // The second skill finds the placeholder stored by the first and must not ask again.
        link.Send(TCP_opration.技能, "答对", sender: "P2");
        link.PumpUntil(() => link.Net.房间里的角色们.ContainsKey("P2"));
        link.Runtime.Advance(0.1);

        var asked = link.Receive();
        Assert.Equal((TCP_opration.房间内逻辑沟通, "无指定角色", "P2", "0"), (asked.操作类型, asked.操作名称, asked.接收消息的ID, asked.参数1));
        // A marker message: if the client had asked twice, the second question would be received
        // here in its place.
        link.Net.上传TCP操作(TCP_opration.激活一个头衔, "");
        Assert.Equal(TCP_opration.激活一个头衔, link.Receive().操作类型);
    }

    [Fact]
    public void A_private_message_counts_unread_saves_the_entry_and_tells_the_lobby()
    {
        using var link = InScene();
        string[] samples = VoicePayload.ToStrings([0.5f, -0.25f]);
        link.Send(TCP_opration.私聊消息, "2", Player("P2"), sender: "P2", 参数2: samples);
        // The payload names P2 but the sender is P3, so this message must be dropped and leave the
        // unread count at 1.
        link.Send(TCP_opration.私聊消息, "1", Player("P2"), sender: "P3", 参数2: samples);

        // The forged one's warning is written on the receiver thread, after the first message has gone on.
        link.PumpUntil(() => link.Lobby!.Calls.Contains("一条新消息:P2")
            && link.Logged(e => e.Kind == LogKind.Warning && e.Condition.Contains("came from 'P3'", StringComparison.Ordinal)));
        link.Runtime.Advance(0.1);
        var store = link.Runtime.Store;
        Assert.Equal(1, store.GetInt("P2新消息"));
        Assert.True(store.GetBool("有新消息提示"));
        // With the lobby active it is told directly, and this flag stays unset.
        Assert.False(link.Net.newLobbyMsg提示);
        var entry = Assert.Single(link.Net.读取本地聊天记录("P2"));
        Assert.Equal([0.5f, -0.25f], entry.一条消息!);
        Assert.False(entry.我发出的消息);
    }

    [Theory]
    [InlineData("双重障碍")]
    [InlineData("合作模式")]
    public void A_public_message_reaches_the_lobby_only_in_the_lobby(string scene)
    {
        using var link = InScene(scene);
        link.Send(TCP_opration.公开消息, "1", Player("P2"), 参数2: ["0"]);
        // The video is a marker sent behind the public message; once it has loaded, an empty call
        // list means the message was passed over and not just late.
        link.Send(TCP_opration.获取一个短视频, "", JsonRecords.ToJson(new 短视频类 { 标题 = "t" }));
        link.PumpUntil(() => link.Net.短视频已加载);
        Assert.Empty(link.Lobby!.Calls);
    }

    [Fact]
    public void Observer_progress_is_ignored_unless_watching()
    {
        using var link = InScene("单人挑战赛");
        var questions = JsonRecords.ToJson(new List<题目类型> { new() { 题目 = "1+1=?", 答案 = ["2"], 错误选项 = ["3", "4"] } });
        link.Send(TCP_opration.同步本玩家TCP进度给观察者, "发送题目", questions);
        // Again a marker, showing that the questions were handled and ignored before the list is
        // checked.
        link.Send(TCP_opration.获取一个短视频, "", JsonRecords.ToJson(new 短视频类 { 标题 = "t" }));
        link.PumpUntil(() => link.Net.短视频已加载);
        Assert.Empty(link.Net.单人挑战赛题目列表);

        link.Net.我是观察者 = true;
        link.Send(TCP_opration.同步本玩家TCP进度给观察者, "发送题目", questions);
        link.PumpUntil(() => link.Net.单人挑战赛题目列表.Count == 1);
    }

    [Fact]
    public void A_private_message_whose_entry_cannot_be_saved_leaves_no_unread_count_or_hint()
    {
        using var link = InScene("合作模式");
        var store = link.Runtime.Store;
        // A folder where the entry's file goes makes the save fail.
        Directory.CreateDirectory(store.FilePath(NetClient.ChatEntryName("P2", 1)) + ".tmp");
        link.Send(TCP_opration.私聊消息, "1", Player("P2"), sender: "P2", 参数2: VoicePayload.ToStrings([0.5f]));

        link.PumpUntil(() => link.Logged(e => e.Condition.Contains("could not be handled", StringComparison.Ordinal)));
        // A missing key and a stored 0 both pass; what must not happen is a count for a message
        // that the history lacks.
        Assert.False(store.HasKey("P2新消息") && store.GetInt("P2新消息") > 0, "the unread count is ahead of the history");
        Assert.False(link.Net.newLobbyMsg提示);
        Assert.Empty(link.Net.读取本地聊天记录("P2"));
    }

    /// <summary>
    /// Of four members, one in camp 1 gives the answer 1, and a tie of two each gives 2. The h3
    /// room answers 1 although three members are already there, so the kind of room matters as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("j5", 4, 1, "1")]
    [InlineData("j5", 4, 2, "2")]
    [InlineData("h3", 4, 3, "1")]
    public void A_newcomer_is_answered_with_the_smaller_camp(string room, int count, int inCampOne, string expected)
    {
        using var link = InScene();
        link.Net.我的个人信息.房间名 = room;
        for (int i = 0; i < 4; i++)
            link.Net.房间里的玩家们["P" + i] = new 公开信息("P" + i) { 阵营 = i < inCampOne ? "1" : "2" };
        link.Send(TCP_opration.新玩家询问阵营, count.ToString(System.Globalization.CultureInfo.InvariantCulture), "NEWCOMER");

        link.PumpUntil(() => link.Net.FramesSent > 0);
        var answer = link.Receive();
        Assert.Equal((TCP_opration.新玩家询问阵营, expected, "NEWCOMER", "0"), (answer.操作类型, answer.操作名称, answer.接收消息的ID, answer.参数1));
    }

    [Theory]
    [InlineData(NetClient.LobbyScene, true)]
    [InlineData("合作模式", false)]
    public void Coins_are_stored_everywhere_and_shown_only_in_the_lobby(string scene, bool shown)
    {
        using var link = InScene(scene);
        link.Send(TCP_opration.金币校验, "", "39");
        link.PumpUntil(() => link.Net.我的个人信息.金币 == 39);
        // Runs on a little after the coins are stored, so that a lobby call made outside the lobby
        // would still be caught.
        link.Runtime.Advance(0.1);
        Assert.Equal(shown, link.Lobby!.Calls.Contains("显示金币"));
    }

    [Fact]
    public void A_payload_that_does_not_read_is_logged_and_dropped_and_the_next_message_goes_on()
    {
        using var link = InScene();
        // Valid JSON but a text where a number belongs; the next message has a number where the
        // room name should be a text. Each must cost one warning and change nothing.
        link.Send(TCP_opration.金币校验, "", "\"many\"");
        link.Send(TCP_opration.创建合作房间, "成功", "{\"房间名\":5}");
        link.Send(TCP_opration.创建合作房间, "成功", JsonRecords.ToJson(new 房间信息("h") { 房间名 = "h12" }));

        link.PumpUntil(() => link.Lobby!.Calls.Count == 2);
        // Both calls come from the one sound message.
        Assert.Equal(["加入了一个新房间:h12", "加入了一个新房间"], link.Lobby!.Calls);
        Assert.Equal(("h12", "1"), (link.Net.我的个人信息.房间名, link.Net.我的个人信息.阵营));
        Assert.Equal(0, link.Net.我的个人信息.金币);
        Assert.Equal(2, link.Entries.Count(e => e.Kind == LogKind.Warning && e.Condition.StartsWith("dropped message", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A j room goes to a different scene for one player than for two. The lobby's own name has no
    /// match scene and gives null.
    /// </summary>
    [Theory]
    [InlineData("v3h", 2, "单人挑战赛")]
    [InlineData("h7", 3, "合作模式")]
    [InlineData("#1", 10, "combat")]
    [InlineData("j7", 1, "双重障碍单人场景")]
    [InlineData("j7", 2, "双重障碍")]
    [InlineData("x2", 5, "carrace")]
    [InlineData("大厅", 1, null)]
    public void The_room_name_picks_the_match_scene(string room, int players, string? scene) =>
        Assert.Equal(scene, NetClient.MatchSceneFor(room, players));

    [Fact]
    public void A_full_room_records_the_other_players_but_not_its_bots_as_played_with_and_loads_the_match()
    {
        using var link = InScene();
        // An empty builder lets the scene load without its real content.
        link.Runtime.Scenes.Register("合作模式", _ => { });
        link.Net.我的个人信息.房间名 = "h7";
        link.Net.房间里的玩家们[Me] = new 公开信息(Me);
        link.Net.房间里的玩家们["P2"] = new 公开信息("P2");
        link.Net.房间里的玩家们[BotIds.Prefix + "3"] = new 公开信息(BotIds.Prefix + "3");
        link.Send(TCP_opration.人满直接开, "");

        link.PumpUntil(() => link.Runtime.Scenes.ActiveSceneName == "合作模式");
        // The player's own id is left out as well as the bot's.
        Assert.Equal(["P2"], link.Net.一起玩过的玩家.Keys);
    }
}
