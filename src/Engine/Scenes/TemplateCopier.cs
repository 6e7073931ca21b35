using System.Collections;
using System.Reflection;

namespace QuizGame.Engine.Scenes;

/// <summary>
/// Deep copy of an object tree with its components. Component fields that point at objects or components inside the
/// tree are pointed at their copies; List fields are copied so copies never share a list.
/// </summary>
internal static class TemplateCopier
{
    // The fields a copy may have to point at the copy's own objects, per component type: asked once, not per copy.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> RemappedFields = new();

    private static readonly Func<Type, FieldInfo[]> FieldsOfType = FieldsOf;

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                // A value type never holds an object of the tree (and reading one would box it).
                if ((!f.IsInitOnly || f.FieldType.IsGenericType) && !f.FieldType.IsValueType) fields.Add(f);
        return [.. fields];
    }

    public static GameObject Copy(GameObject template, GameObject? parent, Scene scene)
    {
        var map = new ObjectCopyMap();
        var root = CopyTree(template, parent, scene, map);
        Finish(template, root, map, scene);
        return root;
    }

    // Remaps and tells every component of the copy, in the order of the template's tree.
    private static void Finish(GameObject original, GameObject copy, ObjectCopyMap map, Scene scene)
    {
        for (int i = 0; i < copy.ComponentList.Count; i++)
        {
            var c = copy.ComponentList[i];
            Remap(c, map);
            try { c.RunOnCopied(map); }
            catch (Exception e) { scene.Runtime.Log.Exception(e); }
        }
        for (int i = 0; i < original.ChildCount && i < copy.ChildCount; i++)
            Finish(original.GetChild(i), copy.GetChild(i), map, scene);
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

    private static void Remap(Component c, ObjectCopyMap map)
    {
        foreach (var f in RemappedFields.GetOrAdd(c.GetType(), FieldsOfType))
            {
                var value = f.GetValue(c);
                switch (value)
                {
                    case GameObject or Component:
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
