namespace QuizGame.Server.Game;

/// <summary>The requests one player may be handed: friend requests, team and room invitations, challenges.</summary>
internal enum RequestKind
{
    /// <summary>A friend request (20).</summary>
    Friend,

    /// <summary>A captain's team invitation (18).</summary>
    Team,

    /// <summary>An invitation into a waiting room (56).</summary>
    Room,

    /// <summary>A friend's single challenge (23).</summary>
    Challenge,
}

/// <summary>
/// What one child is handed of other players' requests. Many accounts can aim at one child, so the receiver, not
/// the sender, holds the limit: a few requests a minute in all, and from one sender one request of a kind until
/// it is answered or has waited long enough to be forgotten; a repeat of a pending one is folded into it.
/// </summary>
internal sealed class IncomingRequests
{
    private readonly Dictionary<(RequestKind Kind, string Sender), DateTimeOffset> pending = [];
    private (double Left, DateTimeOffset At)? allowance;

    /// <summary>What became of a request.</summary>
    public enum Verdict
    {
        /// <summary>Handed to the child.</summary>
        Delivered,

        /// <summary>The same sender's request of this kind is still pending: this one is that one.</summary>
        Folded,

        /// <summary>The child was handed its share of requests for now: this one is dropped.</summary>
        OverLimit,
    }

    /// <summary>Decides whether a request of <paramref name="kind"/> from <paramref name="sender"/> reaches the child now, and notes it as pending if so.</summary>
    public Verdict Admit(RequestKind kind, string sender, GameServerOptions options, DateTimeOffset now)
    {
        Forget(now - options.RequestPendingTime);
        if (pending.ContainsKey((kind, sender)))
        {
            return Verdict.Folded;
        }

        if (!Allowance.Take(ref allowance, options.RequestsReceivedBurst, options.RequestsReceivedPerMinute / 60.0, 1, now))
        {
            return Verdict.OverLimit;
        }

        pending[(kind, sender)] = now;
        return Verdict.Delivered;
    }

    /// <summary>The child answered the request of <paramref name="kind"/> from <paramref name="sender"/>; true when one was pending.</summary>
    public bool Answered(RequestKind kind, string? sender) => sender is not null && pending.Remove((kind, sender));

    /// <summary>The child took up some request of <paramref name="kind"/> (it went into a room): none of that kind waits any more.</summary>
    public void AnsweredEvery(RequestKind kind)
    {
        foreach (var key in pending.Keys.Where(k => k.Kind == kind).ToList())
        {
            pending.Remove(key);
        }
    }

    /// <summary>True while a request of <paramref name="kind"/> from <paramref name="sender"/> waits for the child's answer.</summary>
    public bool IsPending(RequestKind kind, string? sender) => sender is not null && pending.ContainsKey((kind, sender));

    /// <summary>The session ended: nothing waits for an answer any more (the allowance stays spent).</summary>
    public void Clear() => pending.Clear();

    private void Forget(DateTimeOffset before)
    {
        if (pending.Count == 0)
        {
            return;
        }

        foreach (var (key, at) in pending.ToList())
        {
            if (at <= before)
            {
                pending.Remove(key);
            }
        }
    }
}
