/*
 * Builds the copy in two passes: CopyTree clones objects and behaviours depth first, recording
 * each original with its copy in one map, then Remap rewrites the cloned behaviours' fields
 * through that map. The second pass waits for the whole tree because a field may point at an
 * object the walk reaches later. The copy has no scene meanwhile, so no hook sees a half-mapped
 * behaviour; Scene.Instantiate attaches it afterwards.
 */
using System.Collections;
using System.Reflection;

namespace Stopline.Platform.Scenes;

/// <summary>Copies an object tree for instantiation; references inside the template point at the copies.</summary>
internal static class ObjectCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, null, map);
        // The map is being enumerated, so Remap must add nothing to it. Copied collections are not
        // recorded there: two fields sharing one list end up with a list each.
        foreach (var pair in map)
            if (pair.Value is Behaviour b) Remap(b, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        map[src] = dst;
        if (parent != null) dst.SetParent(parent);
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        foreach (var b in src.Behaviours)
        {
            var bc = (Behaviour)MemberwiseCloneMethod.Invoke(b, null)!;
            // Add throws for a behaviour that has an owner, and the memberwise clone carried over
            // the original's.
            bc.Owner = null!;
            // Reset so the copy gets its own load, enabled and first-run hooks; Register enlists
            // only a behaviour whose index is below 0.
            bc.LoadDone = bc.FirstRunDone = bc.FirstRunQueued = bc.EnabledHookCalled = false;
            bc.RegisteredIndex = bc.LateRegisteredIndex = -1;
            bc.JoinOrder = -1;
            bc.ListedSequences = 0;
            bc.InFrameList = bc.InLateList = false;
            map[b] = bc;
            dst.Add(bc);
        }
        foreach (var c in src.Children) CopyTree(c, dst, map);
        return dst;
    }

    /// <summary>
    /// Points a copied behaviour's references into the copy and gives it its own arrays, lists,
    /// dictionaries and sets (one level deep: the elements themselves are shared unless they are
    /// objects or behaviours of the template).
    /// </summary>
    private static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        // Goes up type by type because reflection on a derived type leaves out its bases' private
        // fields. Stopping before Behaviour keeps the owner that Add has set.
        for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType) continue;
                var v = f.GetValue(b);
                if (v == null) continue;
                var copied = CopyValue(v, map);
                if (!ReferenceEquals(copied, v)) f.SetValue(b, copied);
            }
        }
    }

    /// <summary>
    /// If the template is a car with a wheel, a reference to the wheel becomes the copied wheel,
    /// while one to an object outside the car comes back unchanged.
    /// </summary>
    private static object Mapped(object item, Dictionary<object, object> map) =>
        (item is SceneObject || item is Behaviour) && map.TryGetValue(item, out var m) ? m : item;

    private static object CopyValue(object v, Dictionary<object, object> map)
    {
        if (v is SceneObject || v is Behaviour) return Mapped(v, map);
        if (v is Array arr)
        {
            var fresh = (Array)arr.Clone();
            if (!arr.GetType().GetElementType()!.IsValueType)
                for (int i = 0; i < fresh.Length; i++)
                    if (fresh.GetValue(i) is { } item) fresh.SetValue(Mapped(item, map), i);
            return fresh;
        }
        var type = v.GetType();
        if (!type.IsGenericType) return v;
        var shape = type.GetGenericTypeDefinition();
        if (shape == typeof(List<>))
        {
            var src = (IList)v;
            var fresh = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) fresh.Add(item == null ? null : Mapped(item, map));
            return fresh;
        }
        if (shape == typeof(Dictionary<,>))
        {
            // Passed on so that the copy matches keys by the same rule as the source.
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var fresh = (IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (DictionaryEntry e in (IDictionary)v) fresh.Add(e.Key, e.Value == null ? null : Mapped(e.Value, map));
            return fresh;
        }
        if (shape == typeof(HashSet<>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            return Activator.CreateInstance(type, v, comparer)!;
        }
        // Any other class instance stays shared with the template; Remap sees the same reference
        // and leaves the field alone.
        return v;
    }
}
