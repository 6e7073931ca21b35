using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.match.race;

/// <summary>
/// Copies of one falling template (the fruit or the bomb) that have left play, put back as the template left them and
/// handed out again: a race drops several objects a second, and a fresh copy of a tree of objects and components for
/// each would be garbage a few seconds later.
/// </summary>
internal sealed class FallingPool(GameObject template)
{
    private readonly Stack<GameObject> _free = new();

    /// <summary>Copies waiting to be handed out again.</summary>
    public int Free => _free.Count;

    /// <summary>A copy of the template, inactive and placed as the template is: one given back before, or a new one.</summary>
    public GameObject Take(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        while (_free.TryPop(out var used))
        {
            if (used.IsDestroyed || used.Parent != template.Parent) continue;
            Restore(template, used);
            return used;
        }
        var copy = runtime.Instantiate(template, template.Parent);
        (copy.GetComponent<object_rain>() ?? copy.AddComponent<object_rain>()).Pool = this;
        return copy;
    }

    /// <summary>Takes <paramref name="copy"/> out of play (inactive, untagged) until it is handed out again.</summary>
    public void Give(GameObject copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (copy.IsDestroyed) return;
        copy.SetActive(false);
        copy.Tag = "Untagged";
        _free.Push(copy);
    }

    // What a fall changes on a copy: where it is and how it is turned and scaled, its spinning picture, its burst.
    private static void Restore(GameObject original, GameObject copy)
    {
        copy.Tag = original.Tag;
        copy.Name = original.Name;
        copy.LocalPosition = original.LocalPosition;
        copy.LocalEulerAngles = original.LocalEulerAngles;
        copy.LocalScale = original.LocalScale;
        for (int i = 0; i < original.ChildCount && i < copy.ChildCount; i++)
        {
            GameObject from = original.GetChild(i), to = copy.GetChild(i);
            to.LocalPosition = from.LocalPosition;
            to.LocalEulerAngles = from.LocalEulerAngles;
            to.LocalScale = from.LocalScale;
            if (to.ActiveSelf != from.ActiveSelf) to.SetActive(from.ActiveSelf);
            to.GetComponent<ParticleEmitter>()?.Clear();
        }
    }
}
