using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Storage;
using QuizGame.Engine.UI;

namespace QuizGame.Client.home.settings;

/// <summary>Something that moves on its own while the screen is idle (a drifting cloud, the cat, a shooting star).</summary>
public interface IIdleMotion
{
    /// <summary>Stops the motion where it is; it may be asked again.</summary>
    void PauseMotion();

    /// <summary>Starts the motion again after a pause.</summary>
    void ResumeMotion();
}

/// <summary>
/// The "特效" (effects) switch under the save key of that name: on when absent. Off, it stops particles, idle
/// motion and the large moves of the home screen (pages and the view change at once instead of sliding).
/// </summary>
public static class EffectsSetting
{
    public const string Key = "特效";

    /// <summary>True unless the key holds false.</summary>
    public static bool IsOn(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetBool(Key, fallback: true);
    }

    /// <summary>Seconds a large move of <paramref name="seconds"/> takes under the setting: 0 when effects are off.</summary>
    public static float Move(GameRuntime runtime, float seconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return IsOn(runtime.Store) ? seconds : 0;
    }

    /// <summary>Brings the objects of <paramref name="scene"/> in line with the setting.</summary>
    public static void Apply(GameRuntime runtime, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(scene);
        bool on = IsOn(runtime.Store);
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                if (c is IIdleMotion idle)
                {
                    if (on) idle.ResumeMotion();
                    else idle.PauseMotion();
                }
                else if (c is ParticleEmitter emitter)
                {
                    emitter.Enabled = on;
                }
            }
    }

    /// <summary>Applies the setting to every scene as it loads, from now on.</summary>
    public static void Watch(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.SceneLoaded += scene =>
        {
            if (!IsOn(runtime.Store)) Apply(runtime, scene);
        };
    }
}
