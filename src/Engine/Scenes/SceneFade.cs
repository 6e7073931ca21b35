/*
 * Runs a scene load as one coroutine: fade the image in, load the scene, mark the load finished,
 * fade out, then destroy its own object. It needs an Image on the same object.
 */
using System.Collections;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;

namespace QuizGame.Engine.Scenes;

/// <summary>The black veil of a faded scene load: darken, load, lighten, remove itself.</summary>
internal sealed class SceneFade(SceneLoad load, double seconds) : Component
{
    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var image = GetComponent<Image>()!;
        yield return Fade(image, 0, 1);
        Runtime.Scenes.LoadScene(load.SceneName);
        load.Finish();
        yield return Fade(image, 1, 0);
        Runtime.Destroy(GameObject);
    }

    private IEnumerator Fade(Image image, float from, float to)
    {
        double start = Time.RealtimeSinceStartup;
        while (true)
        {
            // With 2 seconds, half a second in gives t = 0.25: alpha 64 when darkening and
            // progress 0.125. Zero or negative seconds finish in one step.
            double t = seconds <= 0 ? 1 : Math.Min(1, (Time.RealtimeSinceStartup - start) / seconds);
            image.Color = image.Color with { A = (byte)MathF.Round(255 * (from + (to - from) * (float)t)) };
            if (!load.IsDone) load.Progress = (float)(t * 0.5);
            if (t >= 1) yield break;
            yield return null;
        }
    }
}
