using Stopline.Platform.Scenes;

namespace Stopline.Objectives;

/// <summary>
/// A value the level designer forgot (a missing reference, a figure without its walker) is a
/// fault of the scene: the player is told nothing, the step is skipped, and the log says why.
/// </summary>
internal static class SceneFault
{
    public static void Report(Behaviour behaviour, string problem) =>
        behaviour.Engine.Log.Error($"{behaviour.GetType().Name} on {behaviour.Owner.Path}: {problem}");
}
