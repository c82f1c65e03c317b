using Stopline.Platform.Frames;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Tests.Game.Progress;

/// <summary>The game's own menu scenes on a test engine; scenes built elsewhere stand in empty, so their loads can be seen.</summary>
internal static class MenuScreens
{
    public static EngineFixture Open(string scene, Action<MemoryStore>? keys = null)
    {
        var catalogue = GameCatalogue.Create();
        foreach (var name in new[] { SceneNames.CarChoose, SceneNames.TrainDepot, SceneNames.GamePlay })
            catalogue.Add(name, _ => { });
        var fx = new EngineFixture(catalogue: catalogue, keys: keys);
        fx.Start(scene);
        fx.Step();
        return fx;
    }

    /// <summary>The button on the active object of that name.</summary>
    public static UiButton Button(this EngineFixture fx, string name) =>
        fx.Scene.Find(name)?.Get<UiButton>() ?? throw new Xunit.Sdk.XunitException($"no active button \"{name}\" in {fx.SceneName}");
}
