using QuizGame.Client.home.settings;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;

namespace QuizGame.Client.home.effects;

/// <summary>A button that bounces when pressed, with optional sound and vibration.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class button_bubble_shake : Component
{
    /// <summary>The local scale recorded when the component started; every bounce comes back to it.</summary>
    public Vector3 原始大小 { get; private set; } = Vector3.One;

    protected override void Start() => 原始大小 = GameObject.LocalScale;

    /// <summary>Bound to the button: 0 bounce only, 1 with sound, 2 with vibration, 3 with both.</summary>
    public void 按下(int 是否播放音频和振动)
    {
        if (是否播放音频和振动 is 2 or 3 && VibrationSetting.IsOn(Runtime.Store))
            Runtime.Platform.Vibrate();
        Bounce.Play(GameObject, 原始大小);
        if (是否播放音频和振动 is 1 or 3)
            foreach (var source in GameObject.GetComponents<AudioSource>())
                source.Play();
    }

    /// <summary>Started by scene controllers: after <paramref name="t"/> real seconds, bounce and play the third sound of the object.</summary>
    public void 弹蹦效果(float t) => StartCoroutine(BounceLater(t));

    private IEnumerator BounceLater(float t)
    {
        yield return new WaitForSecondsRealtime(t);
        Bounce.Play(GameObject, 原始大小);
        var sources = GameObject.GetComponents<AudioSource>();
        if (sources.Count >= 3) sources[2].Play();
    }

    /// <summary>Bound to close buttons: shrinks <paramref name="box"/> away in 0.2 s, then hides it at scale 1 for next time.</summary>
    public void 收起提示框(GameObject box)
    {
        ArgumentNullException.ThrowIfNull(box);
        Runtime.Tweens.Scale(box, Vector3.Zero, 0.2f).OnComplete(() =>
        {
            box.SetActive(false);
            box.LocalScale = Vector3.One;
        });
    }
}
