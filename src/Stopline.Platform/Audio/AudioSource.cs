using Stopline.Platform.Scenes;

namespace Stopline.Platform.Audio;

/// <summary>
/// Plays clips from its object. Whether it is playing follows the clip's length in unscaled time,
/// so the game behaves the same with or without an audio device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private double _startedAt;
    private bool _playing;
    private float _volume = 1f;

    public AudioClip? Clip;
    public bool Loop;

    /// <summary>Starts the clip when the source first runs.</summary>
    public bool PlayOnFirstRun;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0 && Owner?.Scene != null) Engine.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            return Engine.Time.UnscaledTime - _startedAt < Clip.Length;
        }
    }

    public void Play()
    {
        if (Clip == null) return;
        Stop();
        _voice = Engine.Audio.Play(Clip, _volume, Loop);
        _playing = true;
        _startedAt = Engine.Time.UnscaledTime;
    }

    public void Stop()
    {
        if (_voice != 0) Engine.Audio.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    /// <summary>Plays a clip once over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        Engine.Audio.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false);
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnFirstRun) Play();
    }

    protected internal override void OnDisabled() => Stop();
}
