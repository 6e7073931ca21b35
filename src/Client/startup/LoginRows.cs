using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.startup;

/// <summary>The dispatcher's row of the login: the reply to operation 10, or its refusal.</summary>
public static class LoginRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Add(TCP_opration.登录, typeof(LoginRows), OnLoginReply);
    }

    private static void OnLoginReply(NetClient net, Incoming m)
    {
        if (m.操作名称 == LoginSecret.RefusedName)
        {
            net.Runtime.Log.Warning("登录失败: " + m.参数1);
            net.OnMain(() => net.Runtime.Find("Login_net")?.GetComponent<Login_net>()?.登录失败(m.参数1));
            return;
        }

        if (!net.TryRead(m.参数1, m.操作类型, out 全部信息? record)) return;
        // The reply carries the account's secret; the log gets the record without it.
        net.Runtime.Log.Message(LoginSecret.ForLog(m.参数1, record));
        net.OnMain(() =>
        {
            net.我的个人信息 = record;
            var store = net.Runtime.Store;
            LoginSecret.Keep(store, record, net);
            foreach (var id in record.好友列表 ?? [])
            {
                if (string.IsNullOrEmpty(id)) continue;
                if (!store.HasKey(id + "公开信息")) store.SetJson(id + "公开信息", new 公开信息(id));
                if (!store.HasKey(id + "新消息")) store.SetInt(id + "新消息", 0);
            }
            net.Runtime.Scenes.LoadSceneWithFade(NetClient.LobbyScene, 0.88);
        });
    }
}
