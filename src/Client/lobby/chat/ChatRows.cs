using QuizGame.Client.match.cooperative;
using QuizGame.Client.net;
using QuizGame.Client.voice;
using QuizGame.Engine.Host;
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
            if (!net.TryRead(m.参数1, m.操作类型, out 公开信息? speaker) || Samples(net, m) is not { } samples) return;
            // The clip is built here on the receiver thread: the frame loop only starts it.
            var clip = VoiceClips.Build(samples);
            net.OnMain(() => OnPublicMessage(net, speaker, m.接收消息的ID, m.操作名称, clip));
        });
    }

    /// <summary>The samples of a voice message, parsed by the link or here from their texts; null (logged) when the message is dropped.</summary>
    private static float[]? Samples(NetClient net, Incoming m)
    {
        int count = m.Samples?.Length ?? m.参数2?.Length ?? 0;
        // A payload too long is refused before its texts are parsed.
        if (count > VoicePayload.MaxSamples)
        {
            VoiceClips.Admit(net.Runtime.Log, m.操作类型, m.发出消息的ID, m.操作名称, count, 0);
            return null;
        }
        int unparsed = m.UnparsedSamples;
        var samples = m.Samples ?? VoiceClips.FromTexts(m.参数2, out unparsed);
        return VoiceClips.Admit(net.Runtime.Log, m.操作类型, m.发出消息的ID, m.操作名称, samples.Length, unparsed) ? samples : null;
    }

    private static void OnPrivateMessage(NetClient net, Incoming m)
    {
        if (!net.TryRead(m.参数1, TCP_opration.私聊消息, out 公开信息? player)) return;
        if (string.IsNullOrEmpty(player._id) || player._id != m.发出消息的ID)
        {
            net.Runtime.Log.Warning($"dropped a private message whose record names '{player._id}' but came from '{m.发出消息的ID}'");
            return;
        }
        if (Samples(net, m) is not { } samples) return;
        net.KeepPrivateMessage(player, m.操作名称 ?? "0", samples);
        net.OnMain(() =>
        {
            if (net.Runtime.Scenes.ActiveSceneName != NetClient.LobbyScene) return;
            net.Controller<ILobbyChatEvents>()?.一条新消息(player._id);
            net.newLobbyMsg提示 = false;
        });
    }

    private static void OnPublicMessage(NetClient net, 公开信息 speaker, string? channel, string? length, AudioClip clip)
    {
        switch (net.Runtime.Scenes.ActiveSceneName)
        {
            case NetClient.LobbyScene:
                net.Lobby<ILobbyChatEvents>()?.新增一条语音消息(speaker, channel, length, clip, false);
                break;
            case NetClient.CooperativeScene:
                net.Controller<ICooperativeQuizEvents>()?.新增一条语音消息(speaker, channel, length, clip, false);
                break;
        }
    }
}
