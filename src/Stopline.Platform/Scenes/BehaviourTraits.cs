using System.Collections.Concurrent;
using System.Reflection;

namespace Stopline.Platform.Scenes;

/// <summary>Per-type facts looked up once: whether a behaviour type takes part in the per-frame steps.</summary>
internal static class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, (bool frame, bool late)> Cache = new();

    public static bool HasFrame(Type t) => Get(t).frame;
    public static bool HasLateFrame(Type t) => Get(t).late;

    private static (bool frame, bool late) Get(Type t) => Cache.GetOrAdd(t, static type => (
        Overrides(type, nameof(Behaviour.OnFrame)),
        Overrides(type, nameof(Behaviour.OnLateFrame))));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
