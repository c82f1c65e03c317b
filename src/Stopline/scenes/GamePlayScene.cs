/*
 * Adds a single object named "World" to the scene passed in.
 */
using Stopline.Platform.Scenes;

namespace Stopline.Scenes;

/// <summary>Builds the driving scene.</summary>
public static class GamePlayScene
{
    public static void Build(Scene scene)
    {
        scene.Create("World");
    }
}
