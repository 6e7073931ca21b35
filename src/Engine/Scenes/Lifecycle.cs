/*
 * Moves components and objects between waking, running, stopped and destroyed, keeping their
 * flags, the runtime's component list and the callbacks in step. ActiveChanged walks a subtree and
 * wakes or stops its components, while SetRunning is the one place here that adds a component to
 * the runtime list or removes it. Callbacks go through the runtime's Guard, and lists are copied
 * before a walk because a callback may change them.
 */
namespace QuizGame.Engine.Scenes;

/// <summary>Carries out the lifecycle transitions that <see cref="Component"/> documents.</summary>
internal static class Lifecycle
{
    /// <summary>Wakes and enables a component whose object is active.</summary>
    public static void Wake(Component c)
    {
        var runtime = c.Runtime;
        if (!c.Awoken)
        {
            // Set before the callback, so a nested Wake from inside it does not run the awake code
            // twice.
            c.Awoken = true;
            runtime.Guard(c.RunAwake);
        }
        // Checked again because the awake callback may have disabled or destroyed the component,
        // or deactivated its object.
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) SetRunning(c, true);
    }

    public static void SetRunning(Component c, bool running)
    {
        if (c.IsRunning == running) return;
        var runtime = c.Runtime;
        c.IsRunning = running;
        if (running)
        {
            runtime.Components.Add(c);
            runtime.Guard(c.RunOnEnable);
        }
        else
        {
            runtime.Components.Remove(c);
            runtime.Guard(c.RunOnDisable);
        }
    }

    /// <summary>Applies a change of <see cref="GameObject.ActiveInHierarchy"/> to the object's subtree.</summary>
    public static void ActiveChanged(GameObject root, bool wasActive)
    {
        // The caller reads wasActive before making its change; an object switched on under an
        // inactive parent is false both times, so nothing happens.
        bool now = root.ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(root, now, isRoot: true);
    }

    private static void Propagate(GameObject o, bool active, bool isRoot = false)
    {
        // Descendants that are themselves inactive were not running and do not start.
        if (!isRoot && !o.ActiveSelf) return;
        if (active)
        {
            o.Awoken = true;
            foreach (var c in o.ComponentList.ToArray())
                if (!c.IsDestroyed) Wake(c);
        }
        else
        {
            o.Runtime.Coroutines.StopAllOn(o);
            foreach (var c in o.ComponentList.ToArray())
                SetRunning(c, false);
        }
        foreach (var child in o.Children.ToArray())
            Propagate(child, active);
    }

    /// <summary>Destroys an object with its subtree: disable, then OnDestroy, children first.</summary>
    public static void Destroy(GameObject o)
    {
        if (o.IsDestroyed) return;
        // Each destroyed child removes itself from this object's child list, so the walk needs a
        // copy.
        foreach (var child in o.Children.ToArray())
            Destroy(child);
        o.Runtime.Coroutines.StopAllOn(o);
        foreach (var c in o.ComponentList.ToArray())
            DestroyComponent(c, detach: false);
        o.IsDestroyed = true;
        o.DetachForDestroy();
        o.Runtime.Tweens.KillTarget(o);
    }

    public static void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        var runtime = c.Runtime;
        SetRunning(c, false);
        runtime.Coroutines.StopAll(c);
        c.IsDestroyed = true;
        if (c.Awoken) runtime.Guard(c.RunOnDestroy);
        runtime.Tweens.KillTarget(c);
        if (detach) c.GameObject.ComponentList.Remove(c);
    }
}
