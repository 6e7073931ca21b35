using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.effects;

/// <summary>A looping frame animation on an image; it resumes from its frame when shown again.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class show_sprite : Component
{
    /// <summary>The pictures, in order.</summary>
    public List<Sprite> 序列 { get; set; } = [];
    /// <summary>Pictures per second.</summary>
    public float speed { get; set; } = 10;
    public int index { get; private set; }

    protected override void OnEnable()
    {
        if (序列.Count == 0) return;
        index %= 序列.Count;
        FitSize(序列[0]);
        StartCoroutine(播放序列());
    }

    private void FitSize(Sprite first)
    {
        var size = new Vector2(first.Width, first.Height);
        bool Small(float limit) => first.Width <= limit || first.Height <= limit;
        if (Small(550)) size *= 1.15f;
        if (Small(500)) size *= 1.2f;
        if (Small(350)) size *= 1.6f;
        GameObject.Size = size;
    }

    private IEnumerator 播放序列()
    {
        // A speed of 0 or less would never advance: the picture then stays as it is.
        while (speed > 0 && 序列.Count > 0)
        {
            yield return new WaitForSeconds(1 / speed);
            if (GetComponent<Image>() is { } image) image.Sprite = 序列[index % 序列.Count];
            index = (index + 1) % 序列.Count;
        }
    }
}
