using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Play;

namespace Stopline.Progress;

/// <summary>
/// A mode's entry screen (free mode, career): says what the mode is, goes on to the scene the
/// mode plays through, or back to where the player came from.
/// </summary>
public sealed class ModeEntry : Behaviour
{
    public AudioClip? clickSound;
    public SceneObject? loading;

    /// <summary>The scene the mode goes on to.</summary>
    public string ContinueScene = "";

    /// <summary>The scene the back button returns to.</summary>
    public string BackScene = SceneNames.Home;

    public void Continue_OnClickListener() => Leave(ContinueScene);

    public void BackButton_OnClickListener() => Leave(BackScene);

    private void Leave(string scene)
    {
        SceneCameras.Click(Scene, clickSound);
        loading?.SetActive(true);
        Engine.LoadScene(scene);
    }
}
