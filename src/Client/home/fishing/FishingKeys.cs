namespace QuizGame.Client.home.fishing;

/// <summary>The save keys of the fishing game.</summary>
public static class FishingKeys
{
    /// <summary>When the bait was last put out.</summary>
    public const string BaitTime = "下饵时间";
}
