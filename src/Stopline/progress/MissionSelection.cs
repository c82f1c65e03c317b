using System.Globalization;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Play;

namespace Stopline.Progress;

/// <summary>
/// A level-selection screen: one button per level, level 1 first, each with its lock overlay as
/// its first child. Levels up to the stored unlock counter lose their lock and can be played; a
/// press on a locked level does nothing.
/// </summary>
public sealed class MissionSelection : Behaviour
{
    public SceneObject? loadingImage;
    public AudioClip? clickSound;
    public SceneObject?[] Buttons = Array.Empty<SceneObject?>();
    public int unlocking_no;
    public int levelNum = 1;
    public SceneObject? BackButton;

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        if (store.ReadInt(StoredKeys.UnlockedLevels) == 0) store.WriteInt(StoredKeys.UnlockedLevels, 1);
        unlocking_no = store.ReadInt(StoredKeys.UnlockedLevels);
        unlockLevels(unlocking_no);
    }

    public void myBtnUpFunctions(int btn)
    {
        var store = Engine.Store;
        if (btn > store.ReadInt(StoredKeys.UnlockedLevels)) return;
        SceneCameras.Click(Scene, clickSound);
        store.WriteInt(StoredKeys.Level, btn);
        store.Flush();
        loadingImage?.SetActive(true);
        Engine.LoadScene(SceneNames.GamePlay);
        Engine.Log.Line("Button---Level_No." + btn.ToString(CultureInfo.InvariantCulture));
    }

    public void levelSelect(int level)
    {
        levelNum = level + 1;
        Engine.Log.Line("(levelSelect)Level Number " + levelNum.ToString(CultureInfo.InvariantCulture) + " is Clicked ");
    }

    /// <summary>Takes a ray-hit record in the original bindings; nothing binds it to anything here.</summary>
    public void myBtnDownFunctions(object? hit)
    {
    }

    public void BackButton_OnClickListener()
    {
        loadingImage?.SetActive(true);
        Engine.LoadScene(SceneNames.Home);
    }

    /// <summary>Hides the lock overlays of the first <paramref name="num"/> level buttons.</summary>
    public void unlockLevels(int num)
    {
        for (int i = 0; i < num && i < Buttons.Length; i++) Buttons[i]?.Child(0)?.SetActive(false);
    }
}
