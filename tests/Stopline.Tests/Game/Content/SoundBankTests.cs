/*
 * Checks the sound bank's clips by measuring their samples, without playing them. Lengths and
 * peaks are checked for every listed clip, while loops, one-shots, the horn and the crash each get
 * a test of the property that matters to the ear. All tests read the one shared bank and find
 * clips by name; Power and Rms do the signal measurements.
 */
using Stopline.Content;
using Stopline.Platform.Audio;

namespace Stopline.Tests.Game.Content;

public class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;

    /// <summary>
    /// Pairs each clip name with the length constant the bank publishes, so a changed constant is
    /// followed here without an edit.
    /// </summary>
    public static TheoryData<string, float> Clips => new()
    {
        { "engine", SoundBank.EngineSeconds },
        { "horn", SoundBank.HornSeconds },
        { "click", SoundBank.ClickSeconds },
        { "crash", SoundBank.CrashSeconds },
        { "music", SoundBank.MusicSeconds },
        { "tick", SoundBank.TickSeconds },
        { "bell", SoundBank.BellSeconds },
    };

    /// <summary>
    /// Single throws when a name is missing or used twice, so a lookup also proves the name is
    /// unique.
    /// </summary>
    private static AudioClip Clip(string name) => Bank.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_has_its_length_and_audible_samples_within_range(string name, float seconds)
    {
        var clip = Clip(name);
        Assert.Equal(22050, clip.SampleRate);
        // Seconds times rate, rounded: half a second would be 11025 samples.
        Assert.Equal((int)MathF.Round(seconds * 22050), clip.Samples.Length);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The lower bound of 0.3 catches a clip that is silent or too faint, which the range check
        // alone would pass.
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("music")]
    [InlineData("bell")]
    public void Loops_wrap_without_a_seam(string name)
    {
        var s = Clip(name).Samples;
        // The jump from the last sample back to the first may be no larger than the largest jump
        // between neighbours inside the clip, so the wrap adds no click sharper than the sound
        // itself.
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"wrap step {MathF.Abs(s[0] - s[^1])} > {largestStep}");
    }

    [Theory]
    [InlineData("horn")]
    [InlineData("click")]
    [InlineData("crash")]
    [InlineData("tick")]
    public void One_shots_start_and_end_quietly(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.05f);
        Assert.True(MathF.Abs(s[^1]) < 0.05f);
    }

    [Fact]
    public void The_horn_sounds_two_tones_together()
    {
        var horn = Clip("horn");
        // 340 Hz lies between the two tones and serves as the floor; each tone must hold more than
        // 20 times its energy, so broad noise can't pass.
        double low = Power(horn, 311.13), high = Power(horn, 369.99), between = Power(horn, 340.0);
        Assert.True(low > 20 * between && high > 20 * between, $"low {low}, high {high}, between {between}");
    }

    [Fact]
    public void The_crash_dies_away()
    {
        var s = Clip("crash").Samples;
        int tenth = s.Length / 10;
        // Compares the first tenth with the last but one: of 1000 samples, 0 to 99 against 800 to
        // 899.
        Assert.True(Rms(s, 0, tenth) > 8 * Rms(s, s.Length - 2 * tenth, tenth));
    }

    [Fact]
    public void Builds_are_identical_and_the_shared_bank_is_built_once()
    {
        // A second bank built from scratch must match sample for sample, so synthesis can't depend
        // on unseeded randomness.
        var again = new SoundBank();
        for (int i = 0; i < again.All.Count; i++) Assert.Equal(Bank.All[i].Samples, again.All[i].Samples);
        Assert.Same(SoundBank.Shared, SoundBank.Shared);
    }

    /// <summary>Energy of one frequency over the middle of the clip (Goertzel).</summary>
    private static double Power(AudioClip clip, double frequency)
    {
        var s = clip.Samples;
        // Uses the middle half only, leaving out the quarter at each end where a sound starts and
        // fades. The result isn't divided by the count, so compare values only within one clip.
        int from = s.Length / 4, count = s.Length / 2;
        double w = 2 * Math.PI * frequency / clip.SampleRate, k = 2 * Math.Cos(w), p1 = 0, p2 = 0;
        for (int i = from; i < from + count; i++)
        {
            double p0 = s[i] + k * p1 - p2;
            p2 = p1;
            p1 = p0;
        }
        return p1 * p1 + p2 * p2 - k * p1 * p2;
    }

    /// <summary>
    /// Root mean square of count samples starting at from. The range must lie inside the array, and
    /// a count of zero gives NaN.
    /// </summary>
    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / count);
    }
}
