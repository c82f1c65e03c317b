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
            bc.Owner = null!;
            bc.LoadDone = bc.FirstRunDone = bc.FirstRunQueued = bc.EnabledHookCalled = false;
            bc.RegisteredIndex = bc.LateRegisteredIndex = -1;
            map[b] = bc;
            dst.Add(bc);
        }
        foreach (var c in src.Children) CopyTree(c, dst, map);
        return dst;
    }

    private static void Remap(Behaviour b, Dictionary<object, object> map)
    {
        for (var t = b.GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(b);
                if (v == null) continue;
                if ((v is SceneObject || v is Behaviour) && map.TryGetValue(v, out var mapped))
                    f.SetValue(b, mapped);
                else if (v is Array arr && (arr.GetType().GetElementType() is { } et) &&
                         (typeof(SceneObject).IsAssignableFrom(et) || typeof(Behaviour).IsAssignableFrom(et)))
                {
                    var fresh = (Array)arr.Clone();
                    for (int i = 0; i < fresh.Length; i++)
                        if (fresh.GetValue(i) is { } item && map.TryGetValue(item, out var m)) fresh.SetValue(m, i);
                    f.SetValue(b, fresh);
                }
            }
        }
    }
}
