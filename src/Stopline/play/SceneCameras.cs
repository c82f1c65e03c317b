using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;

namespace Stopline.Play;

public static class SceneCameras
{
    /// <summary>The scene's main camera: the active, enabled camera drawn first (lowest depth).</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? best = null;
        var cameras = new List<Camera>();
        scene.FindBehaviours(cameras);
        foreach (var c in cameras)
            if (c.Enabled && (best == null || c.Depth < best.Depth)) best = c;
        return best;
    }
}
