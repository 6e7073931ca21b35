using Microsoft.Extensions.Logging;
using Orleans.Placement;
using QuizGame.Server;
using QuizGame.Server.Game;
using QuizGame.Server.Storage;

namespace QuizGame.Cluster.Grains;

/// <summary>
/// One room in the cluster, named by its mode letter and a number: the grain hosts the room's <see cref="RoomPart"/>,
/// whose bots run on the grain's timers. It reaches its members' connections directly, on whichever silo they are.
/// </summary>
[PreferLocalPlacement]
internal sealed class RoomGrain(IQuestionSource questions, IPlayerStore store, GameServerOptions options, SiloLossWatch losses, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private RoomPart part = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        part = new RoomPart(this.GetPrimaryKeyString(), new GrainHost(this, DeactivateOnIdle, GrainFactory, options, store, logger), questions);
        losses.Register(this.GetGrainId(), this.AsReference<IRoomGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        losses.Unregister(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task SiloLost(SiloAddress silo) => part.LinksLost(link => ClusterLink.On(link, silo));

    public Task<bool> Take(string player, ClusterLink link, Arrival arrival, int creationCode, string? camp) =>
        part.Take(player, link, arrival, creationCode, camp);

    public Task<bool> TakeTeam(string[] members, ClusterLink[] links, int captainReply) =>
        part.TakeTeam(members, links, captainReply);

    public Task CampAnswer(string asked, string newcomer, string? camp) => part.CampAnswer(asked, newcomer, camp);

    public Task<bool> Leave(string player, string name, string record) => part.Leave(player, name, record);

    public Task Relay(string sender, byte[] frame) => part.Relay(sender, frame);

    public Task<Payout?> ClaimWin(string claimant, string[] winners) => part.ClaimWin(claimant, winners);

    public Task<string[]> Listeners(string sender, bool ownCampOnly) => part.Listeners(sender, ownCampOnly);

    public Task Skill(string sender, string? receiver, string? name, string? parameter1) => part.Skill(sender, receiver, name, parameter1);

    public Task Answer(string sender, string? press, string senderRecord) => part.Answer(sender, press, senderRecord);

    public Task<bool> StartEarly(string player) => part.StartEarly(player);

    public Task<string[]> LeaveSquad(string captain, string[] members) => part.LeaveSquad(captain, members);

    public Task<bool> Watch(string observer, ClusterLink link, string observerRecord) => part.Watch(observer, link, observerRecord);

    public Task Unwatch(string observer) => part.Unwatch(observer);

    public Task FeedObserver(string sender, string? observer, string? name, string? parameter1, string senderRecord) =>
        part.FeedObserver(sender, observer, name, parameter1, senderRecord);
}
