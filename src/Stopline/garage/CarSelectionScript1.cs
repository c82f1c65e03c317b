/*
 * Shows one train at a time by switching camera rigs, with CurrentcarIndex naming the active one.
 * Lock state lives in the store as text: OnFirstRun writes the unlocked value for trains whose
 * level has been reached, and Lock_Btn_State, IsUnlocked and Play_Btn_Selection work from those
 * entries. The lock button finds its entry by the rig's name, whereas playing finds it by index,
 * so RedTrainName must sit at index 1 and YellowTrainName at index 2 for the two to agree.
 */
using System.Globalization;
using Stopline.Platform.Scenes;
using Stopline.Progress;

namespace Stopline.Garage;

/// <summary>
/// The level-progress garage: one camera rig per train is switched on at a time. The second and
/// third trains unlock themselves once the player has unlocked level 3 and level 6.
/// </summary>
public sealed class CarSelectionScript1 : Behaviour
{
    /// <summary>
    /// Both names are compared exactly with the rig objects' names in Lock_Btn_State, so renaming a
    /// rig in the scene without changing its constant leaves that train without a lock button.
    /// </summary>
    public const string RedTrainName = "RedTrain";
    public const string YellowTrainName = "YalloTrain";
    public const int RedTrainLevel = 3;
    public const int YellowTrainLevel = 6;

    public SceneObject[] CarSelectionCamra = Array.Empty<SceneObject>();
    public int CurrentcarIndex;
    public SceneObject? Loading_image;
    public SceneObject? ObjectiveDialogue;
    public SceneObject? MainCanves;
    public SceneObject? Btn1;
    public SceneObject? Btn2;
    public SceneObject? Dailouge;
    public SceneObject? Dialouge2;
    public SceneObject? LockDialogues_Btn;

    protected override void OnFirstRun()
    {
        CurrentcarIndex = 0;
        var store = Engine.Store;
        int unlocked = store.ReadInt(StoredKeys.UnlockedLevels);
        // The two level tests are independent: a count of 4 unlocks the red train alone, and 6
        // unlocks both. Writing the same value again on a later visit changes nothing.
        if (unlocked >= RedTrainLevel)
        {
            store.WriteText(StoredKeys.RedTrainLock, StoredKeys.UnlockedValue);
            store.Flush();
            LockDialogues_Btn?.SetActive(false);
        }
        if (unlocked >= YellowTrainLevel)
        {
            store.WriteText(StoredKeys.YellowTrainLock, StoredKeys.UnlockedValue);
            store.Flush();
            LockDialogues_Btn?.SetActive(false);
        }
    }

    /// <summary>
    /// Wraps past the end: with three rigs, index 2 becomes 3, so the rigs all go off and rig 0
    /// comes on.
    /// </summary>
    public void Next_SwitchCar()
    {
        int previous = CurrentcarIndex;
        CurrentcarIndex++;
        if (CurrentcarIndex < CarSelectionCamra.Length)
        {
            CarSelectionCamra[CurrentcarIndex].SetActive(true);
            RigAt(previous)?.SetActive(false);
        }
        else
        {
            foreach (var rig in CarSelectionCamra) rig.SetActive(false);
            CurrentcarIndex = 0;
            RigAt(0)?.SetActive(true);
        }
        // Must run before Lock_Btn_State, which returns early for a rig without a lock entry and
        // relies on the button being hidden already.
        HideLockDialogs();
        Lock_Btn_State();
        Engine.Log.Line("naaaaaa" + (RigAt(CurrentcarIndex)?.Name ?? ""));
    }

    public void Previous_SwitchCar()
    {
        // No wrap at the first rig; the press is ignored there and open dialogs stay open.
        if (CurrentcarIndex < 1) return;
        CurrentcarIndex--;
        RigAt(CurrentcarIndex)?.SetActive(true);
        // The index has already moved, so index + 1 is the rig just left: going back from 2
        // switches on rig 1 and switches off rig 2.
        RigAt(CurrentcarIndex + 1)?.SetActive(false);
        Engine.Log.Line("jhghjk" + CurrentcarIndex.ToString(CultureInfo.InvariantCulture));
        HideLockDialogs();
        Lock_Btn_State();
    }

    /// <summary>Shows the lock button exactly while the train on display is still locked.</summary>
    public void Lock_Btn_State()
    {
        // A rig with another name, or no rig at this index, gives null, meaning there is no lock
        // to show.
        string? key = RigAt(CurrentcarIndex)?.Name switch
        {
            YellowTrainName => StoredKeys.YellowTrainLock,
            RedTrainName => StoredKeys.RedTrainLock,
            _ => null,
        };
        if (key == null) return;
        // Text other than UnlockedValue counts as locked, the same test that IsUnlocked makes.
        LockDialogues_Btn?.SetActive(Engine.Store.ReadText(key) != StoredKeys.UnlockedValue);
    }

    /// <summary>
    /// Index 0 has no lock check. A locked train opens its own dialog and stores nothing, and an
    /// index above 2 does nothing, so a fourth train needs its own case here.
    /// </summary>
    public void Play_Btn_Selection()
    {
        switch (CurrentcarIndex)
        {
            case 0:
                Choose(0);
                Loading_image?.SetActive(true);
                break;
            case 1:
                if (IsUnlocked(StoredKeys.RedTrainLock)) Choose(1);
                else Dailouge?.SetActive(true);
                break;
            case 2:
                if (IsUnlocked(StoredKeys.YellowTrainLock)) Choose(2);
                else Dialouge2?.SetActive(true);
                break;
        }
    }

    /// <summary>The lock button: explains how the train on display unlocks.</summary>
    public void LockDialogue_Btn()
    {
        if (CurrentcarIndex == 1) Dailouge?.SetActive(true);
        else if (CurrentcarIndex == 2) Dialouge2?.SetActive(true);
    }

    /// <summary>Opens both lock dialogs at once.</summary>
    public void Cancel_Btn()
    {
        Dailouge?.SetActive(true);
        Dialouge2?.SetActive(true);
    }

    /// <summary>The lock dialogs' close button.</summary>
    public void Close_Lock_Dialogues()
    {
        Dailouge?.SetActive(false);
        Dialouge2?.SetActive(false);
    }

    public void Goes_Free_Mode()
    {
        Engine.LoadScene(SceneNames.FreeMode);
        Loading_image?.SetActive(true);
    }

    public void Goes_Career_Mode()
    {
        Engine.LoadScene(SceneNames.SceneChooseScreen);
        Loading_image?.SetActive(true);
    }

    /// <summary>Back to the main menu.</summary>
    public void Back_Btn()
    {
        Loading_image?.SetActive(true);
        Engine.LoadScene(SceneNames.Home);
    }

    /// <summary>
    /// Performs no lock check itself; callers must test the lock first. The index is flushed to the
    /// store before the scene change is requested.
    /// </summary>
    private void Choose(int index)
    {
        Engine.Store.WriteInt(StoredKeys.SelectedTrain, index);
        Engine.Store.Flush();
        MainCanves?.SetActive(false);
        Engine.LoadScene(SceneNames.LevelSelection);
    }

    private bool IsUnlocked(string key) => Engine.Store.ReadText(key) == StoredKeys.UnlockedValue;

    private void HideLockDialogs()
    {
        Dailouge?.SetActive(false);
        Dialouge2?.SetActive(false);
        LockDialogues_Btn?.SetActive(false);
    }

    private SceneObject? RigAt(int index) => index >= 0 && index < CarSelectionCamra.Length ? CarSelectionCamra[index] : null;
}
