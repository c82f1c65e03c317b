using Stopline.Platform.Audio;

namespace Stopline.Content;

/// <summary>
/// The game's sounds, synthesized at start-up (no sound files): the engine's running hum (a
/// seamless loop), the two-tone horn, the button click, the crash and the background music (a
/// seamless loop of four chords). Built once per process and shared; every build is identical.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 22050;

    public const float EngineSeconds = 1f;
    public const float HornSeconds = 1.2f;
    public const float ClickSeconds = 0.04f;
    public const float CrashSeconds = 1.5f;
    public const float MusicSeconds = 12f;
    public const float TickSeconds = 0.08f;
    public const float BellSeconds = 1f;

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

    /// <summary>The one bank of this process, built on first use.</summary>
    public static SoundBank Shared => SharedBank.Value;

    public SoundBank()
    {
        Engine = new AudioClip("engine", BuildEngine(), SampleRate);
        Horn = new AudioClip("horn", BuildHorn(), SampleRate);
        Click = new AudioClip("click", BuildClick(), SampleRate);
        Crash = new AudioClip("crash", BuildCrash(), SampleRate);
        Music = new AudioClip("music", BuildMusic(), SampleRate);
        Tick = new AudioClip("tick", BuildTick(), SampleRate);
        Bell = new AudioClip("bell", BuildBell(), SampleRate);
        All = new[] { Engine, Horn, Click, Crash, Music, Tick, Bell };
    }

    public AudioClip Engine { get; }
    public AudioClip Horn { get; }
    public AudioClip Click { get; }
    public AudioClip Crash { get; }
    public AudioClip Music { get; }

    /// <summary>The soft tick of the countdown's last seconds.</summary>
    public AudioClip Tick { get; }

    /// <summary>A level crossing's warning bell: two strikes a second, a seamless loop.</summary>
    public AudioClip Bell { get; }

    public IReadOnlyList<AudioClip> All { get; }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// A diesel idle: a low sawtooth with firing pulses and a filtered rumble. Every frequency is a
    /// whole number of cycles per clip and the rumble filter runs one lap ahead, so the loop has no seam.
    /// </summary>
    private static float[] BuildEngine()
    {
        int n = Samples(EngineSeconds);
        var s = new float[n];
        const double fundamental = 36.0; // cycles per second, whole cycles per 1 s clip
        const double firing = 6.0;

        var noise = new NoiseSource(0xD1E5E1u);
        var rumble = new LowPass(260f, SampleRate);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                float r = rumble.Next(noise.Next());
                if (lap == 0) continue;
                double t = (double)i / SampleRate;
                float pulse = 0.5f + 0.5f * SoundSynth.Sine(t * firing);
                pulse *= pulse * pulse;
                float body = SoundSynth.Saw(t * fundamental, 6) + 0.35f * SoundSynth.Sine(t * fundamental * 0.5);
                s[i] = body * (0.65f + 0.35f * pulse) + 1.8f * r * (0.5f + 0.5f * pulse);
            }
        }
        SoundSynth.Normalize(s, 0.7f);
        return s;
    }

    /// <summary>Two reedy pitches sounding together, with a short rise in pitch as the air comes on.</summary>
    private static float[] BuildHorn()
    {
        int n = Samples(HornSeconds);
        var s = new float[n];
        double low = SoundSynth.Note(-6);  // D#4
        double high = SoundSynth.Note(-3); // F#4
        double phaseLow = 0, phaseHigh = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float bend = 1f - 0.04f * MathF.Max(0f, 1f - t / 0.08f);
            float vibrato = 1f + 0.003f * SoundSynth.Sine(t * 5.5);
            phaseLow += low * bend * vibrato / SampleRate;
            phaseHigh += high * bend * vibrato / SampleRate;
            float tone = SoundSynth.Saw(phaseLow, 7) + SoundSynth.Saw(phaseHigh, 7);
            s[i] = tone * SoundSynth.AttackRelease(t, HornSeconds, 0.05f, 0.18f);
        }
        SoundSynth.Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A short, bright tick.</summary>
    /// <summary>A muted wood-block tick: a short low sine with a quick decay.</summary>
    private static float[] BuildTick()
    {
        int n = Samples(TickSeconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = (SoundSynth.Sine(t * 880.0) + 0.35f * SoundSynth.Sine(t * 1320.0)) * MathF.Exp(-t / 0.015f)
                   * SoundSynth.AttackRelease(t, TickSeconds, 0.001f, 0.01f);
        }
        SoundSynth.Normalize(s, 0.4f);
        return s;
    }

    /// <summary>
    /// A crossing bell: a strike at the start of each half second, ringing in a few inharmonic
    /// partials that die away well before the next strike, so the loop has no seam.
    /// </summary>
    private static float[] BuildBell()
    {
        int n = Samples(BellSeconds);
        var s = new float[n];
        int half = n / 2;
        for (int i = 0; i < n; i++)
        {
            float t = (float)(i % half) / SampleRate;
            float ring = SoundSynth.Sine(t * 1150.0) + 0.6f * SoundSynth.Sine(t * 2760.0) + 0.3f * SoundSynth.Sine(t * 4100.0);
            s[i] = ring * MathF.Exp(-t / 0.07f) * SoundSynth.AttackRelease(t, 0.5f, 0.002f, 0.05f);
        }
        SoundSynth.Normalize(s, 0.5f);
        return s;
    }

    private static float[] BuildClick()
    {
        int n = Samples(ClickSeconds);
        var s = new float[n];
        var noise = new NoiseSource(0xC11Cu);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float tick = t < 0.002f ? noise.Next() * (1f - t / 0.002f) : 0f;
            s[i] = (SoundSynth.Sine(t * 1800.0) * MathF.Exp(-t / 0.006f) + 0.5f * tick)
                   * SoundSynth.AttackRelease(t, ClickSeconds, 0.0005f, 0.005f);
        }
        SoundSynth.Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A burst of noise that darkens as it decays, a low thump and a little metal ringing.</summary>
    private static float[] BuildCrash()
    {
        int n = Samples(CrashSeconds);
        var s = new float[n];
        var noise = new NoiseSource(0xC7A5Bu);
        var bright = new LowPass(5000f, SampleRate);
        var dark = new LowPass(700f, SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float white = noise.Next();
            float b = bright.Next(white);
            float d = dark.Next(white);
            float mix = MathF.Exp(-t / 0.25f);
            float burst = (b * mix + 2.5f * d * (1f - mix)) * MathF.Exp(-t / 0.35f);
            float thump = SoundSynth.Sine(t * (55.0 - 20.0 * t)) * MathF.Exp(-t / 0.12f);
            float ring = (SoundSynth.Sine(t * 523.0) + 0.7f * SoundSynth.Sine(t * 1187.0) + 0.5f * SoundSynth.Sine(t * 1731.0))
                         * 0.12f * MathF.Exp(-t / 0.5f);
            s[i] = (burst + 1.2f * thump + ring) * SoundSynth.AttackRelease(t, CrashSeconds, 0.001f, 0.1f);
        }
        SoundSynth.Normalize(s, 0.9f);
        return s;
    }

    /// <summary>
    /// Four chords (C, G, Am, F), three seconds each, as a plucked arpeggio over a soft bass.
    /// Tails that run past the end are folded onto the start, so the loop has no seam.
    /// </summary>
    private static float[] BuildMusic()
    {
        int n = Samples(MusicSeconds);
        var s = new float[n];
        // Chord tones as semitones from A4: root, third, fifth, root an octave up.
        int[][] chords =
        {
            new[] { -9, -5, -2, 3 },   // C4 E4 G4 C5
            new[] { -14, -10, -7, -2 }, // G3 B3 D4 G4
            new[] { -12, -9, -5, 0 },  // A3 C4 E4 A4
            new[] { -16, -12, -9, -4 }, // F3 A3 C4 F4
        };
        int[] pattern = { 0, 1, 2, 3, 2, 1 };
        const float chordSeconds = MusicSeconds / 4f;
        const float noteSeconds = 0.25f;
        int notesPerChord = (int)MathF.Round(chordSeconds / noteSeconds);

        var plucks = new Dictionary<int, float[]>();
        for (int c = 0; c < chords.Length; c++)
        {
            float chordStart = c * chordSeconds;
            for (int k = 0; k < notesPerChord; k++)
            {
                int tone = chords[c][pattern[k % pattern.Length]];
                if (!plucks.TryGetValue(tone, out var pluck)) plucks[tone] = pluck = Pluck(SoundSynth.Note(tone));
                MixInto(s, pluck, Samples(chordStart + k * noteSeconds), k % pattern.Length == 0 ? 0.9f : 0.65f);
            }
            AddBass(s, chordStart, chordSeconds, SoundSynth.Note(chords[c][0] - 12));
        }
        SoundSynth.Normalize(s, 0.5f);
        return s;
    }

    /// <summary>One plucked note: a quick attack, an exponential decay and a short fade at its end.</summary>
    private static float[] Pluck(double frequency)
    {
        const float length = 0.6f;
        int count = Samples(length), attack = Samples(0.005f), release = Samples(0.05f);
        var note = new float[count];
        float decay = MathF.Exp(-1f / (0.16f * SampleRate));
        float env = 1f;
        double step = frequency / SampleRate, phase = 0;
        for (int j = 0; j < count; j++)
        {
            float tone = SoundSynth.Sine(phase) + 0.3f * SoundSynth.Sine(phase * 2) + 0.1f * SoundSynth.Sine(phase * 3);
            float edge = j < attack ? (float)j / attack : j > count - release ? (float)(count - j) / release : 1f;
            note[j] = tone * env * edge;
            env *= decay;
            phase += step;
        }
        return note;
    }

    /// <summary>Adds a note into a loop at a sample offset; what runs past the end continues at the start.</summary>
    private static void MixInto(float[] loop, float[] note, int first, float gain)
    {
        for (int j = 0; j < note.Length; j++)
        {
            int at = first + j;
            if (at >= loop.Length) at -= loop.Length;
            loop[at] += gain * note[j];
        }
    }

    private static void AddBass(float[] into, float start, float length, double frequency)
    {
        int first = Samples(start), count = Samples(length);
        float fade = MathF.Exp(-1f / (0.8f * SampleRate));
        float swell = 1f;
        double step = frequency / SampleRate, phase = 0;
        for (int j = 0; j < count; j++)
        {
            float t = (float)j / SampleRate;
            float tone = SoundSynth.Sine(phase) + 0.2f * SoundSynth.Sine(phase * 2);
            float env = SoundSynth.AttackRelease(t, length, 0.03f, 0.25f) * (0.6f + 0.4f * swell);
            int at = first + j;
            if (at >= into.Length) at -= into.Length;
            into[at] += 0.8f * tone * env;
            swell *= fade;
            phase += step;
        }
    }
}
