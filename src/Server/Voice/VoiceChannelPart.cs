using QuizGame.Server.Net;

namespace QuizGame.Server.Game;

/// <summary>The voice allowance of one public channel (the lobby, a team, a room, a camp), one for every host of the game.</summary>
internal sealed class VoiceChannelPart(IGameHost host) : IVoiceChannel
{
    private TokenBucket? allowance;

    /// <summary>True once the allowance has grown back in full, so nothing needs to remember it.</summary>
    public bool IsFull => allowance?.IsFull ?? true;

    /// <inheritdoc/>
    public Task<bool> Take(long bytes, long limit) =>
        Task.FromResult((allowance ??= VoiceRules.MinuteBudget(limit, host.Options.MaxFrameBytes, host.Time)).TryTake(bytes));
}
