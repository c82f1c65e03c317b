using Stopline.Platform.Scenes;

namespace Stopline.Platform.Audio;

/// <summary>
/// Plays clips from its object. Whether it is playing follows the clip's length in unscaled time,
/// so the game behaves the same with or without an audio device. While the game is paused its
/// sound is held and goes on where it was when play resumes (see <see cref="Voices"/>), unless the
/// source plays through pauses.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private double _startedAt;
    private bool _playing;
    private float _volume = 1f;
    private double _heldAt = double.NaN;

    public AudioClip? Clip;
    public bool Loop;

    /// <summary>Which of the player's volumes this source follows.</summary>
    public SoundKind Kind;

    /// <summary>Starts the clip when the source first runs.</summary>
    public bool PlayOnFirstRun;

    /// <summary>Keeps playing while the game is paused (the music), at <see cref="VolumeWhilePaused"/> of its volume.</summary>
    public bool PlaysThroughPause;

    public float VolumeWhilePaused = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0 && Owner?.Scene != null) Engine.Voices.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            double at = double.IsNaN(_heldAt) ? Engine.Time.UnscaledTime : _heldAt;
            return at - _startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _voice = Engine.Voices.Start(this, Clip, _volume, Loop);
        _playing = true;
        _startedAt = Engine.Time.UnscaledTime;
        _heldAt = double.NaN;
    }

    public void Stop()
    {
        if (_voice != 0) Engine.Voices.Stop(_voice);
        _voice = 0;
        _playing = false;
        _heldAt = double.NaN;
    }

    /// <summary>Plays a clip once over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        Engine.Voices.Start(this, clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false);
    }

    internal void VoiceHeld(int voice, double now)
    {
        if (voice == _voice) _heldAt = now;
    }

    /// <summary>The clip went on where it was: the time it was held does not count as played.</summary>
    internal void VoiceResumed(int voice, double now)
    {
        if (voice != _voice || double.IsNaN(_heldAt)) return;
        _startedAt += now - _heldAt;
        _heldAt = double.NaN;
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnFirstRun) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
