using System.Net;

namespace QuizGame.Server.Net;

/// <summary>
/// The connections of one address: how many it holds at once and how fast it opens new ones, both settings; a
/// connection beyond either is refused as it arrives, before anything is made for it. Safe on any thread.
/// </summary>
internal sealed class AddressGate(GameServerOptions options)
{
    private readonly Dictionary<IPAddress, int> open = [];
    private readonly Dictionary<IPAddress, TokenBucket> arrivals = [];
    private readonly Lock gate = new();

    /// <summary>Takes a place for a connection from <paramref name="address"/>, to be given back with <see cref="Left"/>; null when taken, otherwise why not.</summary>
    public string? Admit(IPAddress address)
    {
        lock (gate)
        {
            if (!arrivals.TryGetValue(address, out var arrival))
            {
                arrivals[address] = arrival = new TokenBucket(options.ConnectionsPerAddressPerSecond, options.ConnectionBurstPerAddress);
            }

            string? refusal = open.GetValueOrDefault(address) >= options.MaxConnectionsPerAddress ? "too many connections from this address"
                : !arrival.TryTake() ? "connections arrive too fast from this address"
                : null;
            if (refusal is null)
            {
                open[address] = open.GetValueOrDefault(address) + 1;
            }

            return refusal;
        }
    }

    /// <summary>A connection that <see cref="Admit"/> let in has closed.</summary>
    public void Left(IPAddress address)
    {
        lock (gate)
        {
            if (open.GetValueOrDefault(address) <= 1)
            {
                open.Remove(address);
            }
            else
            {
                open[address]--;
            }
        }
    }

    /// <summary>Forgets the addresses with no connection whose arrival allowance has grown back in full.</summary>
    public void Prune()
    {
        lock (gate)
        {
            foreach (var (address, bucket) in arrivals.ToList())
            {
                if (bucket.IsFull && !open.ContainsKey(address))
                {
                    arrivals.Remove(address);
                }
            }
        }
    }
}
