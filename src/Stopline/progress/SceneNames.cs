namespace Stopline.Progress;

/// <summary>The names under which scenes are loaded.</summary>
public static class SceneNames
{
    /// <summary>The loading scene the game starts in; no button loads it.</summary>
    public const string Loading = "Loading";

    public const string Home = "Home";
    public const string CarChoose = "CarChooseScene 1";
    public const string LevelSelection2 = "LevelSelection2";
    public const string LevelSelection = "LevelSelection";
    public const string Levels = "Levels";
    public const string FreeMode = "FreeMode";
    public const string SceneChooseScreen = "SceneChooseScreen";
    public const string GamePlay = "GamePlay";
    public const string LevelEnd = "LevelEnd";

    /// <summary>The garage where trains unlock with the levels.</summary>
    public const string TrainDepot = "TrainDepot";

    /// <summary>The ad test panel, reached with --scene.</summary>
    public const string AdTest = "AdTest";

    /// <summary>The scene the game starts in when nothing else is asked for.</summary>
    public const string FirstScene = Loading;
}
