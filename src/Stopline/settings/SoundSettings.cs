namespace Stopline.Settings;

/// <summary>The player's volumes, each from 0 (silent) to 1 (full).</summary>
public sealed class SoundSettings
{
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>A volume outside 0 to 1 (or not a number) is put back to its default, named to <paramref name="report"/>.</summary>
    public void Check(Action<string> report)
    {
        var d = new SoundSettings();
        MasterVolume = Volume(nameof(MasterVolume), MasterVolume, d.MasterVolume, report);
        MusicVolume = Volume(nameof(MusicVolume), MusicVolume, d.MusicVolume, report);
        EffectsVolume = Volume(nameof(EffectsVolume), EffectsVolume, d.EffectsVolume, report);
    }

    private static float Volume(string name, float value, float fallback, Action<string> report)
    {
        if (value is >= 0f and <= 1f) return value;
        report(FormattableString.Invariant($"sound setting {name} = {value} is not a volume from 0 to 1; using {fallback}"));
        return fallback;
    }
}
