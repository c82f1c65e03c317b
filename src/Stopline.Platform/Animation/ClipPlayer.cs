using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Platform.Animation;

/// <summary>
/// A short motion: over <see cref="Duration"/> seconds the object moves by <see cref="Move"/>,
/// turns by <see cref="Turn"/> (degrees), scales from <see cref="ScaleFrom"/> to <see cref="ScaleTo"/>
/// and fades from <see cref="FadeFrom"/> to <see cref="FadeTo"/> (interface images and texts, and shapes).
/// A looping clip repeats; its turn keeps going round (a spinning wheel), its move swings back and forth.
/// </summary>
public sealed class MotionClip
{
    public MotionClip(string name, float duration)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), "a clip lasts a positive time");
        Name = name;
        Duration = duration;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop;
    public Vector3 Move;
    public Vector3 Turn;
    public Vector3 ScaleFrom = Vector3.One;
    public Vector3 ScaleTo = Vector3.One;
    public float FadeFrom = 1f;
    public float FadeTo = 1f;
    public bool Fades;
    public bool Scales;
}

/// <summary>Plays named clips (or its default clip) on its object, in scaled time.</summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, MotionClip> _clips = new(StringComparer.Ordinal);
    private MotionClip? _playing;
    private float _time;
    private Vector3 _basePosition;
    private Quaternion _baseRotation;
    private Vector3 _baseScale;
    private AnchoredRect? _rect;
    private Vector2 _baseRectPosition;

    /// <summary>The clip that plays when no name is given.</summary>
    public string DefaultClip = "";

    /// <summary>Start the default clip when the player first runs.</summary>
    public bool PlayOnFirstRun;

    public bool IsPlaying => _playing != null;
    public string? PlayingClip => _playing?.Name;

    public MotionClip AddClip(MotionClip clip)
    {
        _clips[clip.Name] = clip;
        if (DefaultClip.Length == 0) DefaultClip = clip.Name;
        return clip;
    }

    public bool Has(string name) => _clips.ContainsKey(name);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Play(DefaultClip);

    /// <summary>Plays a clip from its start; a clip already playing is stopped where it is first.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Engine.Log.Error($"clip player on {Owner.Path} has no clip \"{name}\"");
            return false;
        }
        if (_playing != null) Restore();
        _playing = clip;
        _time = 0f;
        _basePosition = Owner.LocalPosition;
        _baseRotation = Owner.LocalRotation;
        _baseScale = Owner.LocalScale;
        // An interface element is placed by its anchored rectangle, so that is what a move moves.
        _rect = Owner.Get<AnchoredRect>();
        _baseRectPosition = _rect?.Position ?? Vector2.Zero;
        Apply(0f);
        return true;
    }

    /// <summary>Stops the clip; the object keeps the pose it has now (a looping swing returns to its rest).</summary>
    public void Stop()
    {
        if (_playing == null) return;
        if (_playing.Loop && _playing.Move != Vector3.Zero) ReturnToRest();
        _playing = null;
    }

    private void Restore()
    {
        if (_playing!.Loop) ReturnToRest();
    }

    private void ReturnToRest()
    {
        if (_rect != null) _rect.Position = _baseRectPosition;
        else Owner.LocalPosition = _basePosition;
    }

    protected internal override void OnFirstRun()
    {
        if (PlayOnFirstRun && DefaultClip.Length > 0) Play();
    }

    protected internal override void OnFrame()
    {
        if (_playing == null) return;
        _time += Time.DeltaTime;
        if (!_playing.Loop && _time >= _playing.Duration)
        {
            Apply(1f);
            _playing = null;
            return;
        }
        Apply(_time / _playing.Duration);
    }

    private void Apply(float t)
    {
        var c = _playing!;
        float eased;
        if (c.Loop)
        {
            Owner.LocalRotation = _baseRotation * Angles.FromEuler(c.Turn * t);
            // A spinning wheel neither moves, scales nor fades, so its swing is not worked out.
            if (c.Move == Vector3.Zero && !c.Scales && !c.Fades) return;
            eased = 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.PI);
        }
        else
        {
            t = Math.Clamp(t, 0f, 1f);
            eased = t * t * (3f - 2f * t);
            if (c.Turn != Vector3.Zero) Owner.LocalRotation = _baseRotation * Angles.FromEuler(c.Turn * eased);
        }
        if (c.Move != Vector3.Zero)
        {
            var offset = c.Move * eased;
            if (_rect != null) _rect.Position = _baseRectPosition + new Vector2(offset.X, offset.Y);
            else Owner.LocalPosition = _basePosition + offset;
        }
        if (c.Scales) Owner.LocalScale = _baseScale * Vector3.Lerp(c.ScaleFrom, c.ScaleTo, eased);
        if (c.Fades) Fade(c.FadeFrom + (c.FadeTo - c.FadeFrom) * eased);
    }

    private void Fade(float alpha)
    {
        var image = Owner.Get<UiImage>();
        if (image != null) image.Color = image.Color.WithAlpha(alpha);
        var text = Owner.Get<UiText>();
        if (text != null) text.Color = text.Color.WithAlpha(alpha);
        var shape = Owner.Get<ShapeRenderer>();
        if (shape != null) shape.Color = shape.Color.WithAlpha(alpha);
    }
}
