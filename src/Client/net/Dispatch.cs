/*
 * Routes each received message by its operation code to the client state and to the scene
 * component that shows it. Short rows sit in the switch of 同步TCP操作 and longer ones have a private
 * method, some run at once on the receiver thread and some inside the queued action. TryRead turns
 * JSON into a record, OnMain queues the work, and WithPlayer joins the two for rows that carry one
 * player. Queued actions find their component through Lobby or Controller when they run, so a
 * scene change in between decides who is called. Two rows differ: OnPrivateMessage writes to the
 * store before queuing, and OnObserverProgress decodes on the main thread.
 */
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The dispatcher of incoming messages. It runs on the TCP receiver thread: it decodes the payload there, so a
/// message whose JSON does not read is logged and dropped before anything changes, then queues one main-thread
/// action that updates the registries and calls the scene components, in arrival order.
/// </summary>
public sealed partial class NetClient
{
    /// <summary>Scene names the dispatcher compares the active scene with.</summary>
    public const string LobbyScene = "Lobby_Mobile";
    /// <summary>
    /// These names must stay constants, because the switches on the active scene use them as case
    /// labels.
    /// </summary>
    public const string CooperativeScene = "合作模式";
    public const string SingleChallengeScene = "单人挑战赛";

    /// <summary>Handles one received message; called on the TCP receiver thread with the message's members.</summary>
    public void 同步TCP操作(string? 接收消息的ID, string? 发出消息的ID, TCP_opration 操作类型, string? 操作名称, string? 参数1, string?[]? 参数2, byte[]? net_info)
    {
        // Nothing follows the switch, so a row that returns after a failed read ends just as one
        // that breaks. Code added below the switch would be skipped by those returns.
        switch (操作类型)
        {
            case TCP_opration.技能:
                OnSkill(发出消息的ID, 操作名称, 参数1);
                break;
            case TCP_opration.创建房间 or TCP_opration.创建合作房间 or TCP_opration.创建单挑房间 or TCP_opration.创建混战房间:
                // Only "成功" carries a room in 参数1; with another name the payload is not read and
                // the reply is logged as a duplicate room name.
                if (操作名称 == "成功")
                {
                    if (!TryRead(参数1, 操作类型, out 房间信息? created)) return;
                    OnMain(() =>
                    {
                        // Room name and camp are set before the lobby is called, so lobby code
                        // that reads them sees the new room. The creator takes camp "1"; the 分配阵营
                        // row takes the camp from the message instead.
                        我的个人信息.房间名 = created.房间名;
                        我的个人信息.阵营 = "1";
                        Lobby()?.加入了一个新房间(created);
                        Lobby()?.加入了一个新房间();
                        Runtime.Log.Message(JsonRecords.ToJson(created));
                    });
                }
                else
                {
                    Runtime.Log.Message("房间名重名");
                }
                break;
            case TCP_opration.去往一个新房间:
                if (操作名称 == "房间已满") OnMain(() => Lobby()?.该房间已满());
                break;
            case TCP_opration.随机加入一个新房间 or TCP_opration.组排加入:
                if (操作名称 == "成功")
                {
                    if (!TryRead(参数1, 操作类型, out 房间信息? joined)) return;
                    OnMain(() => Lobby()?.加入了一个新房间(joined));
                }
                else if (操作名称 == "无空余房间")
                {
                    OnMain(() => Lobby()?.无空余房间(true));
                }
                break;
            case TCP_opration.登录:
                // For a refusal 参数1 is text to show, not a login record, so this row must leave
                // before OnLoginReply tries to parse it.
                if (操作名称 == startup.LoginSecret.RefusedName)
                {
                    Runtime.Log.Warning("登录失败: " + 参数1);
                    OnMain(() => Runtime.Find("Login_net")?.GetComponent<startup.Login_net>()?.登录失败(参数1));
                    return;
                }
                OnLoginReply(参数1);
                break;
            case TCP_opration.人满直接开:
                Runtime.Log.Message("人满直接开");
                // 载入游戏场景() is called inside the queued action, so the coroutine is both created
                // and started on the main thread.
                OnMain(() => Runtime.MainThreadExecuter?.executeCoroutine(载入游戏场景()));
                break;
            case TCP_opration.玩家列表情况:
                // A null name fails this pattern too, so the queued call can pass 操作名称 on as a
                // non-null string.
                if (操作名称 is not ("好友" or "对手")) return;
                Runtime.Log.Message(操作名称 == "好友" ? "获取好友情况" : "获取对手情况");
                if (!TryRead(参数1, 操作类型, out 公开信息? listed)) return;
                OnMain(() => Lobby()?.显示列表(listed, 操作名称));
                break;
            case TCP_opration.离开房间回到大厅:
                if (!TryRead(参数1, 操作类型, out 公开信息? leaver)) return;
                OnMain(() => Lobby()?.某个玩家离开房间(leaver, 操作名称 ?? ""));
                break;
            case TCP_opration.房间里新增的一个玩家:
                if (!TryRead(参数1, 操作类型, out 公开信息? arrived)) return;
                OnMain(() => OnPlayerArrived(arrived));
                break;
            case TCP_opration.邀请加入:
                WithPlayer(参数1, 操作类型, p => Lobby()?.显示邀请框(p));
                break;
            case TCP_opration.拒绝邀请:
                OnMain(() => Lobby()?.显示拒绝邀请框());
                break;
            case TCP_opration.加好友:
                WithPlayer(参数1, 操作类型, p => Lobby()?.显示加好友框(p));
                break;
            case TCP_opration.拒绝加好友:
                WithPlayer(参数1, 操作类型, p => Lobby()?.显示拒绝添加框(p));
                break;
            case TCP_opration.同意加好友:
                WithPlayer(参数1, 操作类型, OnFriendAccepted);
                break;
            case TCP_opration.发起挑战:
                WithPlayer(参数1, 操作类型, p => Lobby()?.显示挑战框(p.房间名));
                break;
            case TCP_opration.私聊消息:
                OnPrivateMessage(发出消息的ID, 操作名称, 参数1, 参数2);
                break;
            case TCP_opration.公开消息:
                // Both checks come before queuing, and the sample count is looked at only when the
                // speaker record has been read.
                if (!TryRead(参数1, 操作类型, out 公开信息? speaker) || !VoiceFits(参数2, 操作类型)) return;
                OnMain(() => OnPublicMessage(speaker, 接收消息的ID, 操作名称, 参数2));
                break;
            case TCP_opration.获取一个短视频:
                if (!TryRead(参数1, 操作类型, out 短视频类? video)) return;
                OnMain(() =>
                {
                    // The list is filled before the flag is raised, so main-thread code that sees
                    // the flag set finds this video already in the list.
                    短视频列表.Add(video);
                    短视频已加载 = true;
                });
                break;
            case TCP_opration.获取题目:
                OnQuestionList(操作名称, 参数1);
                break;
            case TCP_opration.新增一道题目:
                OnQuestionAdded(操作名称, 参数1);
                break;
            case TCP_opration.某玩家加入了队伍:
                WithPlayer(参数1, 操作类型, p => Lobby()?.某玩家加入了队伍(p));
                break;
            case TCP_opration.同步一个答题操作:
                WithPlayer(参数1, 操作类型, p =>
                {
                    // The player's own answer is skipped, so an echo of it is not played a second
                    // time.
                    if (p._id != OwnId) Controller<ICooperativeQuizEvents>()?.同步一个答题操作(p, 操作名称);
                });
                break;
            case TCP_opration.某玩家离开了队伍:
                OnMain(() => Lobby()?.某玩家离开了队伍(发出消息的ID));
                break;
            case TCP_opration.观察者加入:
                OnMain(() => OnObserverJoined(发出消息的ID));
                break;
            case TCP_opration.同步本玩家TCP进度给观察者:
                OnMain(() => OnObserverProgress(操作名称, 参数1));
                break;
            case TCP_opration.获取可观察的房间:
                // The JSON of this row travels in 操作名称, not in 参数1.
                if (!TryRead(操作名称, 操作类型, out List<string>? rooms)) return;
                OnMain(() => Lobby()?.显示可观察房间(rooms));
                break;
            case TCP_opration.新玩家询问阵营:
                // Here 操作名称 holds the player count as JSON and 参数1 the id of the asker, to whom
                // the answer is addressed.
                if (!TryRead(操作名称, 操作类型, out int count)) return;
                OnMain(() => AnswerCampQuestion(count, 参数1));
                break;
            case TCP_opration.显示该玩家正忙:
                OnMain(() => Lobby()?.显示该玩家正忙());
                break;
            case TCP_opration.分配阵营:
                if (!TryRead(参数1, 操作类型, out 房间信息? assigned)) return;
                OnMain(() =>
                {
                    我的个人信息.阵营 = 操作名称;
                    我的个人信息.房间名 = assigned.房间名;
                    Lobby()?.加入了一个新房间(assigned);
                    Lobby()?.加入了一个新房间();
                });
                break;
            case TCP_opration.TCPCUDP:
                // The record joins the same queue that IConnectionReceiver.OnRealtime feeds,
                // instead of going through OnMain; a null or empty one is skipped.
                if (net_info is { Length: > 0 }) QueueRealtime(net_info);
                break;
            case TCP_opration.邀请进入房间:
                WithPlayer(参数1, 操作类型, p => Lobby()?.显示邀请进入房间框(操作名称, p));
                break;
            case TCP_opration.金币校验:
                if (!TryRead(参数1, 操作类型, out int coins)) return;
                OnMain(() =>
                {
                    // The number replaces the total and is not added to it. It is stored in any
                    // scene, but the counter is refreshed only while the lobby is active.
                    我的个人信息.金币 = coins;
                    if (Runtime.Scenes.ActiveSceneName == LobbyScene) Controller<ILobbyEvents>()?.显示金币();
                });
                break;
            default:
                // Buying characters, reconnect notices, spawned characters, in-room logic and unknown codes need nothing.
                break;
        }
    }

    // ---- rows with more than one step

    private void OnSkill(string? sender, string? name, string? 参数1)
    {
        if (name == "回显伤害数字") return;
        // An instruction for an unknown sender has no effect: unlike a skill, it neither creates a
        // placeholder nor asks the sender anything.
        if (name == "指令")
        {
            OnMain(() => CharacterOf(sender)?.指令(参数1));
            return;
        }
        OnMain(() =>
        {
            Runtime.Log.Message(name ?? "");
            if (sender is null) return;
            // A known holder without a player_base ignores the skill. With no entry for "A", A's
            // first skill creates a placeholder and sends the question; the next one finds the
            // entry and stops here.
            if (房间里的角色们.TryGetValue(sender, out var holder))
            {
                holder.GetComponent<player_base>()?.技能(name);
                return;
            }
            // A placeholder stops the question being asked again for the same sender.
            房间里的角色们[sender] = Runtime.Scenes.ActiveScene.CreateRoot(sender);
            // The skill that led to this question is not kept, so it is not replayed once the
            // character is known.
            上传TCP操作(TCP_opration.房间内逻辑沟通, "无指定角色", sender, 0);
        });
    }

    private void OnLoginReply(string? 参数1)
    {
        if (!TryRead(参数1, TCP_opration.登录, out 全部信息? record)) return;
        Runtime.Log.Message(startup.LoginSecret.ForLog(参数1, record));
        OnMain(() =>
        {
            // The whole record is replaced before the friends are seeded and the lobby loads, so
            // later rows work on the record from this login.
            我的个人信息 = record;
            var store = Runtime.Store;
            startup.LoginSecret.Keep(store, record);
            foreach (var id in record.好友列表 ?? [])
            {
                if (string.IsNullOrEmpty(id)) continue;
                // Only missing keys are written, so a new login keeps what was stored: an unread
                // count of 3 stays 3, while a friend seen for the first time starts at 0.
                if (!store.HasKey(id + "公开信息")) store.SetJson(id + "公开信息", new 公开信息(id));
                if (!store.HasKey(id + "新消息")) store.SetInt(id + "新消息", 0);
            }
            // The scene load comes last, so the lobby finds the personal record and the friends'
            // keys in place.
            Runtime.Scenes.LoadSceneWithFade(LobbyScene, 0.88);
        });
    }

    private void OnPlayerArrived(公开信息 player)
    {
        if (player._id == OwnId)
        {
            Runtime.Log.Message("新增的玩家就是自己，所以不用生成");
            return;
        }
        // The null test comes first because a dictionary lookup with a null key throws. This
        // method only reads the registry; it does not add the player.
        if (player._id is not null && 房间里的玩家们.ContainsKey(player._id))
        {
            Runtime.Log.Message("房间内已包含该玩家,所以不用重复生成");
            return;
        }
        Lobby()?.房间里新增的一个玩家(player);
    }

    private void OnFriendAccepted(公开信息 player)
    {
        // The id is the prefix of the store keys below, so a record without one is dropped before
        // anything is written.
        if (string.IsNullOrEmpty(player._id)) return;
        var friends = 我的个人信息.好友列表 ??= [];
        // A repeated acceptance must not list the friend twice.
        if (!friends.Contains(player._id)) friends.Add(player._id);
        // Unlike the login seeding, this overwrites both keys: the public record is refreshed and
        // the unread count goes back to 0, whatever was there.
        Runtime.Store.SetJson(player._id + "公开信息", player);
        Runtime.Store.SetInt(player._id + "新消息", 0);
    }

    /// <summary>
    /// Runs on the receiver thread up to the final OnMain, so the message is counted and saved
    /// without waiting for a frame.
    /// </summary>
    private void OnPrivateMessage(string? sender, string? length, string? 参数1, string?[]? samples)
    {
        if (!TryRead(参数1, TCP_opration.私聊消息, out 公开信息? player)) return;
        // The id in the record chooses the unread counter and the chat history, so it must equal
        // the sender; otherwise a message from B could be filed under A.
        if (string.IsNullOrEmpty(player._id) || player._id != sender)
        {
            Runtime.Log.Warning($"dropped a private message whose record names '{player._id}' but came from '{sender}'");
            return;
        }
        if (!VoiceFits(samples, TCP_opration.私聊消息)) return;
        newLobbyMsg提示 = true;
        var store = Runtime.Store;
        store.SetBool("有新消息提示", true);
        // Reading and writing under one lock keeps the count right against other code holding the
        // same lock: two messages at a count of 2 give 4, where unguarded both could write 3.
        lock (store.SyncRoot)
            store.SetInt(player._id + "新消息", store.GetInt(player._id + "新消息", 0) + 1);
        // The history is written before the lobby action is queued, so the lobby can already find
        // the message there when it is told.
        保存至本地聊天记录(player._id, samples ?? [], player.头像链接, player.头衔, length ?? "0", false);
        OnMain(() =>
        {
            // Outside the lobby newLobbyMsg提示 stays true as a mark of the unseen message. In the
            // lobby it is cleared after the call, even when no controller was found.
            if (Runtime.Scenes.ActiveSceneName != LobbyScene) return;
            Controller<ILobbyEvents>()?.一条新消息(player._id);
            newLobbyMsg提示 = false;
        });
    }

    private void OnPublicMessage(公开信息 speaker, string? channel, string? length, string?[]? samples)
    {
        // The scene is the one active when the action runs; in a scene without a case, such as the
        // single challenge, the message is dropped.
        switch (Runtime.Scenes.ActiveSceneName)
        {
            case LobbyScene:
                Lobby()?.新增一条语音消息(speaker, channel, length, samples, false);
                break;
            case CooperativeScene:
                Controller<ICooperativeQuizEvents>()?.新增一条语音消息(speaker, channel, length, samples, false);
                break;
        }
    }

    private void OnQuestionList(string? list, string? 参数1)
    {
        // With other names turned away here, the else branch below can only mean "多人".
        if (list is not ("单人" or "多人")) return;
        if (!TryRead(参数1, TCP_opration.获取题目, out List<题目类型>? questions)) return;
        OnMain(() =>
        {
            if (list == "单人") 单人挑战赛题目列表 = questions;
            else 多人合作题目列表 = questions;
        });
    }

    private void OnQuestionAdded(string? list, string? 参数1)
    {
        if (list is not ("单人" or "多人")) return;
        if (!TryRead(参数1, TCP_opration.新增一道题目, out 题目类型? question)) return;
        // The list is picked inside the action because OnQuestionList replaces the list object;
        // picked earlier, the question could land in a list no longer in use.
        OnMain(() => (list == "单人" ? 单人挑战赛题目列表 : 多人合作题目列表).Add(question));
    }

    private void OnObserverJoined(string? observer)
    {
        switch (Runtime.Scenes.ActiveSceneName)
        {
            case SingleChallengeScene:
                // The questions go out before the main seat, so an observer handling messages in
                // order has them when it begins to watch.
                上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, "发送题目", observer, JsonRecords.ToJson(单人挑战赛题目列表));
                Controller<ISingleChallengeEvents>()?.给一个观察者发送可观察主位信息(observer);
                break;
            case CooperativeScene:
                var quiz = Controller<ICooperativeQuizEvents>();
                // The head is sent before the question index, since the index is what starts the
                // observer's view.
                quiz?.给观察者发送我的角色头像(observer);
                quiz?.给观察者发送当前题目序数并启动观察者的观察进度(observer);
                break;
        }
    }

    private void OnObserverProgress(string? name, string? 参数1)
    {
        // The payload's type depends on the active scene as well as the name, so decoding waits
        // until here. A payload that does not read is still logged and changes nothing.
        if (!我是观察者) return;
        var op = TCP_opration.同步本玩家TCP进度给观察者;
        switch (Runtime.Scenes.ActiveSceneName)
        {
            case SingleChallengeScene:
                var single = Controller<ISingleChallengeEvents>();
                switch (name)
                {
                    case "发送题目":
                        if (TryRead(参数1, op, out List<题目类型>? questions)) 单人挑战赛题目列表 = questions;
                        break;
                    case "主位":
                        if (TryRead(参数1, op, out 公开信息? seat)) single?.观察者开始观察(seat);
                        break;
                    case "拔河图位置":
                        single?.观察者拔河图位置初始化(参数1);
                        break;
                    case "题目序数":
                        single?.观察者题目序数初始化(参数1);
                        break;
                    default:
                        // Every name without a case above, null included, is taken as a move with
                        // a player record as payload. A new kind of message with another payload
                        // needs its own case.
                        if (TryRead(参数1, op, out 公开信息? mover)) single?.观看到玩家的一个TCP操作(name, mover);
                        break;
                }
                break;
            case CooperativeScene:
                var quiz = Controller<ICooperativeQuizEvents>();
                // When the name is "角色" but the payload does not read, control reaches the else
                // branch, whose name test fails, so nothing is called.
                if (name == "角色" && TryRead(参数1, op, out 公开信息? head)) quiz?.作为一个观察者生成一个观察到的玩家的头像(head);
                // The index travels as a JSON number; the controller reads it from the text as it came.
                else if (name == "题目序数") quiz?.观察者界面启动(参数1);
                break;
        }
    }

    /// <summary>Answers which camp a newcomer joins: "1" in a cooperative room, otherwise the smaller side.</summary>
    internal string ChooseCamp(int playerCount)
    {
        // The test is for a lowercase 'h' in this player's own room name; a null name counts as no
        // match and goes on to the comparison.
        if (我的个人信息.房间名?.Contains('h', StringComparison.Ordinal) == true) return "1";
        int inCampOne = 房间里的玩家们.Values.Count(p => p.阵营 == "1");
        // Camp one gets the newcomer only while it holds less than half of playerCount. With 4
        // players, one in camp one gives 2 < 4 and "1"; two give 4 < 4, false, so a tie goes to
        // "2", as does a count of 0.
        return 2 * inCampOne < playerCount ? "1" : "2";
    }

    private void AnswerCampQuestion(int playerCount, string? asker) =>
        上传TCP操作(TCP_opration.新玩家询问阵营, ChooseCamp(playerCount), asker, 0);

    // ---- helpers

    private bool VoiceFits(string?[]? samples, TCP_opration op)
    {
        // A message without samples passes, and exactly MaxSamples is still accepted.
        if (samples is null || samples.Length <= VoicePayload.MaxSamples) return true;
        Runtime.Log.Warning($"dropped message {(int)op} {op}: {samples.Length} voice samples, more than {VoicePayload.MaxSamples}");
        return false;
    }

    /// <summary>Queues main-thread work for the next frame; dropped when the game has no executer (it is shutting down).</summary>
    private void OnMain(Action action)
    {
        // The executer is read once into a local, so it cannot turn null between the test and the
        // call.
        if (Runtime.MainThreadExecuter is { } executer) executer.executeInUpdate(action);
        else Runtime.Log.Warning("no main-thread executer: an incoming message was dropped");
    }

    private void WithPlayer(string? 参数1, TCP_opration op, Action<公开信息> then)
    {
        // Decoding happens on the calling thread and only the callback is queued, so the callback
        // receives a record that is not null.
        if (TryRead(参数1, op, out 公开信息? player)) OnMain(() => then(player));
    }

    private bool TryRead<T>(string? text, TCP_opration op, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value)
    {
        // The JSON text null can parse without an error yet give no value; it is refused too, and
        // the log then shows "null" as the reason. A true result therefore promises callers a
        // usable value.
        if (JsonRecords.TryFromJson(text, out value, out string? error) && value is not null) return true;
        Runtime.Log.Warning($"dropped message {(int)op} {op}: its payload does not read as {typeof(T).Name} ({error ?? "null"})");
        value = default;
        return false;
    }

    /// <summary>The lobby controller, through the registered lobby object.</summary>
    private ILobbyEvents? Lobby() => Lobby_net_object is { IsDestroyed: false } lobby ? lobby.GetComponent<ILobbyEvents>() : null;

    /// <summary>The component of kind <typeparamref name="T"/> on the active scene's object tagged "control".</summary>
    internal T? Controller<T>() where T : class => Runtime.FindWithTag("control")?.GetComponent<T>();

    /// <summary>
    /// Gives null for a null id, an unknown player, or a holder that has no player_base, so callers
    /// use a conditional call.
    /// </summary>
    private player_base? CharacterOf(string? playerId) =>
        playerId is not null && 房间里的角色们.TryGetValue(playerId, out var holder) ? holder.GetComponent<player_base>() : null;
}
