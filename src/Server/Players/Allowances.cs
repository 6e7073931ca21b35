using System.Net;

namespace QuizGame.Server.Game;

/// <summary>An allowance that holds up to a burst and grows back at a steady rate: logins, new IDs, list entries.</summary>
internal static class Allowance
{
    /// <summary>
    /// Takes <paramref name="amount"/> from the allowance <paramref name="state"/> (a full one when null) and notes
    /// the time; false, taking nothing, when less is left.
    /// </summary>
    public static bool Take(ref (double Left, DateTimeOffset At)? state, double burst, double perSecond, double amount, DateTimeOffset now)
    {
        var (left, at) = state ?? (burst, now);
        left = Math.Min(burst, left + ((now - at).TotalSeconds * perSecond));
        bool granted = left >= amount;
        state = (granted ? left - amount : left, now);
        return granted;
    }

    /// <summary>True when the allowance has grown back in full, so nothing needs to remember it.</summary>
    public static bool IsFull((double Left, DateTimeOffset At) state, double burst, double perSecond, DateTimeOffset now) =>
        state.Left + ((now - state.At).TotalSeconds * perSecond) >= burst;
}

/// <summary>One allowance per remote address; safe to use from several threads.</summary>
internal sealed class AddressAllowances(double perSecond, double burst)
{
    private readonly Dictionary<IPAddress, (double Left, DateTimeOffset At)> buckets = [];
    private readonly Lock gate = new();

    /// <summary>Takes one from the address's allowance; false when none is left.</summary>
    public bool Take(IPAddress address, DateTimeOffset now)
    {
        lock (gate)
        {
            (double, DateTimeOffset)? state = buckets.TryGetValue(address, out var known) ? known : null;
            bool granted = Allowance.Take(ref state, burst, perSecond, 1, now);
            buckets[address] = state!.Value;
            return granted;
        }
    }

    /// <summary>Forgets the addresses whose allowances have grown back in full.</summary>
    public void Prune(DateTimeOffset now)
    {
        lock (gate)
        {
            foreach (var (address, state) in buckets.ToList())
            {
                if (Allowance.IsFull(state, burst, perSecond, now))
                {
                    buckets.Remove(address);
                }
            }
        }
    }
}
