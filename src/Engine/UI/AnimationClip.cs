using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// A procedural animation: <see cref="Apply"/> poses the object at a time in seconds; events fire when the
/// playhead passes their time (an animation's last event may destroy its object).
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop, Action<GameObject, float> apply)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;
    public Action<GameObject, float> Apply { get; } = apply;
    public List<(float Time, Action<GameObject> Action)> Events { get; } = [];

    /// <summary>Adds an event at <paramref name="time"/> seconds.</summary>
    public AnimationClip WithEvent(float time, Action<GameObject> action)
    {
        Events.Add((time, action));
        return this;
    }
}
