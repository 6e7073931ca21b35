using System.Runtime.CompilerServices;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The state of the network client that every component of one game shares: the server link, the registries
/// of the player, the room and the team, and the question lists. One instance lives per game for the whole run
/// and survives the restart of the network component; two games in one process (tests) each have their own.
/// </summary>
/// <remarks>
/// The registries are only touched on the main thread: the receiver thread decodes a message and queues one
/// main-thread action that applies it, in arrival order. What the receiver threads write themselves is listed in
/// ReceiverThreadWrites.cs.
/// </remarks>
public sealed partial class NetClient
{
    private static readonly ConditionalWeakTable<GameRuntime, NetClient> ByRuntime = new();

    private NetClient(GameRuntime runtime) => Runtime = runtime;

    /// <summary>The network client of <paramref name="runtime"/>, made on first use.</summary>
    public static NetClient Of(GameRuntime runtime) => ByRuntime.GetValue(runtime, r => new NetClient(r));

    /// <summary>The game this client belongs to.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>Server address, ports and limits; set by the host before the first scene starts.</summary>
    public ClientSettings Settings { get; set; } = new();

    // ---- registries (main thread)

    /// <summary>The signed-in player's full record; the server's copy after login.</summary>
    public 全部信息 我的个人信息 { get; set; } = new();

    /// <summary>Members of the current room (in the lobby: the other lobby figures), by player ID.</summary>
    public Dictionary<string, 公开信息> 房间里的玩家们 { get; } = new(StringComparer.Ordinal);

    /// <summary>Members of the player's team, the player included; empty when not in a team.</summary>
    public Dictionary<string, 公开信息> 队伍里的玩家们 { get; } = new(StringComparer.Ordinal);

    /// <summary>The team leader's player ID; "" when not in a team.</summary>
    public string 我的组队_队长id { get; set; } = "";

    /// <summary>Players of past matches, by player ID.</summary>
    public Dictionary<string, 公开信息> 一起玩过的玩家 { get; } = new(StringComparer.Ordinal);

    /// <summary>Each player's character object in the current match.</summary>
    public Dictionary<string, GameObject> 房间里的角色们 { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether this client watches a room instead of playing.</summary>
    public bool 我是观察者 { get; set; }

    /// <summary>Questions of the single challenge.</summary>
    public List<题目类型> 单人挑战赛题目列表 { get; set; } = [];

    /// <summary>Questions of the cooperative quiz.</summary>
    public List<题目类型> 多人合作题目列表 { get; set; } = [];

    /// <summary>Players whose public messages are hidden.</summary>
    public List<string> 屏蔽列表 { get; } = [];

    /// <summary>The object carrying the lobby controller; set by the controller when it wakes.</summary>
    public GameObject? Lobby_net_object { get; set; }

    /// <summary>The player ID whose private chat page is open; "无" for none.</summary>
    public string 目前打开的聊天对象 { get; set; } = "无";

    /// <summary>The panel showing the player's team for the player's camp.</summary>
    public GameObject? 队伍面板 { get; set; }

    /// <summary>Short videos offered on the home pages, and whether the list has loaded.</summary>
    public List<短视频类> 短视频列表 { get; } = [];

    /// <summary>Set once the first short video arrived.</summary>
    public bool 短视频已加载 { get; set; }

    /// <summary>
    /// Forgets what the server forgets when a connection ends: the team, the room with its characters, and watching.
    /// Called when the game starts over on a new connection, so a stale team cannot block every room action.
    /// </summary>
    public void ForgetSession()
    {
        队伍里的玩家们.Clear();
        我的组队_队长id = "";
        房间里的玩家们.Clear();
        房间里的角色们.Clear();
        我是观察者 = false;
    }

    /// <summary>The own player ID at this moment.</summary>
    public string? OwnId => 我的个人信息._id;

    /// <summary>A fresh public record of the signed-in player, as every "own public record" is sent.</summary>
    public 公开信息 OwnPublicRecord() => new(我的个人信息);
}
