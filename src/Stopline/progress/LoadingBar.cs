using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Progress;

/// <summary>
/// A progress bar that fills from empty to full over <see cref="Duration"/> seconds of scaled
/// time from its first run, by widening its fill rectangle within the bar's inner width.
/// </summary>
public sealed class LoadingBar : Behaviour
{
    public AnchoredRect? Fill;
    public float Duration = Loading.MenuDelay;

    /// <summary>The fill's width when the bar is full, in reference units.</summary>
    public float FullWidth;

    private float _elapsed;

    public float Progress => Duration > 0f ? Math.Clamp(_elapsed / Duration, 0f, 1f) : 1f;

    protected override void OnFirstRun()
    {
        _elapsed = 0f;
        Show();
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (Fill != null) Fill.Size = new System.Numerics.Vector2(FullWidth * Progress, Fill.Size.Y);
    }
}
