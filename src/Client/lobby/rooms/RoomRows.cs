using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby.rooms;

/// <summary>The dispatcher's rows of the rooms: created, joined, full, arrivals and departures, camps, the observable list.</summary>
public static class RoomRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(RoomRows);
        table.Add(owner, OnCreated, TCP_opration.创建房间, TCP_opration.创建合作房间, TCP_opration.创建单挑房间, TCP_opration.创建混战房间);
        table.Add(TCP_opration.去往一个新房间, owner, static (net, m) =>
        {
            if (m.操作名称 == "房间已满") net.OnMain(() => net.Lobby<IRoomEvents>()?.该房间已满());
        });
        table.Add(owner, OnJoined, TCP_opration.随机加入一个新房间, TCP_opration.组排加入);
        table.Add(TCP_opration.离开房间回到大厅, owner, static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 公开信息? leaver)) return;
            string name = m.操作名称 ?? "";
            net.OnMain(() => net.Lobby<IRoomEvents>()?.某个玩家离开房间(leaver, name));
        });
        table.Add(TCP_opration.房间里新增的一个玩家, owner, static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 公开信息? arrived)) return;
            net.OnMain(() => OnPlayerArrived(net, arrived));
        });
        table.Add(TCP_opration.获取可观察的房间, owner, static (net, m) =>
        {
            if (!net.TryRead(m.操作名称, m.操作类型, out List<string>? rooms)) return;
            net.OnMain(() => net.Lobby<IRoomEvents>()?.显示可观察房间(rooms));
        });
        table.Add(TCP_opration.新玩家询问阵营, owner, static (net, m) =>
        {
            if (!net.TryRead(m.操作名称, m.操作类型, out int count)) return;
            string? asker = m.参数1;
            net.OnMain(() => net.上传TCP操作(TCP_opration.新玩家询问阵营, ChooseCamp(net, count), asker, 0));
        });
        table.Add(TCP_opration.分配阵营, owner, static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 房间信息? assigned)) return;
            string? camp = m.操作名称;
            net.OnMain(() =>
            {
                net.我的个人信息.阵营 = camp;
                net.我的个人信息.房间名 = assigned.房间名;
                var lobby = net.Lobby<IRoomEvents>();
                lobby?.加入了一个新房间(assigned);
                lobby?.加入了一个新房间();
            });
        });
    }

    private static void OnCreated(NetClient net, Incoming m)
    {
        if (m.操作名称 != "成功")
        {
            net.Runtime.Log.Message("房间名重名");
            string? reason = m.操作名称;
            net.OnMain(() => net.Lobby<IRoomEvents>()?.CreationRefused(reason));
            return;
        }
        if (!net.TryRead(m.参数1, m.操作类型, out 房间信息? created)) return;
        net.OnMain(() =>
        {
            net.我的个人信息.房间名 = created.房间名;
            net.我的个人信息.阵营 = "1";
            var lobby = net.Lobby<IRoomEvents>();
            lobby?.加入了一个新房间(created);
            lobby?.加入了一个新房间();
            net.Runtime.Log.Message(JsonRecords.ToJson(created));
        });
    }

    private static void OnJoined(NetClient net, Incoming m)
    {
        if (m.操作名称 == "成功")
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 房间信息? joined)) return;
            net.OnMain(() => net.Lobby<IRoomEvents>()?.加入了一个新房间(joined));
        }
        else if (m.操作名称 == "无空余房间")
        {
            net.OnMain(() => net.Lobby<IRoomEvents>()?.无空余房间(true));
        }
    }

    private static void OnPlayerArrived(NetClient net, 公开信息 player)
    {
        if (player._id == net.OwnId)
        {
            net.Runtime.Log.Message("新增的玩家就是自己，所以不用生成");
            return;
        }
        if (player._id is not null && net.房间里的玩家们.ContainsKey(player._id))
        {
            net.Runtime.Log.Message("房间内已包含该玩家,所以不用重复生成");
            return;
        }
        net.Lobby<IRoomEvents>()?.房间里新增的一个玩家(player);
    }

    /// <summary>Answers which camp a newcomer joins: "1" in a cooperative room, otherwise the smaller side.</summary>
    internal static string ChooseCamp(NetClient net, int playerCount)
    {
        if (net.我的个人信息.房间名?.Contains(ModeTable.Cooperative.Letter, StringComparison.Ordinal) == true) return "1";
        int inCampOne = net.房间里的玩家们.Values.Count(p => p.阵营 == "1");
        return 2 * inCampOne < playerCount ? "1" : "2";
    }
}
