using System.Collections.Concurrent;
using System.Reflection;

namespace Stopline.Platform.Scenes;

/// <summary>
/// Per-type facts looked up once: whether a behaviour type takes part in the per-frame steps, and
/// which physics hooks it has its own code for.
/// </summary>
internal static class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, (bool frame, bool late)> Cache = new();
    private static readonly ConcurrentDictionary<Type, PhysicsHooks> PhysicsCache = new();

    public static bool HasFrame(Type t) => Get(t).frame;
    public static bool HasLateFrame(Type t) => Get(t).late;

    private static (bool frame, bool late) Get(Type t) => Cache.GetOrAdd(t, static type => (
        Overrides(type, nameof(Behaviour.OnFrame)),
        Overrides(type, nameof(Behaviour.OnLateFrame))));

    /// <summary>The physics hooks the type overrides (the others do nothing, so there is no need to call them).</summary>
    public static PhysicsHooks PhysicsHooksOf(Type t) => PhysicsCache.GetOrAdd(t, static type =>
        PhysicsHooks.Known
        | (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Physics.Collider)) ? PhysicsHooks.Enter : 0)
        | (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Physics.Collider)) ? PhysicsHooks.Stay : 0)
        | (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Physics.Collider)) ? PhysicsHooks.Exit : 0)
        | (Overrides(type, nameof(Behaviour.OnContactBegin), typeof(Physics.Contact)) ? PhysicsHooks.Contact : 0));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}

[Flags]
internal enum PhysicsHooks : byte
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    Contact = 8,
    Known = 128,
}
