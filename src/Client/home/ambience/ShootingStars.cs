/*
 * Runs a coroutine that waits a random time and then sends a streak across the sky, each a child
 * object destroyed once it has faded. Play starts the loop, PauseMotion stops it and blocks Play,
 * and ResumeMotion lifts the block. Waits and tweens run in real time.
 */
using System.Collections;
using System.Numerics;
using QuizGame.Client.home.settings;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.ambience;

/// <summary>Now and then a shooting star streaks across the upper sky, while the component plays and effects are on.</summary>
public sealed class ShootingStars : Component, IIdleMotion
{
    /// <summary>
    /// Not cleared when the object is disabled, so a non-null value tells OnEnable to start the
    /// streaks afresh; PauseMotion sets it to null to prevent that.
    /// </summary>
    private Coroutine? _loop;
    private bool _paused;

    /// <summary>Streaks drawn so far.</summary>
    public int Launched { get; private set; }

    /// <summary>Starts the streaks.</summary>
    public void Play()
    {
        if (_loop is { IsFinished: false } || _paused || !EffectsSetting.IsOn(Runtime.Store)) return;
        _loop = StartCoroutine(Streaks());
    }

    public void PauseMotion()
    {
        _paused = true;
        if (_loop is { } loop) StopCoroutine(loop);
        _loop = null;
    }

    public void ResumeMotion()
    {
        _paused = false;
        if (GameObject.ActiveInHierarchy) Play();
    }

    protected override void OnEnable()
    {
        if (_loop is not null) _loop = StartCoroutine(Streaks());
    }

    private IEnumerator Streaks()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(Runtime.Random.Range(2.5f, 6f));
            Launch();
        }
    }

    private void Launch()
    {
        Launched++;
        var from = new Vector2(Runtime.Random.Range(-300f, 500f), Runtime.Random.Range(650f, 1050f));
        var streak = new GameObject("一颗流星", GameObject) { LocalPosition = new Vector3(from, 0), Size = new Vector2(220, 10) };
        streak.LocalEulerAngles = new Vector3(0, 0, 25);
        var image = streak.AddComponent<Image>();
        image.Color = Rgba.White;
        image.Color2 = Rgba.White.Faded(0);
        image.Gradient = GradientKind.Horizontal;
        image.Corners = Radii.All(5);
        image.RaycastTarget = false;
        // The path falls 240 over 520, about 25 degrees, which matches the streak's rotation, so
        // change the two together. From (100, 800) it ends at (-420, 560).
        var to = new Vector3(from.X - 520, from.Y - 240, 0);
        Runtime.Tweens.MoveLocal(streak, to, 0.9f).SetEase(Ease.InQuad).SetRealTime();
        // The fade lasts as long as the move, so its end is the moment to destroy the streak.
        Runtime.Tweens.Fade(image, 0, 0.9f).SetEase(Ease.InQuad).SetRealTime().OnComplete(() => Runtime.Destroy(streak));
    }
}
