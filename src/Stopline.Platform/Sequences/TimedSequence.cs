using Stopline.Platform.Scenes;

namespace Stopline.Platform.Sequences;

/// <summary>A running routine that waits, then goes on; it belongs to the behaviour that started it.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Routine { get; set; }

    /// <summary>True while the runner holds the sequence in its list.</summary>
    internal bool Listed;
    internal Wait Current;
    internal double Remaining;

    /// <summary>The frame in which the current wait was yielded; it is first looked at in the next.</summary>
    internal long YieldFrame;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool Finished { get; internal set; }

    public void Stop() => Finished = true;

    internal static TimedSequence Done(Behaviour owner) => new(owner, Enumerable.Empty<Wait>().GetEnumerator()) { Finished = true };
}
