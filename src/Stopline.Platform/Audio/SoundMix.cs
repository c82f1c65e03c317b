namespace Stopline.Platform.Audio;

/// <summary>What a sound is to the player's volume settings.</summary>
public enum SoundKind { Effects, Music }

/// <summary>
/// The player's volumes, each from 0 (silent) to 1 (as the game made it): a master volume over a
/// music and an effects volume. Every voice is heard at its own volume times the master and its
/// kind's volume; a change reaches the voices already playing (see <see cref="Voices.Remix"/>).
/// </summary>
public sealed class SoundMix
{
    public float Master { get; private set; } = 1f;
    public float Music { get; private set; } = 1f;
    public float Effects { get; private set; } = 1f;

    /// <summary>Raised after the volumes changed.</summary>
    public event Action? Changed;

    public void Set(float master, float music, float effects)
    {
        float m = Clamp(master), mu = Clamp(music), e = Clamp(effects);
        if (m == Master && mu == Music && e == Effects) return;
        Master = m;
        Music = mu;
        Effects = e;
        Changed?.Invoke();
    }

    /// <summary>The share of its own volume at which a sound of this kind is heard.</summary>
    public float Gain(SoundKind kind) => Master * (kind == SoundKind.Music ? Music : Effects);

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
