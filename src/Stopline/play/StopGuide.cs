using Stopline.Objectives;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Play;

/// <summary>
/// The stop guide of the driving screen: near a station it shows a bar with the station's zone and
/// where each car of the driven train stands in it, the distance left to the zone's near end, and
/// what to do: "STOP" once every car is inside, "OVERSHOT" once a car has left it beyond its far
/// end. Each state has its own word and colour (blue and orange, told apart by colour-blind eyes
/// too). It reads the zone the distance display reads, and changes widgets only when what they
/// show has changed.
/// </summary>
public sealed class StopGuide : Behaviour
{
    public const string AheadText = "ZONE AHEAD";
    public const string EnteringText = "ENTERING ZONE";
    public const string StopText = "STOP";
    public const string PastEndText = "TOO FAR - STOP!";
    public const string OvershotText = "OVERSHOT";

    /// <summary>Metres per world unit, as the distance display counts.</summary>
    public const float MetresPerUnit = 5f;

    public static readonly Rgba AheadColour = new(0.2f, 0.23f, 0.28f, 0.95f);
    public static readonly Rgba InsideColour = Rgba.Hex("#0072b2");
    public static readonly Rgba PastEndColour = Rgba.Hex("#e69f00");
    public static readonly Rgba OvershotColour = Rgba.Hex("#d55e00");
    private static readonly Rgba CarInside = Rgba.White;
    private static readonly Rgba CarOutside = new(0.62f, 0.65f, 0.7f);

    public LevelObjectivesManager? Manager;
    public SliderController? Throttle;

    public SceneObject? Panel;
    public UiImage? StateBox;
    public UiText? StateText;
    public UiText? DistanceText;
    public AnchoredRect? Track;
    public AnchoredRect? ZoneBand;
    public AnchoredRect[] CarMarks = Array.Empty<AnchoredRect>();

    /// <summary>The guide comes up when the lead car is this many units from the zone's near end.</summary>
    public float ShowFrom = 60f;

    /// <summary>The bar shows this much track before the zone's near end and after its far end.</summary>
    public float BarBefore = 28f, BarAfter = 10f;

    /// <summary>A lead car farther than this across the zone's axis is on another stretch of line.</summary>
    public float AcrossLimit = 8f;

    public StopGuideState State { get; private set; } = StopGuideState.Away;
    public int DistanceMetres { get; private set; } = -1;

    private SceneObject? _zone;
    private BoxCollider? _zoneBox;
    private bool _overshot;
    private CarSpan[] _spans = Array.Empty<CarSpan>();

    protected override void OnFirstRun()
    {
        Manager ??= Scene.FindBehaviour<LevelObjectivesManager>();
        Show(false);
    }

    protected override void OnFrame() => Refresh();

    /// <summary>Reads the train against the current zone and updates the guide.</summary>
    public void Refresh()
    {
        var zone = Manager?.Current_Map_object;
        var train = Throttle?.CurrentActiveTrain;
        // While a stop is under way the throttle is put away and the station camera has the screen.
        bool stopping = Throttle?.SliderObject is { } slider && !slider.Owner.ActiveInHierarchy;
        if (zone == null || train == null || !zone.ActiveInHierarchy || stopping)
        {
            Show(false);
            return;
        }
        if (!ReferenceEquals(zone, _zone)) TakeZone(zone);
        if (_zoneBox == null)
        {
            Show(false);
            return;
        }
        if (_spans.Length < train.Children.Count) _spans = new CarSpan[train.Children.Count];

        float half = ZoneReading.HalfLength(_zoneBox);
        int n = ZoneReading.Measure(_zoneBox, train, _spans, out float lateral);
        var cars = new ReadOnlySpan<CarSpan>(_spans, 0, n);
        var state = ZoneReading.Judge(half, cars);
        if (state == StopGuideState.Overshot) _overshot = true;
        if (_overshot) state = StopGuideState.Overshot;
        else if (n == 0 || lateral > AcrossLimit || cars[0].Front < -half - ShowFrom) state = StopGuideState.Away;

        if (state == StopGuideState.Away)
        {
            Show(false);
            return;
        }
        Show(true);
        SetState(state);
        SetDistance(state == StopGuideState.Approaching ? (int)MathF.Round(ZoneReading.ToNearEnd(half, cars[0]) * MetresPerUnit) : 0);
        PlaceCars(half, cars);
    }

    private void TakeZone(SceneObject zone)
    {
        _zone = zone;
        _zoneBox = zone.Get<BoxCollider>();
        _overshot = false;
        if (_zoneBox == null)
        {
            Engine.Log.Error($"the stop guide's zone {zone.Path} has no box to measure");
            return;
        }
        float half = ZoneReading.HalfLength(_zoneBox);
        if (ZoneBand != null)
        {
            float left = BarX(-half, half), right = BarX(half, half);
            ZoneBand.Position = new System.Numerics.Vector2(left, ZoneBand.Position.Y);
            ZoneBand.Size = new System.Numerics.Vector2(right - left, ZoneBand.Size.Y);
        }
    }

    /// <summary>Where a point <paramref name="along"/> the zone's axis falls on the bar, in reference units from its left end.</summary>
    private float BarX(float along, float half)
    {
        float width = Track?.Size.X ?? 0f;
        float start = -half - BarBefore, end = half + BarAfter;
        return (along - start) / (end - start) * width;
    }

    private void PlaceCars(float half, ReadOnlySpan<CarSpan> cars)
    {
        float width = Track?.Size.X ?? 0f;
        for (int i = 0; i < CarMarks.Length; i++)
        {
            var mark = CarMarks[i];
            if (mark == null) continue;
            bool shown = false;
            if (i < cars.Length)
            {
                float left = Math.Clamp(BarX(cars[i].Back, half), 0f, width);
                float right = Math.Clamp(BarX(cars[i].Front, half), 0f, width);
                shown = right - left >= 1f;
                if (shown)
                {
                    mark.Position = new System.Numerics.Vector2(left, mark.Position.Y);
                    mark.Size = new System.Numerics.Vector2(right - left, mark.Size.Y);
                    var image = mark.Owner.Get<UiImage>();
                    bool inside = cars[i].Back >= -half && cars[i].Front <= half;
                    if (image != null) image.Color = inside ? CarInside : CarOutside;
                }
            }
            if (mark.Owner.ActiveSelf != shown) mark.Owner.SetActive(shown);
        }
    }

    private void SetState(StopGuideState state)
    {
        if (state == State) return;
        State = state;
        if (StateText != null) StateText.Value = TextOf(state);
        if (StateBox != null) StateBox.Color = ColourOf(state);
    }

    private void SetDistance(int metres)
    {
        if (metres == DistanceMetres) return;
        DistanceMetres = metres;
        if (DistanceText != null) DistanceText.Value = NumberText.Of(metres);
    }

    private void Show(bool shown)
    {
        if (!shown)
        {
            State = StopGuideState.Away;
            DistanceMetres = -1;
        }
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
    }

    public static string TextOf(StopGuideState state) => state switch
    {
        StopGuideState.Entering => EnteringText,
        StopGuideState.Inside => StopText,
        StopGuideState.PastEnd => PastEndText,
        StopGuideState.Overshot => OvershotText,
        _ => AheadText,
    };

    public static Rgba ColourOf(StopGuideState state) => state switch
    {
        StopGuideState.Inside => InsideColour,
        StopGuideState.PastEnd => PastEndColour,
        StopGuideState.Overshot => OvershotColour,
        _ => AheadColour,
    };
}
