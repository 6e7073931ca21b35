using System.Globalization;
using QuizGame.Server.Tests.Support;
using 序列化统一;

namespace QuizGame.Server.Tests.Scenarios;

/// <summary>
/// Voice clips as a hostile sender may send them: samples that are no numbers, and the byte budgets of each sender and
/// channel. The server's own voice intake and its relay's queue stay with one server (AbuseTests).
/// </summary>
public abstract class VoiceScenarios(Hosts hosts)
{
    [Scenario]
    public async Task Voice_samples_that_are_no_numbers_of_at_most_eleven_characters_spoil_their_clip()
    {
        await using var game = await hosts.StartAsync();
        var (a, b) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"));
        foreach (int count in new[] { 100, 14700 })
        {
            foreach (string sample in new[] { "123456789012", "1.5" })
            {
                await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: [.. Enumerable.Repeat(sample, count)]);
            }
        }

        Assert.DoesNotContain(await game.HeardAsync(a, b), m => m.操作类型 == TCP_opration.公开消息);
        await a.SendAsync(TCP_opration.公开消息, "1", a.PublicJson(), receiver: "大厅", parameter2: ["1056964608"]);
        Assert.Equal(a.Id, (await b.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);
    }

    // A second of distinct samples, about 250 KB on the wire: a large frame.
    private static readonly string?[] SecondOfVoice = [.. Enumerable.Range(0, 14700).Select(i => (-1_090_519_040 - i).ToString(CultureInfo.InvariantCulture))];

    private static int Clips(List<TCP消息> got, string? sender = null) => got.Count(m => m.操作类型 == TCP_opration.公开消息 && (sender is null || m.发出消息的ID == sender));

    private static Task SpeakToLobbyAsync(TestClient sender, string?[]? clip = null) =>
        sender.SendAsync(TCP_opration.公开消息, "1", sender.PublicJson(), receiver: "大厅", parameter2: clip ?? SecondOfVoice);

    [Scenario]
    public async Task Each_sender_and_each_channel_has_a_byte_budget_a_minute()
    {
        await using var game = await hosts.StartAsync("VoiceBytesPerMinutePerSender=300000,VoiceBytesPerMinutePerChannel=400000");
        var (a, b, c) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));

        // The sender's budget takes one such clip a minute; the lobby's one more from anybody, then only short ones.
        await SpeakToLobbyAsync(a);
        await SpeakToLobbyAsync(a);
        Assert.Equal(SecondOfVoice, (await b.ExpectAsync(TCP_opration.公开消息)).参数2!);
        Assert.Equal(0, Clips(await game.HeardAsync(a, b), a.Id));
        await SpeakToLobbyAsync(c);
        Assert.Equal(0, Clips(await game.HeardAsync(c, a), c.Id));
        await SpeakToLobbyAsync(c, ["1056964608", "-1090519040"]);
        Assert.Equal(c.Id, (await a.ExpectAsync(TCP_opration.公开消息)).发出消息的ID);

        // A minute later both have grown back.
        await game.PassAsync(TimeSpan.FromSeconds(61));
        await SpeakToLobbyAsync(a);
        await b.ExpectAsync(TCP_opration.公开消息, m => m.发出消息的ID == a.Id);
    }

    [ScenarioTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_minute_of_voice_allowance_grows_back_steadily_and_never_goes_out_at_once(bool oneSender)
    {
        // 1.2 MB a minute would take four clips at once; the allowance holds one largest frame (300 KB) at most.
        await using var game = await hosts.StartAsync(oneSender
            ? "MaxFrameBytes=300000,VoiceBytesPerMinutePerSender=1200000,VoiceBytesPerMinutePerChannel=8000000"
            : "MaxFrameBytes=300000,VoiceBytesPerMinutePerSender=8000000,VoiceBytesPerMinutePerChannel=1200000");
        var (a, b, listener) = (await game.PlayerAsync("A"), await game.PlayerAsync("B"), await game.PlayerAsync("C"));
        var second = oneSender ? a : b;

        await SpeakToLobbyAsync(a);
        await SpeakToLobbyAsync(second);
        await game.CaughtUpAsync(a);
        await listener.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(0, Clips(await game.HeardAsync(second, listener)));

        // A quarter of a minute grows 300 KB back.
        await game.PassAsync(TimeSpan.FromSeconds(15));
        await SpeakToLobbyAsync(second);
        await listener.ExpectAsync(TCP_opration.公开消息);
        Assert.Equal(0, Clips(await game.HeardAsync(second, listener)));
    }
}

public sealed class VoiceScenariosOnOneServer() : VoiceScenarios(new OneServer());

[Collection(VoiceCluster.Name)]
public sealed class VoiceScenariosOnTheCluster(SharedCluster cluster) : VoiceScenarios(cluster);
