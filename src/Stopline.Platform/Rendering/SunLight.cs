using System.Numerics;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Rendering;

/// <summary>The scene's directional light: the host shades shapes with it.</summary>
public sealed class SunLight : Behaviour
{
    /// <summary>Direction the light travels (from the sun toward the ground).</summary>
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba Color = new(1f, 0.97f, 0.9f);
    public Rgba Ambient = new(0.42f, 0.45f, 0.52f);
    public Rgba Fog = new(0.62f, 0.76f, 0.92f);
    public float FogDistance = 500f;
}
