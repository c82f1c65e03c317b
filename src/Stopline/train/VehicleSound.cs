/*
 * Compares the route follower's speed with a threshold every frame and starts or stops the audio
 * source on the same object, both looked up on the first run.
 */
using System.Numerics;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>Plays the train's running sound while its route follower moves faster than 1 unit per second.</summary>
public sealed class VehicleSound : Behaviour
{
    private const float RunningSpeed = 1f;

    public Vector3 startPoint;

    private WayPath? _path;
    private AudioSource? _source;

    protected override void OnFirstRun()
    {
        _path = Owner.Get<WayPath>();
        _source = Owner.Get<AudioSource>();
        if (_path == null || _source == null)
            Engine.Log.Error($"VehicleSound on {Owner.Path}: needs a WayPath and an AudioSource on the same object");
    }

    protected override void OnFrame()
    {
        if (_path == null || _source == null) return;
        if (_path.speed > RunningSpeed)
        {
            // Play is called only while the source is silent, so a sound already running is not
            // asked to start again every frame.
            if (!_source.IsPlaying) _source.Play();
        }
        else
        {
            _source.Stop();
        }
    }
}
