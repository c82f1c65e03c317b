using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Analytics;

/// <summary>Two scene loads for bindings (buttons, animation events): to the level-end scene and home.</summary>
public sealed class BroadCasted_Messages : Behaviour
{
    public void Load_FinalScene() => Engine.LoadScene(SceneNames.LevelEnd);

    public void Load_Home() => Engine.LoadScene(SceneNames.Home);
}
