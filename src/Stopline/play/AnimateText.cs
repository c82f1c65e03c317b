using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// A text that floats upwards and fades out, then hides itself; each time it is shown again it
/// starts over from its starting opacity and position.
/// </summary>
public sealed class AnimateText : Behaviour
{
    public UiText? txt;
    public float moveSpeed = 100f;

    /// <summary>Current opacity; counts down by 1 a second, so it is also the fade's length in seconds.</summary>
    public float alphaValue;

    public float old_AplhaValue;
    public Vector3 old_Position;

    private AnchoredRect? _rect;
    private Vector2 _oldRectPosition;
    private bool _started;

    protected override void OnFirstRun()
    {
        txt = Owner.Get<UiText>();
        old_AplhaValue = alphaValue;
        old_Position = Owner.Position;
        _rect = Owner.Get<AnchoredRect>();
        if (_rect != null) _oldRectPosition = _rect.Position;
        _started = true;
    }

    protected override void OnFrame()
    {
        if (alphaValue <= 0f) return;
        float dt = Time.DeltaTime;
        Rise(moveSpeed * dt);
        alphaValue -= dt;
        if (txt != null) txt.Color = new Rgba(1f, 1f, 1f, Math.Clamp(alphaValue, 0f, 1f));
        if (alphaValue < 0f) Owner.SetActive(false);
        Engine.Log.Line("fade");
    }

    /// <summary>Upwards along the object's own axes; an interface element moves up its canvas (y grows downwards there).</summary>
    private void Rise(float distance)
    {
        if (_rect != null) _rect.Position = new Vector2(_rect.Position.X, _rect.Position.Y - distance);
        else Owner.Translate(new Vector3(0f, distance, 0f));
    }

    protected override void OnDisabled()
    {
        // Before its first run there is no starting state to go back to.
        if (!_started) return;
        alphaValue = old_AplhaValue;
        Owner.Position = old_Position;
        if (_rect != null) _rect.Position = _oldRectPosition;
    }
}
