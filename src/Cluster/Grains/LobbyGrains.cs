using Microsoft.Extensions.Logging;
using Orleans.Placement;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Storage;

namespace QuizGame.Cluster.Grains;

/// <summary>A team in the cluster: hosts its <see cref="TeamPart"/>; it lasts while the captain stays.</summary>
[PreferLocalPlacement]
internal sealed class TeamGrain(IPlayerStore store, GameServerOptions options, SiloLossWatch losses, ILogger<TeamGrain> logger) : Grain, ITeamGrain
{
    private TeamPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        part = new TeamPart(this.GetPrimaryKeyString(), new GrainHost(this, DeactivateOnIdle, GrainFactory, options, store, logger));
        losses.Register(this.GetGrainId(), this.AsReference<ITeamGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        losses.Unregister(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task SiloLost(SiloAddress silo) => part.LinksLost(link => ClusterLink.On(link, silo));

    public Task Open(ClusterLink captain) => part.Open(captain);

    public Task<bool> Invite(string player, int maxSize) => part.Invite(player, maxSize);

    public Task<string[]?> Join(string player, ClusterLink link, int maxSize) => part.Join(player, link, maxSize);

    public Task<string[]> Members() => part.Members();

    public Task Leave(string player) => part.Leave(player);
}

/// <summary>The matchmaking of one mode for the whole cluster: hosts its <see cref="MatchmakerPart"/>.</summary>
internal sealed class MatchmakerGrain : Grain, IMatchmakerGrain
{
    private MatchmakerPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        part = new MatchmakerPart(this.GetPrimaryKeyString());
        return Task.CompletedTask;
    }

    public Task<string?> FreeRoom(int seats) => part.FreeRoom(seats);

    public Task Report(string room, int count, bool open, bool watchable) => part.Report(room, count, open, watchable);

    public Task<string[]> Watchable(int max) => part.Watchable(max);
}

/// <summary>The lobby, one for the whole cluster: hosts the <see cref="LobbyPart"/>.</summary>
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private readonly LobbyPart part = new();

    public Task<long> Join(string player, int groupSize) => part.Join(player, groupSize);

    public Task Leave(string player) => part.Leave(player);

    public Task<string[]> InLobby(string[] players) => part.InLobby(players);

    public Task<string[]> Members() => part.Members();
}

/// <summary>The voice budget of one public channel (the lobby, a team, a room, a camp), for the whole cluster.</summary>
internal sealed class VoiceChannelGrain(IPlayerStore store, GameServerOptions options, ILogger<VoiceChannelGrain> logger) : Grain, IVoiceChannelGrain
{
    private VoiceChannelPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        part = new VoiceChannelPart(new GrainHost(this, DeactivateOnIdle, GrainFactory, options, store, logger));
        return Task.CompletedTask;
    }

    public Task<bool> Take(long bytes, long limit) => part.Take(bytes, limit);
}

/// <summary>The connections of one lobby group, placed beside its first player: hosts its <see cref="LobbyGroupPart"/>.</summary>
[PreferLocalPlacement]
internal sealed class LobbyGroupGrain(IPlayerStore store, GameServerOptions options, ILogger<LobbyGroupGrain> logger) : Grain, ILobbyGroupGrain
{
    private LobbyGroupPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A group that loses its last player is left for Orleans to collect once idle.
        part = new LobbyGroupPart(this.GetPrimaryKeyLong(), new GrainHost(this, () => { }, GrainFactory, options, store, logger));
        return Task.CompletedTask;
    }

    public Task Add(string player, ClusterLink link) => part.Add(player, link);

    public Task Remove(string player) => part.Remove(player);

    public Task Relay(string sender, byte[] frame) => part.Relay(sender, frame);
}
