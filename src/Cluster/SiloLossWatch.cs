using System.Collections.Concurrent;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using QuizGame.Cluster.Grains;

namespace QuizGame.Cluster;

/// <summary>
/// Tells the grains of this silo which silos the cluster declared dead. A room, a team or a player may hold the
/// connection of a player whose silo died; the player never logs out, so its grain here lets go of it as if the
/// player had left (see <see cref="ISiloLossListener"/>).
/// </summary>
internal sealed partial class SiloLossWatch(IClusterMembershipService membership, ILogger<SiloLossWatch> logger) : BackgroundService
{
    private readonly ConcurrentDictionary<GrainId, ISiloLossListener> listeners = new();

    /// <summary>Adds a grain of this silo that hears of every silo declared dead from now on.</summary>
    public void Register(GrainId grain, ISiloLossListener listener) => listeners[grain] = listener;

    /// <summary>Removes a grain that is deactivating.</summary>
    public void Unregister(GrainId grain) => listeners.TryRemove(grain, out _);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Silos dead before this one started held none of the connections its grains will hold.
        var known = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress).ToHashSet();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                foreach (var member in snapshot.Members.Values)
                {
                    if (member.Status == SiloStatus.Dead && known.Add(member.SiloAddress))
                    {
                        Lost(member.SiloAddress);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void Lost(SiloAddress silo)
    {
        LogLost(logger, silo.ToString(), listeners.Count);
        foreach (var listener in listeners.Values)
        {
            try
            {
                listener.SiloLost(silo);
            }
            catch (Exception e) when (e is OrleansException or InvalidOperationException)
            {
                // A grain that is going away has nothing to let go of.
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Silo {Silo} was declared dead; {Grains} grains here let go of its connections")]
    private static partial void LogLost(ILogger logger, string silo, int grains);
}
