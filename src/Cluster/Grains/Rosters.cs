using Microsoft.Extensions.Logging;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// A room's real-time roster in the cluster. Every member's front end holds the connections of the others, so that a
/// member's real-time records go from its own silo straight to theirs, without a grain turn per record. The room
/// decides that roster: it hands the new one to every member (and none to a member who left) whenever its seats
/// change, and waits for every front end to take it before it goes on, so no later record goes out on an older roster.
/// </summary>
internal sealed partial class Rosters(SiloAddress host, ILogger logger)
{
    // A front end that does not answer in this time (its silo is dying) is not waited for any longer.
    private static readonly TimeSpan RoutePatience = TimeSpan.FromSeconds(3);

    private readonly Dictionary<IPlayerLink, RelayEndpoint> endpoints = [];

    /// <summary>
    /// Hands each member the roster of the others and the watchers, each watcher a roster that sends to nobody, and
    /// none of <paramref name="room"/> to each of <paramref name="gone"/>.
    /// </summary>
    public async Task PublishAsync(string room, IPlayerLink[] members, IPlayerLink[] watchers, IPlayerLink[] gone)
    {
        var receivers = members.Concat(watchers).ToList();
        foreach (var link in endpoints.Keys.Where(l => !receivers.Contains(l)).ToList())
        {
            endpoints.Remove(link);
        }

        var unknown = receivers.Where(l => !endpoints.ContainsKey(l)).ToList();
        var learnt = await Task.WhenAll(unknown.Select(link => EndpointOfAsync(room, link)));
        for (int i = 0; i < unknown.Count; i++)
        {
            if (learnt[i] is { } endpoint)
            {
                endpoints[unknown[i]] = endpoint;
            }
        }

        var handovers = new List<Task>();
        handovers.AddRange(gone.Select(link => HandOverAsync(room, link, null)));
        foreach (var link in members)
        {
            RelayEndpoint[] others = [.. receivers.Where(o => !o.Equals(link) && endpoints.ContainsKey(o)).Select(o => endpoints[o])];
            handovers.Add(HandOverAsync(room, link, new RelayRoute(room, others, host)));
        }

        handovers.AddRange(watchers.Select(link => HandOverAsync(room, link, new RelayRoute(room, [], host))));
        await Task.WhenAll(handovers);
    }

    private async Task<RelayEndpoint?> EndpointOfAsync(string room, IPlayerLink link)
    {
        try
        {
            return await link.Endpoint().WaitAsync(RoutePatience);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogRouteLost(logger, room, e.Message);
            return null;
        }
    }

    private async Task HandOverAsync(string room, IPlayerLink link, RelayRoute? route)
    {
        try
        {
            await link.Route(room, route).WaitAsync(RoutePatience);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // The member's silo is gone or going: its connection goes with it, and the roster does without it.
            LogRouteLost(logger, room, e.Message);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room}: the real-time roster did not reach a member's silo: {Reason}")]
    private static partial void LogRouteLost(ILogger logger, string room, string reason);
}
