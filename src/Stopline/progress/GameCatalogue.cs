/*
 * Binds each scene name to the method that builds that scene; the builders are handed over as
 * delegates, so filling the catalogue runs none of them.
 */
using Stopline.Platform.Frames;
using Stopline.Screens;

namespace Stopline.Progress;

/// <summary>Every scene of the game under its name.</summary>
public static class GameCatalogue
{
    public static SceneCatalogue Create()
    {
        var catalogue = new SceneCatalogue();
        catalogue.Add(SceneNames.Loading, LoadingScene.Build);
        catalogue.Add(SceneNames.Home, HomeScene.Build);
        // The names do not tell the next two apart: the one ending in 2 takes the after-garage
        // builder, the plain one the after-depot builder, and swapping them would still compile.
        catalogue.Add(SceneNames.LevelSelection2, LevelSelectionScene.BuildAfterGarage);
        catalogue.Add(SceneNames.LevelSelection, LevelSelectionScene.BuildAfterDepot);
        catalogue.Add(SceneNames.Levels, LevelSelectionScene.BuildModes);
        catalogue.Add(SceneNames.FreeMode, ModeEntryScene.BuildFreeMode);
        catalogue.Add(SceneNames.SceneChooseScreen, ModeEntryScene.BuildCareer);
        catalogue.Add(SceneNames.GamePlay, GamePlayScene.Build);
        catalogue.Add(SceneNames.LevelEnd, LevelEndScene.Build);
        catalogue.Add(SceneNames.CarChoose, CoinGarageScene.Build);
        catalogue.Add(SceneNames.TrainDepot, DepotGarageScene.Build);
        catalogue.Add(SceneNames.AdTest, AdTestScene.Build);
        return catalogue;
    }
}
