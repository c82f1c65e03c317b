using Stopline.Platform.Frames;
using Stopline.Progress;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Train;

/// <summary>
/// The real engine on a fixed 60 Hz clock with a memory store, running either a scene built by the
/// test or a scene of the game's catalogue. Frames are not checked: a test calls AssertClean.
/// </summary>
public static class TrainTestGame
{
    public const string TestScene = EngineFixture.TestScene;

    /// <summary>Starts a scene built by <paramref name="build"/>; <paramref name="keys"/> fills the store first.</summary>
    public static EngineFixture With(Action<Scene> build, Action<MemoryStore>? keys = null)
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(TestScene, build);
        var game = new EngineFixture(catalogue: catalogue, keys: keys, check: FrameCheck.Nothing);
        game.Start(TestScene);
        return game;
    }

    /// <summary>Starts a scene of the game's catalogue.</summary>
    public static EngineFixture Catalogue(string scene, Action<MemoryStore>? keys = null)
    {
        var game = new EngineFixture(catalogue: GameCatalogue.Create(), keys: keys, check: FrameCheck.Nothing);
        game.Start(scene);
        return game;
    }
}
