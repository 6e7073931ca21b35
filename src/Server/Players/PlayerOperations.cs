using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>
/// Every operation a client sends, each with the one handler that serves it on either host. A new operation is a row
/// here and a handler in the part that owns what it changes; what every operation shares (the sender checked by its
/// host, the lobby-message rule, a pending title adopted from a public record) runs once before the row, in
/// <see cref="PlayerPart.Handle"/>.
/// </summary>
internal static class PlayerOperations
{
    /// <summary>The table both hosts use.</summary>
    public static OperationTable Table { get; } = new(
    [
        (TCP_opration.技能, (p, m) => p.SkillAsync(m)),                                   // 2: a skill, relayed within the room
        (TCP_opration.创建房间, (p, m) => p.CreateRoomAsync(m)),                           // 4
        (TCP_opration.创建合作房间, (p, m) => p.CreateRoomAsync(m)),                       // 6
        (TCP_opration.去往一个新房间, (p, m) => p.GoToRoomAsync(m)),                       // 7: a room by name or invitation
        (TCP_opration.随机加入一个新房间, (p, m) => p.RandomJoinAsync(m)),                 // 9
        (TCP_opration.玩家列表情况, (p, m) => p.ListPlayersAsync(m)),                      // 12: friends or opponents
        (TCP_opration.玩家消息交互, (p, m) => p.BlockAsync(m)),                            // 13: a block
        (TCP_opration.离开房间回到大厅, (p, m) => p.LeaveRoomAsync(m)),                    // 15
        (TCP_opration.心跳包, (_, _) => Task.CompletedTask),                                // 16: being heard was all it was for
        (TCP_opration.邀请加入, (p, m) => p.InviteToTeamAsync(m)),                         // 18
        (TCP_opration.加好友, (p, m) => p.RequestFriendAsync(m)),                          // 20
        (TCP_opration.拒绝加好友, (p, m) => p.AnswerFriendAsync(m, accepted: false)),      // 21
        (TCP_opration.同意加好友, (p, m) => p.AnswerFriendAsync(m, accepted: true)),       // 22
        (TCP_opration.私聊消息, (p, m) => p.PrivateVoiceAsync(m)),                         // 26
        (TCP_opration.公开消息, (p, m) => p.PublicVoiceAsync(m)),                          // 27
        (TCP_opration.创建单挑房间, (p, m) => p.CreateRoomAsync(m)),                       // 28
        (TCP_opration.激活一个头衔, (p, m) => p.ActivateTitleAsync(m)),                    // 33
        (TCP_opration.上传一个比赛结果, (p, m) => p.MatchResultAsync(m)),                  // 36: a claimed win, judged
        (TCP_opration.使用一个队长券, (p, m) => p.UseCaptainTicketAsync(m)),               // 37
        (TCP_opration.接受邀请, (p, m) => p.AcceptTeamInvitationAsync(m)),                 // 39
        (TCP_opration.组排创建, (p, m) => p.TeamToRoomAsync(m)),                           // 40
        (TCP_opration.组排加入, (p, m) => p.TeamToRoomAsync(m)),                           // 41
        (TCP_opration.同步一个答题操作, (p, m) => p.AnswerAsync(m)),                       // 43
        (TCP_opration.离开队伍, (p, m) => p.LeaveTeamAsync(m)),                            // 44
        (TCP_opration.观察者加入, (p, m) => p.WatchAsync(m)),                              // 47
        (TCP_opration.同步本玩家TCP进度给观察者, (p, m) => p.FeedObserverAsync(m)),        // 48
        (TCP_opration.获取可观察的房间, (p, m) => p.ListWatchableRoomsAsync(m)),           // 49
        (TCP_opration.给某玩家生成一个角色, (p, m) => p.BuyUnitAsync(m)),                  // 50: a unit of the team board
        (TCP_opration.新玩家询问阵营, (p, m) => p.CampAnswerAsync(m)),                     // 51
        (TCP_opration.TCPCUDP, (p, m) => p.RealtimeAsync(m)),                              // 55: what the host's fast path left
        (TCP_opration.邀请进入房间, (p, m) => p.InviteToRoomAsync(m)),                     // 56
        (TCP_opration.已到最大容忍房间等人时间, (p, m) => p.StartEarlyAsync(m)),           // 58
        (TCP_opration.房间内逻辑沟通, (_, _) => Task.CompletedTask),                        // 60: nothing the server does
        (TCP_opration.金币校验, (p, m) => p.CoinsAsync(m)),                                // 61: harvest or check
    ]);
}
