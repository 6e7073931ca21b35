using QuizGame.Server.Net;
using 序列化统一;

namespace QuizGame.Server.Game;

// Voice clips: who hears them, and the budgets they draw on.
internal sealed partial class PlayerPart
{
    /// <summary>Operation 26: a clip for a friend.</summary>
    public async Task PrivateVoiceAsync(Operation m)
    {
        options.Metrics.VoiceReceived(m.Size);
        if (!VoiceIsAcceptable(m))
        {
            return;
        }

        if (Player.Record.好友列表?.Contains(m.Receiver) != true || Other(m.Receiver) is not { } friend)
        {
            Refuse(TCP_opration.私聊消息, "private messages go to friends only");
            return;
        }

        if (await TakeVoiceBudgetAsync(null, m.Size))
        {
            // The friend's own part holds back a clip of a player it blocked.
            var clip = new VoiceClip(Wire.Message(TCP_opration.私聊消息, Id, m.Receiver, m.Name, PublicJson()), m.Voice!);
            await friend.Hear(Id, clip);
            SendClip(clip);
        }
    }

    /// <summary>Operation 27: a clip for the lobby, the team, the room or the camp; a clip is judged against the budgets by the size it came in at.</summary>
    public async Task PublicVoiceAsync(Operation m)
    {
        options.Metrics.VoiceReceived(m.Size);
        if (!VoiceIsAcceptable(m))
        {
            return;
        }

        string[]? listeners = m.Receiver switch
        {
            Lobby => await host.Lobby.Members(),
            "队伍" when team is not null => await host.Team(team).Members(),
            "房间" when room is not null => await host.Room(room).Listeners(Id, ownCampOnly: false),
            "阵营" when room is not null => await host.Room(room).Listeners(Id, ownCampOnly: true),
            _ => null,
        };
        if (listeners is null)
        {
            Refuse(TCP_opration.公开消息, "no channel of this player by that name");
            return;
        }

        if (!await TakeVoiceBudgetAsync(VoiceRules.ChannelKey(m.Receiver!, team, room, camp), m.Size))
        {
            return;
        }

        // Each listener's own part holds back the clip of a sender it blocked.
        var clip = new VoiceClip(Wire.Message(TCP_opration.公开消息, Id, m.Receiver, m.Name, PublicJson()), m.Voice!);
        foreach (string listener in listeners)
        {
            if (listener != Id)
            {
                await host.Player(listener).Hear(Id, clip);
            }
        }

        SendClip(clip);
    }

    /// <inheritdoc/>
    public async Task Hear(string sender, VoiceClip clip)
    {
        if (link is { } current && player is not null && !FriendRules.Blocks(player, sender))
        {
            await current.DeliverClip(clip);
        }
    }

    private void SendClip(VoiceClip clip)
    {
        if (!host.SendClip(clip))
        {
            Refuse(TCP_opration.公开消息, $"{VoiceRelay.MaxWaiting} voice clips already wait to go out");
        }
    }

    private bool VoiceIsAcceptable(Operation m)
    {
        if (!VoiceRules.Fits(m.Name, m.Voice?.Length, options.MaxVoiceSamples))
        {
            Refuse(m.Code, "not a voice message within the limits");
            return false;
        }

        if (!VoiceRules.TakeMessage(recentVoice, Now, options.VoiceMessagesPerMinute))
        {
            Refuse(m.Code, "too many voice messages this minute");
            return false;
        }

        return true;
    }

    // Each sender and each channel carries a bounded number of voice bytes per minute, growing back steadily; the
    // channel's allowance is kept by the channel's own part, once for every host.
    private async Task<bool> TakeVoiceBudgetAsync(string? channel, long bytes)
    {
        var sender = voiceBytes ??= VoiceRules.MinuteBudget(options.VoiceBytesPerMinutePerSender, options.MaxFrameBytes, host.Time);
        if (!sender.TryTake(bytes))
        {
            Refuse(TCP_opration.公开消息, $"{bytes} voice bytes over the sender's budget of the minute");
            return false;
        }

        if (channel is not null && !await host.VoiceChannel(channel).Take(bytes, options.VoiceBytesPerMinutePerChannel))
        {
            sender.Give(bytes);
            Refuse(TCP_opration.公开消息, $"{bytes} voice bytes over channel {channel}'s budget of the minute");
            return false;
        }

        return true;
    }
}
