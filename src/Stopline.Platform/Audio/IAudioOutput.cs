namespace Stopline.Platform.Audio;

/// <summary>Where sound goes: a real device in the window, nothing in headless runs or without a device.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Holds a voice where it is; <see cref="Resume"/> goes on from there.</summary>
    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Called once per frame by the host (streams loops, retires finished voices).</summary>
    void Update();
}

/// <summary>The silent back end: timing and state still behave as with a device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    private int _next;
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void Update() { }
}
