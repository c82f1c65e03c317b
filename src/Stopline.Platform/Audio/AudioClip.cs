namespace Stopline.Platform.Audio;

/// <summary>A sound: mono samples in −1…1 at a sample rate. Clips are synthesized at start-up.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the audio back end's own handle of this clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
