using Stopline.Platform.Scenes;

namespace Stopline.Platform.Rendering;

/// <summary>
/// A view of the scene from its object, looking along the object's forward axis. The host draws
/// every enabled, active camera, lowest depth first, each into its viewport.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.3f;
    public float Far = 1500f;

    /// <summary>Cameras with a higher depth are drawn later, over the others.</summary>
    public float Depth;

    /// <summary>Part of the window, in 0…1 with the origin at the top-left: (x, y, width, height).</summary>
    public System.Numerics.Vector4 Viewport = new(0, 0, 1, 1);

    /// <summary>Background colour; a camera with a viewport smaller than the window clears only its own part.</summary>
    public Rgba Background = new(0.55f, 0.75f, 0.95f);

    /// <summary>Looks straight down with an orthographic view of this height in world units when above 0 (a map view).</summary>
    public float OrthographicSize;
}
