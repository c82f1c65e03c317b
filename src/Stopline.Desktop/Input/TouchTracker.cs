using System.Numerics;
using Stopline.Platform.Input;

namespace Stopline.Desktop.Input;

/// <summary>
/// Turns the touch points the window reports each frame (id and position, origin top-left) into
/// touches with phases: a new id began, a known one moved or stayed, one that is gone ended (and
/// is reported so for one frame).
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Touch> _previous = new();
    private readonly List<Touch> _current = new();
    private readonly List<(int Id, Vector2 Position)> _raw = new();

    /// <summary>The touches of the frame, origin bottom-left as the engine keeps them.</summary>
    public List<Touch> Touches => _current;

    public void Begin() => _raw.Clear();

    public void Add(int id, Vector2 fromTopLeft) => _raw.Add((id, fromTopLeft));

    public void End(int screenHeight)
    {
        _current.Clear();
        for (int i = 0; i < _raw.Count; i++)
        {
            var (id, top) = _raw[i];
            var p = new Vector2(top.X, screenHeight - top.Y);
            var phase = TouchPhase.Began;
            for (int k = 0; k < _previous.Count; k++)
            {
                var old = _previous[k];
                if (old.Id != id || old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
                phase = Vector2.DistanceSquared(old.Position, p) > 0.25f ? TouchPhase.Moved : TouchPhase.Stationary;
                break;
            }
            _current.Add(new Touch(id, p, phase));
        }
        for (int k = 0; k < _previous.Count; k++)
        {
            var old = _previous[k];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled || Contains(_raw, old.Id)) continue;
            _current.Add(old with { Phase = TouchPhase.Ended });
        }
        _previous.Clear();
        _previous.AddRange(_current);
    }

    private static bool Contains(List<(int Id, Vector2 Position)> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return true;
        return false;
    }
}
