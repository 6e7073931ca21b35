/*
 * Copies in two passes: CopyTree builds the objects and components and records each original with
 * its copy, then Copy walks both trees side by side, redirects component fields and calls
 * RunOnCopied. The map must be complete before the first field is redirected, since a field may
 * point to an object copied later. No step here wakes the copy through Lifecycle.
 */
using System.Collections;
using System.Reflection;

namespace QuizGame.Engine.Scenes;

/// <summary>
/// Deep copy of an object tree with its components. Component fields that point at objects or components inside the
/// tree are pointed at their copies; List fields are copied so copies never share a list.
/// </summary>
internal static class TemplateCopier
{
    public static GameObject Copy(GameObject template, GameObject? parent, Scene scene)
    {
        var map = new ObjectCopyMap();
        var root = CopyTree(template, parent, scene, map);
        foreach (var (original, copy) in Pairs(template, root))
            for (int i = 0; i < copy.ComponentList.Count; i++)
            {
                var c = copy.ComponentList[i];
                Remap(c, map);
                try { c.RunOnCopied(map); }
                catch (Exception e) { scene.Runtime.Log.Exception(e); }
            }
        return root;
    }

    private static GameObject CopyTree(GameObject source, GameObject? parent, Scene scene, ObjectCopyMap map)
    {
        GameObject copy;
        if (parent is null)
            copy = scene.CreateRoot(source.Name);
        else
            copy = new GameObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.HideFlags = source.HideFlags;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalScale = source.LocalScale;
        copy.LocalEulerAngles = source.LocalEulerAngles;
        copy.Size = source.Size;
        // Sets the flag without going through Lifecycle.ActiveChanged, so no callbacks run while
        // the tree is half built.
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
        map.Add(source, copy);
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CopyUnattached();
            cc.Attach(copy);
            // Added to the list directly because AddComponent would wake it at once under an
            // active parent, before its fields are remapped.
            copy.ComponentList.Add(cc);
            map.Add(c, cc);
        }
        foreach (var child in source.Children)
            CopyTree(child, copy, scene, map);
        return copy;
    }

    private static IEnumerable<(GameObject, GameObject)> Pairs(GameObject a, GameObject b)
    {
        yield return (a, b);
        // Children match by index because CopyTree adds them in source order. The walk is lazy, so
        // the counts are read again after RunOnCopied has run on earlier pairs.
        for (int i = 0; i < a.ChildCount && i < b.ChildCount; i++)
            foreach (var p in Pairs(a.GetChild(i), b.GetChild(i)))
                yield return p;
    }

    private static void Remap(Component c, ObjectCopyMap map)
    {
        // GetFields with DeclaredOnly gives one class's own fields, so the loop climbs the base
        // classes to reach their private ones too, stopping before Component.
        for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.FieldType.IsGenericType) continue;
                var value = f.GetValue(c);
                switch (value)
                {
                    case GameObject or Component:
                        // A reference to something outside the copied tree comes back from the map
                        // unchanged.
                        f.SetValue(c, map.Map(value));
                        break;
                    case IList list when f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                        var copy = (IList)Activator.CreateInstance(f.FieldType)!;
                        foreach (var item in list) copy.Add(item is GameObject or Component ? map.Map(item) : item);
                        f.SetValue(c, copy);
                        break;
                }
            }
    }
}
