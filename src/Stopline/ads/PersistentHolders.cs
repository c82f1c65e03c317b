using Stopline.Platform.Frames;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// The lookup and duplicate removal every ad holder shares. A holder lives on a scene object kept
/// across scene loads; its static lookup reuses the cached holder, else finds one among the loaded
/// scene objects, else creates one on a new kept object and runs its set-up. A cached holder counts
/// only while its object lives in the engine the facade serves, so engines run side by side (tests)
/// never share one.
/// </summary>
internal static class PersistentHolders
{
    public static bool IsLive<T>(T? cached, Engine? engine) where T : Behaviour =>
        cached != null && engine != null && !cached.Owner.IsDestroyed && cached.Owner.Scene?.Engine == engine;

    /// <summary>The holder of type <typeparamref name="T"/>; null (with a line) when the facade serves no running scene.</summary>
    public static T? Lookup<T>(ref T? cache, Action<T> setUp) where T : Behaviour, new()
    {
        var engine = AdNetwork.AttachedEngine;
        if (IsLive(cache, engine)) return cache;
        var scene = engine?.CurrentScene;
        if (scene == null)
        {
            AdNetwork.Log.Line(typeof(T).Name + ": no running scene to keep the holder in");
            return null;
        }
        cache = scene.FindBehaviour<T>();
        if (cache != null) return cache;
        var holder = engine!.Kept.Create(typeof(T).Name);
        // Adding the holder to the live object runs its duplicate removal, which caches it.
        var created = holder.Add<T>();
        cache = created;
        setUp(created);
        return cache;
    }

    /// <summary>When a holder's object comes to life: it becomes the one holder, or removes its own object if another is cached.</summary>
    public static void RemoveDuplicate<T>(T holder, ref T? cache) where T : Behaviour
    {
        if (!IsLive(cache, holder.Engine))
        {
            cache = holder;
            holder.Engine.Kept.Keep(holder.Owner);
            return;
        }
        if (!ReferenceEquals(cache, holder)) holder.Scene.Destroy(holder.Owner);
    }
}
