namespace Stopline.Platform.Scenes;

/// <summary>
/// A copy of a participant list that one step of the frame walks, so behaviours joining or leaving
/// during the step do not disturb it. The copy is taken again only when the list has changed since.
/// </summary>
internal sealed class ParticipantSnapshot
{
    private Behaviour[] _items = new Behaviour[64];
    private ParticipantList? _of;
    private int _version = -1;

    public int Count { get; private set; }

    public Behaviour this[int index] => _items[index];

    public void Take(ParticipantList list)
    {
        if (list == _of && list.Version == _version) return;
        if (_items.Length < list.Count) _items = new Behaviour[list.Count * 2];
        else Array.Clear(_items, list.Count, Math.Max(0, Count - list.Count));
        list.CopyTo(_items);
        Count = list.Count;
        _of = list;
        _version = list.Version;
    }

    /// <summary>Lets go of every behaviour (when the scene is left).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        _of = null;
        _version = -1;
    }
}
