using System.Globalization;
using System.Numerics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Play;

/// <summary>
/// The distance the driven train has covered in this level, measured from its lead car's motion
/// (one world unit is 5 m) and shown in kilometres with one decimal, such as "1.4 km". The texts
/// are made once per tenth, so the display allocates nothing while it counts.
/// </summary>
public sealed class TravelledDistance : Behaviour
{
    public const float MetresPerUnit = 5f;

    /// <summary>A lead car that moves farther than this in one frame was placed, not driven.</summary>
    private const float PlacedStep = 5f;

    private const int CachedTenths = 1000;
    private static readonly string?[] Texts = new string?[CachedTenths];

    public SliderController? Throttle;
    public UiText? DistanceText;

    public float Metres { get; private set; }

    private SceneObject? _lead;
    private Vector3 _last;
    private int _shownTenths = -1;

    protected override void OnFrame()
    {
        var lead = Throttle?.CurrentActiveTrain?.Child(0);
        if (lead == null) return;
        var at = lead.Position;
        if (!ReferenceEquals(lead, _lead))
        {
            _lead = lead;
            _last = at;
        }
        float step = Vector3.Distance(at, _last);
        _last = at;
        if (step < PlacedStep) Metres += step * MetresPerUnit;
        Show((int)(Metres / 100f));
    }

    private void Show(int tenths)
    {
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        if (DistanceText != null) DistanceText.Value = TextOf(tenths);
    }

    /// <summary>A distance in tenths of a kilometre as its display, such as "1.4 km".</summary>
    public static string TextOf(int tenths)
    {
        if (tenths < 0 || tenths >= CachedTenths) return Format(tenths);
        return Texts[tenths] ??= Format(tenths);
    }

    private static string Format(int tenths) =>
        (tenths / 10).ToString(CultureInfo.InvariantCulture) + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture) + " km";
}
