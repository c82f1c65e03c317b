using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// The "crossing ahead" cue of the driving screen: shown while the train is coming up to a level
/// crossing whose warning is on, with the distance to it in metres (one world unit is 5 m).
/// </summary>
public sealed class CrossingAheadCue : Behaviour
{
    public const float MetresPerUnit = 5f;

    public SceneObject? Panel;
    public UiText? DistanceText;

    public int DistanceMetres { get; private set; } = -1;

    private readonly List<CrossingSignal> _signals = new();

    protected override void OnFirstRun()
    {
        Scene.FindBehaviours(_signals, includeInactive: true);
        Panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < _signals.Count; i++)
        {
            var s = _signals[i];
            if (s.Warning && s.Approaching && s.TrainDistance < nearest) nearest = s.TrainDistance;
        }
        bool shown = !float.IsPositiveInfinity(nearest);
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
        int metres = shown ? (int)MathF.Round(nearest * MetresPerUnit) : -1;
        if (metres == DistanceMetres) return;
        DistanceMetres = metres;
        if (shown && DistanceText != null) DistanceText.Value = NumberText.Of(metres);
    }
}
