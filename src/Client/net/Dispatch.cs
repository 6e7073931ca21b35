using QuizGame.Client.home.menu;
using QuizGame.Client.lobby;
using QuizGame.Client.lobby.chat;
using QuizGame.Client.lobby.friends;
using QuizGame.Client.lobby.invitations;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.lobby.teams;
using QuizGame.Client.match;
using QuizGame.Client.startup;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The dispatcher's table: the incoming operations in order, each with the folder whose rows file handles it. Every
/// folder registers its own rows when the table is built, and the table refuses a row from anybody else.
/// </summary>
public static class Dispatch
{
    /// <summary>The operations with a row, in the order of the game's dispatch table, each naming its owner.</summary>
    public static IReadOnlyList<(TCP_opration Operation, Type Owner)> Order { get; } =
    [
        (TCP_opration.技能, typeof(NetRows)),                      // 2: skills and commands to the sender's character
        (TCP_opration.购买一个角色, typeof(NetRows)),              // 3: nothing
        (TCP_opration.给某玩家生成一个角色, typeof(TeamRows)),     // 50: a unit bought, or refused for want of coins
        (TCP_opration.创建房间, typeof(RoomRows)),                 // 4: room created
        (TCP_opration.创建合作房间, typeof(RoomRows)),             // 6
        (TCP_opration.创建单挑房间, typeof(RoomRows)),             // 28
        (TCP_opration.创建混战房间, typeof(RoomRows)),             // 59
        (TCP_opration.去往一个新房间, typeof(RoomRows)),           // 7: the room to enter is full, or is the own one
        (TCP_opration.随机加入一个新房间, typeof(RoomRows)),       // 9: random join
        (TCP_opration.组排加入, typeof(RoomRows)),                 // 41: team join
        (TCP_opration.组排创建, typeof(RoomRows)),                 // 40: a team's room was not created
        (TCP_opration.已到最大容忍房间等人时间, typeof(RoomRows)), // 58: the room no longer waits
        (TCP_opration.登录, typeof(LoginRows)),                    // 10: login reply
        (TCP_opration.人满直接开, typeof(NetRows)),                // 11: the match scene loads
        (TCP_opration.玩家列表情况, typeof(FriendRows)),           // 12: a friend's or opponent's status
        (TCP_opration.离开房间回到大厅, typeof(RoomRows)),         // 15: a player left the room
        (TCP_opration.房间里新增的一个玩家, typeof(RoomRows)),     // 17: a player arrived in the room
        (TCP_opration.邀请加入, typeof(InvitationRows)),           // 18: team invitation
        (TCP_opration.拒绝邀请, typeof(InvitationRows)),           // 19: team invitation refused
        (TCP_opration.加好友, typeof(FriendRows)),                 // 20: friend request
        (TCP_opration.拒绝加好友, typeof(FriendRows)),             // 21: friend request refused
        (TCP_opration.同意加好友, typeof(FriendRows)),             // 22: friend request accepted
        (TCP_opration.发起挑战, typeof(InvitationRows)),           // 23: challenge
        (TCP_opration.私聊消息, typeof(ChatRows)),                 // 26: private voice message
        (TCP_opration.公开消息, typeof(ChatRows)),                 // 27: public voice message
        (TCP_opration.获取一个短视频, typeof(MenuRows)),           // 30: a short video of the home pages
        (TCP_opration.获取题目, typeof(NetRows)),                  // 34: a question list
        (TCP_opration.新增一道题目, typeof(NetRows)),              // 35: one more question
        (TCP_opration.某玩家加入了队伍, typeof(TeamRows)),         // 38: a player joined the team
        (TCP_opration.重连, typeof(NetRows)),                      // 42: nothing
        (TCP_opration.同步一个答题操作, typeof(MatchRows)),        // 43: another player answered
        (TCP_opration.某玩家离开了队伍, typeof(TeamRows)),         // 45: a player left the team
        (TCP_opration.观察者加入, typeof(MatchRows)),              // 47: an observer joined the match
        (TCP_opration.同步本玩家TCP进度给观察者, typeof(MatchRows)), // 48: progress for an observer
        (TCP_opration.获取可观察的房间, typeof(RoomRows)),         // 49: the rooms that can be watched
        (TCP_opration.新玩家询问阵营, typeof(RoomRows)),           // 51: which camp a newcomer joins
        (TCP_opration.显示该玩家正忙, typeof(FriendRows)),         // 53: the player asked for is busy
        (TCP_opration.分配阵营, typeof(RoomRows)),                 // 54: camp assigned
        (TCP_opration.TCPCUDP, typeof(NetRows)),                   // 55: a real-time record
        (TCP_opration.邀请进入房间, typeof(InvitationRows)),       // 56: room invitation
        (TCP_opration.房间内逻辑沟通, typeof(NetRows)),            // 60: nothing
        (TCP_opration.金币校验, typeof(LobbyRows)),                // 61: the coin total
    ];

    /// <summary>The table every game uses, built once with every folder's rows.</summary>
    public static DispatchTable Table { get; } = Build();

    private static DispatchTable Build()
    {
        var table = new DispatchTable(Order);
        NetRows.Register(table);
        LoginRows.Register(table);
        LobbyRows.Register(table);
        RoomRows.Register(table);
        TeamRows.Register(table);
        FriendRows.Register(table);
        InvitationRows.Register(table);
        ChatRows.Register(table);
        MatchRows.Register(table);
        MenuRows.Register(table);
        table.CheckComplete();
        return table;
    }
}

/// <summary>
/// The dispatcher of incoming messages. It runs on the TCP receiver thread and hands each message to its row of
/// <see cref="Dispatch.Table"/>: the row decodes the payload there, so a message whose JSON does not read is logged and
/// dropped before anything changes, then queues one main-thread action that updates the registries and calls the
/// scene components, in arrival order. Operations without a row are ignored.
/// </summary>
public sealed partial class NetClient
{
    /// <summary>Scene names the rows compare the active scene with.</summary>
    public const string LobbyScene = "Lobby_Mobile";
    public const string CooperativeScene = ModeTable.CooperativeScene;
    public const string SingleChallengeScene = ModeTable.SingleChallengeScene;

    /// <summary>Handles one received message; called on the TCP receiver thread with the message's members.</summary>
    public void 同步TCP操作(string? 接收消息的ID, string? 发出消息的ID, TCP_opration 操作类型, string? 操作名称, string? 参数1, string?[]? 参数2, byte[]? net_info) =>
        Dispatch.Table.RowOf(操作类型)?.Invoke(this, new Incoming(接收消息的ID, 发出消息的ID, 操作类型, 操作名称, 参数1, 参数2, net_info));

    // ---- what the rows share

    /// <summary>Whether <paramref name="samples"/> is a voice payload of allowed length; a longer one is logged.</summary>
    internal bool VoiceFits(string?[]? samples, TCP_opration op)
    {
        if (samples is null || samples.Length <= VoicePayload.MaxSamples) return true;
        Runtime.Log.Warning($"dropped message {(int)op} {op}: {samples.Length} voice samples, more than {VoicePayload.MaxSamples}");
        return false;
    }

    /// <summary>Queues main-thread work for the next frame; dropped when the game has no executer (it is shutting down).</summary>
    internal void OnMain(Action action)
    {
        if (Runtime.MainThreadExecuter is { } executer) executer.executeInUpdate(action);
        else Runtime.Log.Warning("no main-thread executer: an incoming message was dropped");
    }

    /// <summary>Reads parameter 1 as a player record and, when it reads, queues <paramref name="then"/> with it.</summary>
    internal void WithPlayer(Incoming message, Action<公开信息> then)
    {
        if (TryRead(message.参数1, message.操作类型, out 公开信息? player)) OnMain(() => then(player));
    }

    /// <summary>Reads <paramref name="text"/> as JSON of <typeparamref name="T"/>; a text that does not read is logged.</summary>
    internal bool TryRead<T>(string? text, TCP_opration op, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
    {
        if (JsonRecords.TryFromJson(text, out value, out string? error) && value is not null) return true;
        Runtime.Log.Warning($"dropped message {(int)op} {op}: its payload does not read as {typeof(T).Name} ({error ?? "null"})");
        value = default;
        return false;
    }

    /// <summary>The lobby's side of kind <typeparamref name="T"/>, through the registered lobby object.</summary>
    internal T? Lobby<T>() where T : class =>
        Lobby_net_object is { IsDestroyed: false } lobby ? lobby.GetComponent<T>() : null;

    /// <summary>The component of kind <typeparamref name="T"/> on the active scene's object tagged "control".</summary>
    internal T? Controller<T>() where T : class => Runtime.FindWithTag("control")?.GetComponent<T>();
}
