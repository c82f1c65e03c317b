using Stopline.Platform.Frames;

namespace Stopline.Platform.Audio;

/// <summary>
/// Every voice the audio sources start, so the game's sound can follow a pause: when the time
/// scale reaches 0 (the pause or help dialog, a full-screen advertisement) the voices of ordinary
/// sources pause where they are and go on from there when play resumes. A source that plays
/// through pauses (the music) goes on at its <see cref="AudioSource.VolumeWhilePaused"/> share.
/// Sounds started while the game is paused (the pause button's click, an interface sound) are
/// not the game's: they play out as usual. The engine calls <see cref="FollowTimeScale"/> once a frame.
/// </summary>
public sealed class Voices
{
    private struct Entry
    {
        public int Voice;
        public AudioSource Source;
        /// <summary>The volume as heard: the source's volume for it times the player's mix.</summary>
        public float Volume;
        /// <summary>The source's volume for it, before the mix.</summary>
        public float Own;
        public bool Loop;
        public bool Pausable;
        public bool Paused;
        /// <summary>Unscaled seconds of play left for a voice that does not loop.</summary>
        public double Left;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private enum Mode { Playing, Paused, HeldByOverlay }

    private Mode _mode;
    private double _lastAt;

    internal Voices(Engine engine)
    {
        _engine = engine;
        Mix.Changed += Remix;
    }

    /// <summary>The player's volumes over every voice.</summary>
    public SoundMix Mix { get; } = new();

    /// <summary>True while the game's sound is held for a pause.</summary>
    public bool Paused => _mode != Mode.Playing;

    private IAudioOutput Output => _engine.Audio;

    internal int Start(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        bool pausable = !source.PlaysThroughPause && _engine.Time.TimeScale != 0f;
        float start = _mode == Mode.Paused && source.PlaysThroughPause ? volume * source.VolumeWhilePaused : volume;
        float gain = Mix.Gain(source.Kind);
        int voice = Output.Play(clip, start * gain, loop);
        if (voice == 0) return 0;
        _entries.Add(new Entry
        {
            Voice = voice, Source = source, Volume = volume * gain, Own = volume, Loop = loop, Pausable = pausable, Left = clip.Length,
        });
        return voice;
    }

    internal void Stop(int voice)
    {
        Output.Stop(voice);
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Voice != voice) continue;
            _entries.RemoveAt(i);
            return;
        }
    }

    internal void SetVolume(int voice, float volume)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Voice != voice) continue;
            var e = _entries[i];
            e.Own = volume;
            e.Volume = volume * Mix.Gain(e.Source.Kind);
            _entries[i] = e;
            Output.SetVolume(voice, Heard(e));
            return;
        }
        Output.SetVolume(voice, volume);
    }

    /// <summary>The player's mix changed: every voice is heard at its new share at once.</summary>
    public void Remix()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Volume = e.Own * Mix.Gain(e.Source.Kind);
            _entries[i] = e;
            Output.SetVolume(e.Voice, Heard(e));
        }
    }

    /// <summary>True while <paramref name="voice"/> is held by a pause.</summary>
    public bool IsHeld(int voice)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Voice == voice) return _entries[i].Paused;
        return false;
    }

    /// <summary>
    /// Pauses or resumes the game's voices when the time scale has reached or left 0; drops
    /// finished voices. While an overlay holds the game (a full-screen advertisement, which brings
    /// its own sound) every voice is held, the music too.
    /// </summary>
    public void FollowTimeScale(bool heldByOverlay = false)
    {
        double now = _engine.Time.UnscaledTime;
        double elapsed = now - _lastAt;
        _lastAt = now;
        var mode = heldByOverlay ? Mode.HeldByOverlay : _engine.Time.TimeScale == 0f ? Mode.Paused : Mode.Playing;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Loop && !e.Paused)
            {
                e.Left -= elapsed;
                if (e.Left <= 0) { _entries.RemoveAt(i); continue; }
            }
            if (mode != _mode) Follow(ref e, mode, now);
            _entries[i] = e;
        }
        _mode = mode;
    }

    private void Follow(ref Entry e, Mode mode, double now)
    {
        bool hold = mode == Mode.HeldByOverlay || (mode == Mode.Paused && e.Pausable);
        if (hold != e.Paused)
        {
            e.Paused = hold;
            if (hold)
            {
                Output.Pause(e.Voice);
                e.Source.VoiceHeld(e.Voice, now);
            }
            else
            {
                Output.Resume(e.Voice);
                e.Source.VoiceResumed(e.Voice, now);
            }
        }
        if (!hold && e.Source.PlaysThroughPause)
            Output.SetVolume(e.Voice, mode == Mode.Paused ? e.Volume * e.Source.VolumeWhilePaused : e.Volume);
    }

    private float Heard(Entry e) => _mode == Mode.Paused && e.Source.PlaysThroughPause ? e.Volume * e.Source.VolumeWhilePaused : e.Volume;
}
