using Stopline.Platform.Audio;

namespace Stopline.Tests.Support;

/// <summary>
/// An audio output without sound that records the name of every clip started, in order, and what
/// each voice is doing now: its clip, volume, and whether it is stopped or held.
/// </summary>
public sealed class RecordingAudio : IAudioOutput
{
    public sealed class Voice
    {
        public required string Clip;
        public float Volume;
        public bool Loop;
        public bool Stopped;
        public bool Held;
    }

    private int _next;
    public List<string> Played { get; } = new();
    public Dictionary<int, Voice> Voices { get; } = new();
    public bool IsAvailable => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add(clip.Name);
        Voices[++_next] = new Voice { Clip = clip.Name, Volume = volume, Loop = loop };
        return _next;
    }

    public void Stop(int voice)
    {
        if (Voices.TryGetValue(voice, out var v)) v.Stopped = true;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void Pause(int voice)
    {
        if (Voices.TryGetValue(voice, out var v)) v.Held = true;
    }

    public void Resume(int voice)
    {
        if (Voices.TryGetValue(voice, out var v)) v.Held = false;
    }

    public void Update() { }

    /// <summary>The last voice started with this clip.</summary>
    public Voice Last(string clip) => Voices.Values.Last(v => v.Clip == clip);

    public int Count(string clip) => Played.Count(p => p == clip);
}

public static class Clips
{
    /// <summary>A silent clip of the given length.</summary>
    public static AudioClip Silent(string name, float seconds, int rate = 1000) =>
        new(name, new float[(int)(seconds * rate)], rate);
}
