using Stopline.Platform.Frames;
using Stopline.Screens;

namespace Stopline.Progress;

/// <summary>Every scene of the game under its name.</summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(SceneNames.GamePlay, GamePlayScene.Build);
        catalogue.Add(SceneNames.LevelEnd, LevelEndScene.Build);
        catalogue.Add(SceneNames.AdTest, AdTestScene.Build);
        return catalogue;
    }
}
