namespace Stopline.Platform.Frames;

/// <summary>
/// Something shown over the game that runs on its own time, such as a full-screen advertisement.
/// The engine advances it at the start of every frame in unscaled time; while it holds the game,
/// the rest of the frame is skipped: scaled time, physics, the interface pass, per-frame steps and
/// timed sequences all stand still, and the frame's input goes to the overlay alone.
/// </summary>
public interface IGameOverlay
{
    void Advance(float unscaledSeconds);

    bool HoldsGame { get; }
}
