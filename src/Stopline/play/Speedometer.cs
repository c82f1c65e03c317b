using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Play;

/// <summary>
/// The speedometer: the driven train's speed in km/h, from its lead car's route follower (one
/// world unit is 5 m, as the distance display counts). The text changes only with the figure.
/// </summary>
public sealed class Speedometer : Behaviour
{
    public const float MetresPerUnit = 5f;
    private const float KmhPerMetrePerSecond = 3.6f;

    public SliderController? Throttle;
    public UiText? SpeedText;

    /// <summary>The figure shown, in whole km/h.</summary>
    public int Kmh { get; private set; } = -1;

    private WayPath? _lead;
    private SceneObject? _train;

    protected override void OnFrame()
    {
        var train = Throttle?.CurrentActiveTrain;
        if (!ReferenceEquals(train, _train))
        {
            _train = train;
            _lead = train?.Child(0)?.Get<WayPath>();
        }
        Show(_lead == null ? 0 : KmhOf(_lead.speed));
    }

    /// <summary>A route follower's speed (world units per second) in whole km/h; a speed at or below 0 moves nothing and reads 0.</summary>
    public static int KmhOf(float unitsPerSecond) =>
        unitsPerSecond <= 0f ? 0 : (int)MathF.Round(unitsPerSecond * MetresPerUnit * KmhPerMetrePerSecond);

    private void Show(int kmh)
    {
        if (kmh == Kmh) return;
        Kmh = kmh;
        if (SpeedText != null) SpeedText.Value = NumberText.Of(kmh);
    }
}
