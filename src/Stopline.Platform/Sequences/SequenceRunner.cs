using Stopline.Platform.Scenes;

namespace Stopline.Platform.Sequences;

/// <summary>
/// Resumes timed sequences once per frame, after the per-frame steps. A sequence ends when it runs
/// out, when it is stopped, when its owner's object (or a parent) is deactivated, or when its scene is left.
/// </summary>
public sealed class SequenceRunner
{
    private const double Epsilon = 1e-6;
    private readonly List<TimedSequence> _running = new();
    private readonly Frames.Engine _engine;

    internal SequenceRunner(Frames.Engine engine) => _engine = engine;

    public int Count => _running.Count;

    public TimedSequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var seq = new TimedSequence(owner, routine);
        if (!owner.IsActiveAndEnabled && !owner.Owner.ActiveInHierarchy)
        {
            _engine.Log.Error($"sequence not started: {owner.Owner.Path} is inactive");
            seq.Finished = true;
            return seq;
        }
        _running.Add(seq);
        Advance(seq);
        return seq;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Finished = true;
    }

    internal void StopAll()
    {
        foreach (var s in _running) s.Finished = true;
        _running.Clear();
    }

    /// <summary>One resume pass. Sequences started during the pass wait for the next frame.</summary>
    internal void Resume(float scaledDt, float unscaledDt)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.Finished) continue;
            var owner = seq.Owner;
            if (owner.Owner.IsDestroyed || !owner.Owner.ActiveInHierarchy || owner.Owner.Scene == null)
            {
                seq.Finished = true;
                continue;
            }
            bool ready;
            switch (seq.Current.Kind)
            {
                case WaitKind.Seconds:
                    seq.Remaining -= scaledDt;
                    ready = seq.Remaining <= Epsilon;
                    break;
                case WaitKind.RealSeconds:
                    seq.Remaining -= unscaledDt;
                    ready = seq.Remaining <= Epsilon;
                    break;
                case WaitKind.Until:
                    ready = seq.Current.Condition!();
                    break;
                case WaitKind.Sequence:
                    ready = seq.Current.Other!.Finished;
                    break;
                default:
                    ready = true;
                    break;
            }
            if (ready) Advance(seq);
        }
        _running.RemoveAll(static s => s.Finished);
    }

    private void Advance(TimedSequence seq)
    {
        bool more;
        try { more = seq.Routine.MoveNext(); }
        catch (Exception e)
        {
            seq.Finished = true;
            _engine.ReportException(seq.Owner, "timed sequence", e);
            return;
        }
        if (!more || seq.Finished) { seq.Finished = true; return; }
        seq.Current = seq.Routine.Current;
        seq.Remaining = seq.Current.Duration;
    }
}
