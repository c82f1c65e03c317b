namespace Stopline.Platform.Scenes;

/// <summary>
/// The behaviours that take part in one of the per-frame steps: only those whose enabled hook has
/// run (enabled, on an active object), kept in the order they joined the scene, so a frame touches
/// nothing that sleeps and runs the rest in the same order as ever.
/// </summary>
internal sealed class ParticipantList : IReadOnlyList<Behaviour>
{
    private readonly List<Behaviour> _items = new();

    public int Count => _items.Count;

    /// <summary>Changes whenever a behaviour joins or leaves, so a copy of the list knows when it is out of date.</summary>
    public int Version { get; private set; }

    public Behaviour this[int index] => _items[index];

    public void CopyTo(Behaviour[] into) => _items.CopyTo(into);

    public IEnumerator<Behaviour> GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void Add(Behaviour b)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid].JoinOrder < b.JoinOrder) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, b);
        Version++;
    }

    public void Remove(Behaviour b)
    {
        int index = IndexOf(b);
        if (index >= 0)
        {
            _items.RemoveAt(index);
            Version++;
        }
    }

    private int IndexOf(Behaviour b)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long order = _items[mid].JoinOrder;
            if (order == b.JoinOrder) return _items[mid] == b ? mid : _items.IndexOf(b);
            if (order < b.JoinOrder) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
