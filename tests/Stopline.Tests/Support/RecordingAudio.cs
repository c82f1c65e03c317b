using Stopline.Platform.Audio;

namespace Stopline.Tests.Support;

/// <summary>An audio output without sound that records the name of every clip started, in order.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private int _next;
    public List<string> Played { get; } = new();
    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        return ++_next;
    }

    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }

    public int Count(string clip) => Played.Count(p => p == clip);
}

public static class Clips
{
    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Silent(string name, float seconds, int rate = 1000) =>
        new(name, new float[(int)(seconds * rate)], rate);
}
