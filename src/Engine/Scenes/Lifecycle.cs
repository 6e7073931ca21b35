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
            c.Awoken = true;
            runtime.Guard(static s => s.RunAwake(), c);
        }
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
            runtime.Guard(static s => s.RunOnEnable(), c);
        }
        else
        {
            runtime.Components.Remove(c);
            runtime.Guard(static s => s.RunOnDisable(), c);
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
        // The callbacks may add or remove components and children: each list is walked as it was, from a pooled copy,
        // so an object shown and hidden every few frames (a falling fruit taken out of play) allocates nothing.
        var components = Snapshot(o.ComponentList, out int componentCount);
        try
        {
            if (active)
            {
                o.Awoken = true;
                for (int i = 0; i < componentCount; i++)
                    if (!components[i].IsDestroyed) Wake(components[i]);
            }
            else
            {
                o.Runtime.Coroutines.StopAllOn(o);
                for (int i = 0; i < componentCount; i++)
                    SetRunning(components[i], false);
            }
        }
        finally
        {
            Return(components, componentCount);
        }
        var children = Snapshot(o.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++)
                Propagate(children[i], active);
        }
        finally
        {
            Return(children, childCount);
        }
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Return<T>(T[] copy, int count)
    {
        if (copy.Length == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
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
        if (c.Awoken) runtime.Guard(static s => s.RunOnDestroy(), c);
        runtime.Tweens.KillTarget(c);
        if (detach) c.GameObject.ComponentList.Remove(c);
    }
}
