using Microsoft.Extensions.Logging;
using QuizGame.Server.Game;
using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Cluster;

/// <summary>
/// What a client hears when its request failed inside the cluster (a silo that just died, a grain that could not be
/// activated, a store that refused): the refusal its operation already has, so the client stops waiting, says why,
/// and the child may try again. Messages no client waits an answer for get none.
/// </summary>
internal static class FailedRequests
{
    /// <summary>The text of a login the cluster could not serve; the login scene shows it.</summary>
    public const string LoginTryAgain = "服务器刚才开了个小差，请再试一次。";

    /// <summary>
    /// Pauses before a failed login is tried again inside the front end: a silo's death is declared and its players'
    /// grains may live again within a few seconds, and a login is safe to repeat, so most children only wait a little longer.
    /// </summary>
    public static readonly TimeSpan[] LoginRetries = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)];

    /// <summary>The answer to <paramref name="player"/>'s request of <paramref name="code"/> that failed; null when none is expected.</summary>
    public static TCP消息? Answer(TCP_opration code, string player) => Name(code) is { } name
        ? Wire.Message(code == TCP_opration.邀请加入 ? TCP_opration.拒绝邀请 : code, player, player, name,
            code == TCP_opration.登录 ? LoginTryAgain : "")
        : null;

    // Each operation's own refusal, as one server answers it: the room requests' failure names, the store's
    // refusal for coins, titles, tickets and units, an empty list of watchable rooms, and a team invitation not taken.
    private static string? Name(TCP_opration code) => code switch
    {
        TCP_opration.登录 => LoginRules.Failed,
        TCP_opration.创建房间 or TCP_opration.创建合作房间 or TCP_opration.创建单挑房间 or TCP_opration.创建混战房间
            or TCP_opration.组排创建 => RoomRules.NotCreated,
        TCP_opration.随机加入一个新房间 or TCP_opration.组排加入 => RoomRules.NoFreeRoom,
        TCP_opration.去往一个新房间 => RoomRules.RoomFull,
        TCP_opration.已到最大容忍房间等人时间 => RoomRules.NotWaiting,
        TCP_opration.金币校验 or TCP_opration.给某玩家生成一个角色 or TCP_opration.激活一个头衔 or TCP_opration.使用一个队长券
            => World.CannotSave,
        TCP_opration.获取可观察的房间 => "[]",
        TCP_opration.邀请加入 => "",
        _ => null,
    };
}

/// <summary>
/// One log line for a request the cluster could not handle, at most one a minute for all of a silo's connections with
/// a count of those held back, and no stack trace: a silo's death fails hundreds of requests within a second.
/// </summary>
internal sealed partial class FailureLog(TimeProvider time, ILogger logger)
{
    private readonly WarningGate gate = new(time);

    /// <summary>Notes a failed request of <paramref name="code"/> from <paramref name="player"/> on <paramref name="connection"/>.</summary>
    public void Failed(int connection, string? player, int code, Exception exception, bool answered)
    {
        if (gate.Allow(out int held))
        {
            LogFailure(logger, connection, player, code, answered ? "answered with a refusal" : "nothing to answer",
                exception.GetType().Name, FirstLine(exception.Message), held);
        }
    }

    private static string FirstLine(string text) => text.IndexOfAny(['\r', '\n']) is int end and >= 0 ? text[..end] : text;

    [LoggerMessage(Level = LogLevel.Warning, Message = "Connection {Connection} ({Player}): operation {Code} could not be handled in the cluster, {Answer}: {Kind}: {Reason} ({Held} more such failures held back in the last minute)")]
    private static partial void LogFailure(ILogger logger, int connection, string? player, int code, string answer, string kind, string reason, int held);
}
