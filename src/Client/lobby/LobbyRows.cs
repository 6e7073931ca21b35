using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby;

/// <summary>The dispatcher's row of the lobby controller: the coin total.</summary>
public static class LobbyRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.Add(TCP_opration.金币校验, typeof(LobbyRows), static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out int coins)) return;
            net.OnMain(() =>
            {
                net.我的个人信息.金币 = coins;
                if (net.Runtime.Scenes.ActiveSceneName == NetClient.LobbyScene) net.Controller<ILobbyEvents>()?.显示金币();
            });
        });
    }
}
