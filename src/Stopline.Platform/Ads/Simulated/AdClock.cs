namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// The simulated networks' time: answers to load requests that fall due after a delay of real
/// time, and the fill draws that decide them.
/// </summary>
internal sealed class AdClock
{
    private readonly List<(double Due, Action Answer)> _pending = new();
    private readonly List<Action> _due = new();
    private readonly Random _random;
    private double _now;

    public AdClock(int? seed) => _random = seed is { } s ? new Random(s) : new Random();

    public double Now => _now;

    public void After(double seconds, Action answer) => _pending.Add((_now + Math.Max(0, seconds), answer));

    /// <summary>False while the player has ads turned off: no load succeeds.</summary>
    public bool Serving = true;

    /// <summary>True when a load at this fill succeeds.</summary>
    public bool Fills(double fill) => Serving && (fill >= 1 || (fill > 0 && _random.NextDouble() < fill));

    public void Advance(double seconds)
    {
        _now += seconds;
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Due <= _now) _due.Add(_pending[i].Answer);
        if (_due.Count == 0) return;
        _pending.RemoveAll(p => p.Due <= _now);
        // Answers may ask for new loads; those wait for a later frame.
        var answers = _due.ToArray();
        _due.Clear();
        foreach (var a in answers) a();
    }
}
