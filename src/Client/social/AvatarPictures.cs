using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>The 45 built-in avatar pictures: animals (0–14), robots (15–29) and fruit characters (30–44).</summary>
public static class AvatarPictures
{
    private static readonly Lazy<IReadOnlyList<Sprite>> Pictures = new(() => [.. AnimalAvatars.All(), .. RobotAvatars.All(), .. FruitAvatars.All()]);

    /// <summary>Every picture, in avatar-number order.</summary>
    public static IReadOnlyList<Sprite> All => Pictures.Value;
}
