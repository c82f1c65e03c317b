using Stopline.Platform.Frames;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// The lookup and duplicate removal every ad holder shares. A holder lives on a scene object kept
/// across scene loads; its static lookup reuses the holder its engine keeps, else finds one among the
/// loaded scene objects, else creates one on a new kept object and runs its set-up. Each engine keeps
/// its own holder, so engines run side by side (tests) never share one.
/// </summary>
internal static class PersistentHolders
{
    public static bool IsLive<T>(T? cached, Engine? engine) where T : Behaviour =>
        cached != null && engine != null && !cached.Owner.IsDestroyed && cached.Owner.Scene?.Engine == engine;

    /// <summary>The holder of type <typeparamref name="T"/>; null (with a line) when the facade serves no running scene.</summary>
    public static T? Lookup<T>(Action<T> setUp) where T : Behaviour, new()
    {
        var engine = AdNetwork.AttachedEngine;
        var slot = engine?.Extras.Get<AdHolderSlot<T>>();
        if (slot != null && IsLive(slot.Holder, engine)) return slot.Holder;
        var scene = engine?.CurrentScene;
        if (scene == null)
        {
            AdNetwork.Log.Line(typeof(T).Name + ": no running scene to keep the holder in");
            return null;
        }
        slot!.Holder = scene.FindBehaviour<T>();
        if (slot.Holder != null) return slot.Holder;
        var holder = engine!.Kept.Create(typeof(T).Name);
        // Adding the holder to the live object runs its duplicate removal, which keeps it.
        var created = holder.Add<T>();
        slot.Holder = created;
        setUp(created);
        return created;
    }

    /// <summary>When a holder's object comes to life: it becomes the one holder, or removes its own object if another is cached.</summary>
    public static void RemoveDuplicate<T>(T holder) where T : Behaviour
    {
        var slot = holder.Engine.Extras.Get<AdHolderSlot<T>>();
        if (!IsLive(slot.Holder, holder.Engine))
        {
            slot.Holder = holder;
            holder.Engine.Kept.Keep(holder.Owner);
            return;
        }
        if (!ReferenceEquals(slot.Holder, holder)) holder.Scene.Destroy(holder.Owner);
    }
}
