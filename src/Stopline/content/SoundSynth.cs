namespace Stopline.Content;

/// <summary>
/// Small, fast building blocks for the synthesized clips: a sine table, a seeded noise source,
/// envelopes and peak normalisation. Everything is deterministic.
/// </summary>
internal static class SoundSynth
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>sin(2π·phase) for any phase measured in cycles.</summary>
    public static float Sine(double phase)
    {
        // The mask wraps whole cycles away (negative ones too); only huge phases need folding first.
        if (phase > 100000.0 || phase < -100000.0) phase -= Math.Floor(phase);
        return SineTable[(int)(phase * TableSize) & (TableSize - 1)];
    }

    /// <summary>A sum of the first <paramref name="harmonics"/> partials with amplitudes 1/n (a soft sawtooth).</summary>
    public static float Saw(double phase, int harmonics)
    {
        float sum = 0f;
        for (int n = 1; n <= harmonics; n++) sum += Sine(phase * n) / n;
        return sum;
    }

    /// <summary>Frequency of a note given as semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2.0, semitonesFromA4 / 12.0);

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/> (and clamps to −1…1).</summary>
    public static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        float k = max > 0f ? peak / max : 0f;
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * k, -1f, 1f);
    }

    /// <summary>Rises linearly over <paramref name="attack"/> seconds and falls linearly over the last <paramref name="release"/> seconds.</summary>
    public static float AttackRelease(float t, float length, float attack, float release)
    {
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, MathF.Max(0f, length - t) / release) : 1f;
        return a * r;
    }
}

/// <summary>White noise in −1…1 from a fixed seed (xorshift), so every build of a clip is the same.</summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}

/// <summary>A one-pole low-pass filter.</summary>
internal struct LowPass
{
    private readonly float _k;
    private float _y;

    public LowPass(float cutoffHz, int sampleRate)
    {
        _k = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        _y = 0f;
    }

    public float Next(float x)
    {
        _y += _k * (x - _y);
        return _y;
    }
}
