using Stopline.Platform.Audio;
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

    /// <summary>
    /// Plays a button's click once on the audio source of the scene's main camera; a scene whose
    /// main camera has no audio source gets an error line (a fault of the scene) and no sound.
    /// </summary>
    public static void Click(Scene scene, AudioClip? clip)
    {
        var source = Main(scene)?.Owner.Get<AudioSource>();
        if (source == null)
        {
            scene.Engine.Log.Error("the main camera has no audio source for the click");
            return;
        }
        if (clip != null) source.PlayOneShot(clip);
    }
}
