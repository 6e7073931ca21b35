using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.match;

/// <summary>The dispatcher's rows of the matches: synced answers, and observers joining and following a match.</summary>
public static class MatchRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(MatchRows);
        table.Add(TCP_opration.同步一个答题操作, owner, static (net, m) =>
        {
            string? name = m.操作名称;
            net.WithPlayer(m, p =>
            {
                // The presser's board judged the answer when the button was pressed, so a message
                // carrying this client's own id is not replayed.
                if (p._id != net.OwnId) net.Controller<ICooperativeQuizEvents>()?.同步一个答题操作(p, name);
            });
        });
        table.Add(TCP_opration.观察者加入, owner, static (net, m) =>
        {
            string? observer = m.发出消息的ID;
            net.OnMain(() => OnObserverJoined(net, observer));
        });
        table.Add(TCP_opration.同步本玩家TCP进度给观察者, owner, static (net, m) =>
        {
            string? sender = m.发出消息的ID, name = m.操作名称, 参数1 = m.参数1;
            net.OnMain(() => OnObserverProgress(net, sender, name, 参数1));
        });
    }

    private static void OnObserverJoined(NetClient net, string? observer)
    {
        // The open scene decides what an observer needs; in any other scene the arrival goes
        // unanswered.
        switch (net.Runtime.Scenes.ActiveSceneName)
        {
            case NetClient.SingleChallengeScene:
                // The question list goes out ahead of the seat information, since the receiver
                // stores it in the client for observing to draw on.
                net.上传TCP操作给观察者(TCP_opration.同步本玩家TCP进度给观察者, "发送题目", observer, JsonRecords.ToJson(net.单人挑战赛题目列表));
                net.Controller<ISingleChallengeEvents>()?.给一个观察者发送可观察主位信息(observer);
                break;
            case NetClient.CooperativeScene:
                var quiz = net.Controller<ICooperativeQuizEvents>();
                quiz?.给观察者发送我的角色头像(observer);
                quiz?.给观察者发送当前题目序数并启动观察者的观察进度(observer);
                break;
        }
    }

    private static void OnObserverProgress(NetClient net, string? sender, string? name, string? 参数1)
    {
        if (!net.我是观察者) return;
        var op = TCP_opration.同步本玩家TCP进度给观察者;
        switch (net.Runtime.Scenes.ActiveSceneName)
        {
            case NetClient.SingleChallengeScene:
                var single = net.Controller<ISingleChallengeEvents>();
                switch (name)
                {
                    case "发送题目":
                        if (net.TryRead(参数1, op, out List<题目类型>? questions)) net.单人挑战赛题目列表 = questions;
                        break;
                    case "主位":
                        if (net.TryRead(参数1, op, out 公开信息? seat)) single?.观察者开始观察(seat);
                        break;
                    // Both players answer an arriving observer; only the watched one's place and index are taken.
                    case "拔河图位置":
                        if (single?.跟随(sender) == true) single.观察者拔河图位置初始化(参数1);
                        break;
                    case "题目序数":
                        if (single?.跟随(sender) == true) single.观察者题目序数初始化(参数1);
                        break;
                    default:
                        if (net.TryRead(参数1, op, out 公开信息? mover)) single?.观看到玩家的一个TCP操作(name, mover);
                        break;
                }
                break;
            case NetClient.CooperativeScene:
                var quiz = net.Controller<ICooperativeQuizEvents>();
                if (name == "角色" && net.TryRead(参数1, op, out 公开信息? head)) quiz?.作为一个观察者生成一个观察到的玩家的头像(head);
                // The index travels as a JSON number; the controller reads it from the text as it came.
                else if (name == "题目序数") quiz?.观察者界面启动(参数1);
                else if (name == QuizBoardPaths.RightCountMessage) quiz?.观察者正确题数(参数1);
                break;
        }
    }
}
