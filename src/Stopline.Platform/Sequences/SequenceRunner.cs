using Stopline.Platform.Scenes;

namespace Stopline.Platform.Sequences;

/// <summary>
/// Resumes timed sequences once per frame, after the per-frame steps. A sequence ends when it runs
/// out, when it is stopped, when its owner's object (or a parent) is deactivated, or when its scene is left.
/// <para>
/// Timing: a wait yielded in frame F is first looked at in frame F + 1, whatever the phase of F it
/// was yielded in. <see cref="Wait.Seconds"/> counts the scaled frame times of the frames after F
/// and goes on in the first frame in which they add up to the wait (to within a microsecond), so
/// 5 s at 60 frames a second goes on exactly 300 frames later. A sequence waiting for another goes
/// on in the same resume pass in which the other finishes.
/// </para>
/// </summary>
public sealed class SequenceRunner
{
    private const double Epsilon = 1e-6;
    private const int MaxNestingPasses = 16;
    private readonly List<TimedSequence> _running = new();
    private readonly Frames.Engine _engine;

    internal SequenceRunner(Frames.Engine engine) => _engine = engine;

    public int Count => _running.Count;

    public TimedSequence Start(Behaviour owner, IEnumerator<Wait> routine) => Start(owner, routine, null);

    /// <summary>
    /// Starts a sequence, reusing <paramref name="reuse"/> (an earlier sequence of the same owner that
    /// has finished and left the runner) instead of making a new one, so a routine restarted again and
    /// again allocates nothing. A sequence that is still running is never reused.
    /// </summary>
    public TimedSequence Start(Behaviour owner, IEnumerator<Wait> routine, TimedSequence? reuse)
    {
        TimedSequence seq;
        if (reuse != null && reuse.Owner == owner && reuse.Finished && !reuse.Listed)
        {
            seq = reuse;
            seq.Routine = routine;
            seq.Finished = false;
            seq.Current = default;
            seq.Remaining = 0;
        }
        else seq = new TimedSequence(owner, routine);
        if (!owner.Owner.ActiveInHierarchy)
        {
            _engine.Log.Error($"sequence not started: {owner.Owner.Path} is inactive");
            seq.Finished = true;
            return seq;
        }
        _running.Add(seq);
        seq.Listed = true;
        owner.ListedSequences++;
        Advance(seq);
        return seq;
    }

    public void StopAll(Behaviour owner)
    {
        // Scenes are left and objects put to sleep by the thousand; most behaviours run no sequence.
        if (owner.ListedSequences == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Finished = true;
    }

    internal void StopAll()
    {
        foreach (var s in _running)
        {
            s.Finished = true;
            s.Listed = false;
            s.Owner.ListedSequences--;
        }
        _running.Clear();
    }

    /// <summary>One resume pass. Sequences started during the pass wait for the next frame.</summary>
    internal void Resume(float scaledDt, float unscaledDt)
    {
        long frame = _engine.Time.FrameCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var seq = _running[i];
            if (seq.Finished || seq.YieldFrame == frame || EndedWithOwner(seq)) continue;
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
                    ready = ConditionHolds(seq);
                    break;
                case WaitKind.Sequence:
                    ready = seq.Current.Other!.Finished;
                    break;
                default:
                    ready = true;
                    break;
            }
            if (ready && !seq.Finished) Advance(seq);
        }
        ResumeWaitersOfFinished(count, frame);
        _running.RemoveAll(static s =>
        {
            if (!s.Finished) return false;
            s.Listed = false;
            s.Owner.ListedSequences--;
            return true;
        });
    }

    /// <summary>
    /// A sequence that waits for one that finished later in the pass goes on now rather than a frame
    /// late; repeated for chains of nested sequences.
    /// </summary>
    private void ResumeWaitersOfFinished(int count, long frame)
    {
        for (int pass = 0; pass < MaxNestingPasses; pass++)
        {
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                var seq = _running[i];
                if (seq.Finished || seq.YieldFrame == frame || seq.Current.Kind != WaitKind.Sequence) continue;
                if (!seq.Current.Other!.Finished || EndedWithOwner(seq)) continue;
                Advance(seq);
                any = true;
            }
            if (!any) return;
        }
    }

    private static bool EndedWithOwner(TimedSequence seq)
    {
        var o = seq.Owner.Owner;
        if (!seq.Owner.Removed && !o.IsDestroyed && o.Scene != null && o.ActiveInHierarchy) return false;
        seq.Finished = true;
        return true;
    }

    private bool ConditionHolds(TimedSequence seq)
    {
        try { return seq.Current.Condition!(); }
        catch (Exception e)
        {
            seq.Finished = true;
            _engine.ReportException(seq.Owner, "timed sequence condition", e);
            return false;
        }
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
        seq.YieldFrame = _engine.Time.FrameCount;
    }
}
