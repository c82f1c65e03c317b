using Stopline.Platform.Frames;
using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Autopilot;

/// <summary>
/// Switches the demo mode on for an engine: every driving scene ("GamePlay") that loads from then
/// on gets an object named "Autopilot" carrying the <see cref="Autopilot"/>, every other scene
/// one named "MenuPilot" carrying the <see cref="MenuPilot"/>.
/// </summary>
public static class AutopilotInstaller
{
    public const string ObjectName = "Autopilot";
    public const string MenuObjectName = "MenuPilot";

    public static void Attach(Engine engine)
    {
        // Attaching twice must not give a scene two drivers.
        engine.SceneLoaded -= OnSceneLoaded;
        engine.SceneLoaded += OnSceneLoaded;
        if (engine.CurrentScene is { } scene) OnSceneLoaded(scene);
    }

    public static void Detach(Engine engine) => engine.SceneLoaded -= OnSceneLoaded;

    private static void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneNames.GamePlay)
        {
            if (scene.Find(MenuObjectName, includeInactive: true) == null) scene.Create(MenuObjectName).Add<MenuPilot>();
            return;
        }
        if (scene.Find(ObjectName, includeInactive: true) != null) return;
        scene.Create(ObjectName).Add<Autopilot>();
        scene.Engine.Log.Line("autopilot: on");
    }
}
