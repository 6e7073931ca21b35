using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QuizGame.Server.Game;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// The room's real-time roster. Every member's front end holds the connections of the others, so that a member's
/// real-time records go from its own silo straight to theirs, without a grain turn per record. The room decides
/// that roster: it hands the new one to every member (and none to a member who left) whenever its seats change,
/// and waits for every front end to take it before it answers, so no later record goes out on an older roster.
/// </summary>
internal sealed partial class RoomGrain
{
    // A front end that does not answer in this time (its silo is dying) is not waited for any longer.
    private static readonly TimeSpan RoutePatience = TimeSpan.FromSeconds(3);

    private readonly Dictionary<IPlayerLink, RelayEndpoint> endpoints = [];

    /// <summary>
    /// Hands each member the roster of the others (with the observers of a room whose observers follow every move, who
    /// get a roster that sends to nobody), and none to each of <paramref name="gone"/>; nobody has one once the room is closed.
    /// </summary>
    private async Task PublishRoutesAsync(params IPlayerLink[] gone)
    {
        List<IPlayerLink> members = closed ? [] : [.. Humans.Select(s => s.Link)];
        List<IPlayerLink> watchers = closed || room is null || !RoomRules.ObserversFollowEveryMove(room.Mode) ? [] : [.. observers.Values];
        var receivers = members.Concat(watchers).ToList();
        foreach (var link in endpoints.Keys.Where(l => !receivers.Contains(l)).ToList())
        {
            endpoints.Remove(link);
        }

        var unknown = receivers.Where(l => !endpoints.ContainsKey(l)).ToList();
        var learnt = await Task.WhenAll(unknown.Select(EndpointOfAsync));
        for (int i = 0; i < unknown.Count; i++)
        {
            if (learnt[i] is { } endpoint)
            {
                endpoints[unknown[i]] = endpoint;
            }
        }

        var host = ServiceProvider.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        var handovers = new List<Task>();
        handovers.AddRange(gone.Select(link => HandOverAsync(link, null)));
        if (closed)
        {
            handovers.AddRange(Humans.Select(s => HandOverAsync(s.Link, null)));
        }

        foreach (var link in members)
        {
            RelayEndpoint[] others = [.. receivers.Where(o => !o.Equals(link) && endpoints.ContainsKey(o)).Select(o => endpoints[o])];
            handovers.Add(HandOverAsync(link, new RelayRoute(Name, others, host)));
        }

        handovers.AddRange(watchers.Select(link => HandOverAsync(link, new RelayRoute(Name, [], host))));
        await Task.WhenAll(handovers);
    }

    private async Task<RelayEndpoint?> EndpointOfAsync(IPlayerLink link)
    {
        try
        {
            return await link.Endpoint().WaitAsync(RoutePatience);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            LogRouteLost(logger, Name, e.Message);
            return null;
        }
    }

    private async Task HandOverAsync(IPlayerLink link, RelayRoute? route)
    {
        try
        {
            await link.Route(route).WaitAsync(RoutePatience);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // The member's silo is gone or going: its connection goes with it, and the roster does without it.
            LogRouteLost(logger, Name, e.Message);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room}: the real-time roster did not reach a member's silo: {Reason}")]
    private static partial void LogRouteLost(ILogger logger, string room, string reason);
}
