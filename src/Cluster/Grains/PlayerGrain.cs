using Microsoft.Extensions.Logging;
using Orleans.Placement;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Storage;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// One player in the cluster: the grain hosts the player's <see cref="PlayerPart"/>, placed on the silo of the
/// connection that first reached it. The record lives in the shared store and every change is committed before it
/// is answered, so a silo that dies takes no coin or friend with it.
/// </summary>
[PreferLocalPlacement]
internal sealed class PlayerGrain(IPlayerStore store, GameServerOptions options, SiloLossWatch losses, ILogger<PlayerGrain> logger) : Grain, IPlayerGrain
{
    private PlayerPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        part = new PlayerPart(this.GetPrimaryKeyString(), new GrainHost(this, DeactivateOnIdle, GrainFactory, options, store, logger));
        losses.Register(this.GetGrainId(), this.AsReference<IPlayerGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        losses.Unregister(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task SiloLost(SiloAddress silo) => part.HostsLost();

    public Task<LoginAnswer> Login(ClusterLink link, string? secret, bool mayCreate, bool full) => part.Login(link, secret, mayCreate, full);

    public Task Logout(ClusterLink link) => part.Logout(link);

    public Task<bool> Handle(ClusterLink link, Operation operation) => part.Handle(link, operation);

    public Task<bool> Resume(ClusterLink link) => part.Resume(link);

    public Task Deliver(byte[] frame) => part.Deliver(frame);

    public Task<string?> PublicInfo() => part.PublicInfo();

    public Task<Offer> OfferFriendship(string requester, string? name, string requesterInfo) => part.OfferFriendship(requester, name, requesterInfo);

    public Task<FriendAnswer> AnswerFriendship(string answerer, bool accepted, string? name, string answererInfo, bool answererFull) =>
        part.AnswerFriendship(answerer, accepted, name, answererInfo, answererFull);

    public Task Hear(string sender, byte[] frame) => part.Hear(sender, new VoiceClip(frame));

    public Task<Offer> OfferTeam(string captain, string? name, string captainInfo) => part.OfferTeam(captain, name, captainInfo);

    public async Task<ClusterLink?> FollowCaptain(string captain) => await part.FollowCaptain(captain) is { } link ? ClusterLink.Of(link) : null;

    public Task TeamDissolved(string captain) => part.TeamDissolved(captain);

    public Task<Offer> OfferRoom(string inviter, string room, string camp, string inviterInfo) => part.OfferRoom(inviter, room, camp, inviterInfo);

    public Task OfferChallenge(string challenger, string room, string challengerInfo) => part.OfferChallenge(challenger, room, challengerInfo);

    public Task Seated(string room, string? camp) => part.Seated(room, camp);

    public Task MatchStarted(string room, string mode, string[] opponents) => part.MatchStarted(room, mode, opponents);

    public Task Pay(string room, int prize, string mode) => part.Pay(room, prize, mode);

    public Task StoppedWatching(string room) => part.StoppedWatching(room);

    public Task MatchClosed(string room, Payout verdict) => part.MatchClosed(room, verdict);
}
