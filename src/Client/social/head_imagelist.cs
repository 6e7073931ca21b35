using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>Holds the built-in avatar pictures; exactly one object per scene carries it, tagged "头像列表".</summary>
public sealed class head_imagelist : Component
{
    /// <summary>The pictures, index 0 to 44.</summary>
    public IReadOnlyList<Sprite> 头像列表 { get; set; } = AvatarPictures.All;

    /// <summary>Adds the tagged holder of the pictures under <paramref name="parent"/>.</summary>
    public static head_imagelist AddTo(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = new GameObject("头像列表", parent) { Tag = show_HeadImage.ListTag, Size = System.Numerics.Vector2.Zero };
        return holder.AddComponent<head_imagelist>();
    }
}
