using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// The one holder of a type that a running game keeps, carried by that game's engine, so games run
/// side by side (tests) each find their own and never take another's for a duplicate.
/// </summary>
internal sealed class AdHolderSlot<T> where T : Behaviour
{
    public T? Holder;
}
