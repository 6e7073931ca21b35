using QuizGame.Client.match;
using QuizGame.Client.net;
using 序列化统一;

namespace QuizGame.Client.lobby.chat;

/// <summary>The dispatcher's rows of voice messages: private ones are kept on the device, public ones shown where they land.</summary>
public static class ChatRows
{
    /// <summary>Registers this folder's rows.</summary>
    public static void Register(DispatchTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        var owner = typeof(ChatRows);
        table.Add(TCP_opration.私聊消息, owner, OnPrivateMessage);
        table.Add(TCP_opration.公开消息, owner, static (net, m) =>
        {
            if (!net.TryRead(m.参数1, m.操作类型, out 公开信息? speaker) || !net.VoiceFits(m.参数2, m.操作类型)) return;
            net.OnMain(() => OnPublicMessage(net, speaker, m.接收消息的ID, m.操作名称, m.参数2));
        });
    }

    private static void OnPrivateMessage(NetClient net, Incoming m)
    {
        if (!net.TryRead(m.参数1, TCP_opration.私聊消息, out 公开信息? player)) return;
        if (string.IsNullOrEmpty(player._id) || player._id != m.发出消息的ID)
        {
            net.Runtime.Log.Warning($"dropped a private message whose record names '{player._id}' but came from '{m.发出消息的ID}'");
            return;
        }
        if (!net.VoiceFits(m.参数2, TCP_opration.私聊消息)) return;
        net.KeepPrivateMessage(player, m.操作名称 ?? "0", m.参数2 ?? []);
        net.OnMain(() =>
        {
            if (net.Runtime.Scenes.ActiveSceneName != NetClient.LobbyScene) return;
            net.Controller<ILobbyChatEvents>()?.一条新消息(player._id);
            net.newLobbyMsg提示 = false;
        });
    }

    private static void OnPublicMessage(NetClient net, 公开信息 speaker, string? channel, string? length, string?[]? samples)
    {
        switch (net.Runtime.Scenes.ActiveSceneName)
        {
            case NetClient.LobbyScene:
                net.Lobby<ILobbyChatEvents>()?.新增一条语音消息(speaker, channel, length, samples, false);
                break;
            case NetClient.CooperativeScene:
                net.Controller<ICooperativeQuizEvents>()?.新增一条语音消息(speaker, channel, length, samples, false);
                break;
        }
    }
}
