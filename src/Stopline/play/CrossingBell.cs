using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;

namespace Stopline.Play;

/// <summary>
/// The level crossings' bell: one looping voice, silent from the start and turned up while any
/// crossing warns, so a crossing that starts ringing starts no new voice in the middle of the run.
/// </summary>
public sealed class CrossingBell : Behaviour
{
    public AudioSource? Source;
    public float Volume = 0.35f;
    public CrossingSignal[] Signals = Array.Empty<CrossingSignal>();

    /// <summary>True while the bell is heard.</summary>
    public bool Ringing => Source != null && Source.IsPlaying && Source.Volume > 0f;

    protected override void OnFirstRun()
    {
        if (Source == null) return;
        Source.Loop = true;
        Source.Volume = 0f;
        Source.Play();
    }

    protected override void OnLateFrame()
    {
        if (Source == null) return;
        bool warning = false;
        for (int i = 0; i < Signals.Length && !warning; i++) warning = Signals[i].IsActiveAndEnabled && Signals[i].Warning;
        if (!Source.IsPlaying) Source.Play();
        float volume = warning ? Volume : 0f;
        if (Source.Volume != volume) Source.Volume = volume;
    }
}
