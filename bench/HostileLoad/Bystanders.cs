using System.Diagnostics;
using 序列化统一;

namespace QuizGame.HostileLoad;

/// <summary>
/// Ordinary players during an attack: each checks its coins ten times a second (timed) and sells a fish every five
/// seconds, and remembers the highest total the server acknowledged.
/// </summary>
internal sealed class Bystanders
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    private readonly List<(Peer Peer, long Acknowledged)> players = [];
    private readonly List<double> replies = [];
    private readonly Lock gate = new();

    public int Dropped { get; private set; }

    public int Unanswered { get; private set; }

    public static async Task<Bystanders> LoginAsync(int port, int count, string prefix)
    {
        var group = new Bystanders();
        for (int i = 0; i < count; i++)
        {
            var peer = await Peer.ConnectAsync(port, $"{prefix}-{i}");
            if (!await peer.LoginAsync(Patience))
            {
                throw new InvalidOperationException($"bystander {peer.Id} could not log in");
            }

            group.players.Add((peer, 0));
        }

        return group;
    }

    public Task RunAsync(TimeSpan length) => Task.WhenAll(players.Select((_, i) => PlayAsync(i, length)));

    private async Task PlayAsync(int index, TimeSpan length)
    {
        var peer = players[index].Peer;
        var clock = Stopwatch.StartNew();
        var lastSale = TimeSpan.Zero;
        // The first harvest in the lobby is the offline reward.
        await SellAsync(index, 0);
        while (clock.Elapsed < length && !peer.Closed)
        {
            if (clock.Elapsed - lastSale > TimeSpan.FromSeconds(5))
            {
                lastSale = clock.Elapsed;
                await SellAsync(index, 20);
            }
            else
            {
                await CheckAsync(index);
            }

            await Task.Delay(100);
        }

        if (peer.Closed)
        {
            Dropped++;
        }
    }

    private async Task SellAsync(int index, int amount)
    {
        var peer = players[index].Peer;
        await peer.SendAsync(TCP_opration.金币校验, "收获金币", JsonRecords.ToJson(amount));
        await CheckAsync(index, refusalsExpected: 2);
    }

    // A refused sale answers for itself before the check does; a check answers with the total or with a refusal.
    private async Task CheckAsync(int index, int refusalsExpected = 1)
    {
        var peer = players[index].Peer;
        long sent = Stopwatch.GetTimestamp();
        await peer.SendAsync(TCP_opration.金币校验, "金币校验");
        int refusals = 0;
        while (true)
        {
            var reply = await peer.ExpectAsync(m => m.操作类型 == TCP_opration.金币校验, Patience);
            if (reply is null)
            {
                Unanswered++;
                return;
            }

            if (reply.操作名称 == "金币校验")
            {
                lock (gate)
                {
                    replies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                }

                long total = JsonRecords.FromJson<long>(reply.参数1!);
                players[index] = (peer, Math.Max(players[index].Acknowledged, total));
                return;
            }

            if (++refusals >= refusalsExpected)
            {
                return;
            }
        }
    }

    public double Percentile(double p)
    {
        lock (gate)
        {
            if (replies.Count == 0)
            {
                return double.NaN;
            }

            var sorted = replies.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        }
    }

    public int Replies
    {
        get
        {
            lock (gate)
            {
                return replies.Count;
            }
        }
    }

    /// <summary>Players whose stored coins after a restart are below what the server acknowledged.</summary>
    public async Task<int> LostAfterRestartAsync(int port)
    {
        int lost = 0;
        foreach (var (old, acknowledged) in players)
        {
            await old.DisposeAsync();
            await using var peer = await Peer.ConnectAsync(port, old.Id);
            peer.Secret = old.Secret;
            await peer.SendAsync(TCP_opration.登录, "登录", old.Secret);
            var reply = await peer.ExpectAsync(m => m.操作类型 == TCP_opration.登录, Patience);
            if (reply?.操作名称 != "登录" || JsonRecords.FromJson<全部信息>(reply.参数1!).金币 < acknowledged)
            {
                lost++;
            }
        }

        return lost;
    }

    public async Task CloseAsync()
    {
        foreach (var (peer, _) in players)
        {
            await peer.DisposeAsync();
        }
    }
}
