using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>The dispatcher's rows of the network client itself: characters, match loading, question lists, real-time records.</summary>
public static class NetRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(NetRows);
        table.Add(TCP_opration.技能, owner, OnSkill);
        // Accepted and ignored: what the server means by them needs nothing here.
        table.Add(owner, static (_, _) => { }, TCP_opration.购买一个角色, TCP_opration.重连, TCP_opration.房间内逻辑沟通);
        table.Add(TCP_opration.人满直接开, owner, static (net, _) =>
        {
            net.Runtime.Log.Message("人满直接开");
            net.OnMain(() =>
            {
                // A full room starts now; its waiting limit has nothing left to ask.
                net.Lobby<lobby.rooms.IRoomEvents>()?.房间人满开始();
                net.Runtime.MainThreadExecuter?.executeCoroutine(net.载入游戏场景());
            });
        });
        table.Add(TCP_opration.获取题目, owner, OnQuestionList);
        table.Add(TCP_opration.新增一道题目, owner, OnQuestionAdded);
        table.Add(TCP_opration.TCPCUDP, owner, static (net, m) =>
        {
            if (m.net_info is { Length: > 0 } record) net.QueueRealtime(record);
        });
    }

    private static void OnSkill(NetClient net, Incoming m)
    {
        string? sender = m.发出消息的ID, name = m.操作名称, 参数1 = m.参数1;
        if (name == "回显伤害数字") return;
        if (name == "指令")
        {
            net.OnMain(() => net.CharacterOf(sender)?.指令(参数1));
            return;
        }
        net.OnMain(() =>
        {
            net.Runtime.Log.Message(name ?? "");
            if (sender is null) return;
            if (net.房间里的角色们.TryGetValue(sender, out var holder))
            {
                holder.GetComponent<player_base>()?.技能(name);
                return;
            }
            // A placeholder stops the question being asked again for the same sender.
            net.房间里的角色们[sender] = net.Runtime.Scenes.ActiveScene.CreateRoot(sender);
            net.上传TCP操作(TCP_opration.房间内逻辑沟通, "无指定角色", sender, 0);
        });
    }

    private static void OnQuestionList(NetClient net, Incoming m)
    {
        string? list = m.操作名称;
        if (list is not ("单人" or "多人")) return;
        if (!net.TryRead(m.参数1, m.操作类型, out List<题目类型>? questions)) return;
        net.OnMain(() =>
        {
            if (list == "单人") net.单人挑战赛题目列表 = questions;
            else net.多人合作题目列表 = questions;
        });
    }

    private static void OnQuestionAdded(NetClient net, Incoming m)
    {
        string? list = m.操作名称;
        if (list is not ("单人" or "多人")) return;
        if (!net.TryRead(m.参数1, m.操作类型, out 题目类型? question)) return;
        net.OnMain(() => (list == "单人" ? net.单人挑战赛题目列表 : net.多人合作题目列表).Add(question));
    }
}
