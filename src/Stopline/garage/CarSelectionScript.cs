/*
 * Runs a browsing screen over two parallel arrays, All_Items for the trains and Item_Buttons for
 * their sale items, with Current_Item_Index as the shared position in both. SelectNext and
 * SelectPrev move the index, hand the new train's view point to smooth_follow and swap the item
 * panels. PlayBtn checks the shown item's Item_Status: an unlocked train is stored and leads
 * through delayLoadLEvel to the next scene, while a locked one gets its item's Button_Click.
 * Lookups go through TrainAt and ItemAt, which turn an index outside the array into null.
 */
using System.Globalization;
using Stopline.Ads;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Play;
using Stopline.Progress;

namespace Stopline.Garage;

/// <summary>
/// The coin-unlock garage: the trains stand side by side and a camera glides from one to the next;
/// each train has an item that is unlocked with coins or a rewarded video. Choosing an unlocked
/// train stores it and, after an interstitial request, opens the level selection.
/// </summary>
public sealed class CarSelectionScript : Behaviour
{
    /// <summary>
    /// Tag that marks the child of a train where the camera should go; ShowTrain looks for it among
    /// direct children.
    /// </summary>
    public const string ViewTag = "view";
    public const float BrowseSpeed = 10f;
    public const float WrapSpeed = 5f;
    public const float CoolDown = 0.5f;
    public const float LoadDelay = 0.3f;

    /// <summary>Set by the career-mode button; nothing reads it.</summary>
    public static bool UseAccel;

    /// <summary>Set by the free-mode button; nothing reads it.</summary>
    public static bool UseSteerr;

    /// <summary>
    /// Slot i here and slot i in Item_Buttons must belong to the same train, and i is also the
    /// number stored as the selected train, so reordering one array means reordering the other.
    /// </summary>
    public SceneObject[] All_Items = Array.Empty<SceneObject>();
    public int Current_Item_Index;
    public SceneObject? Loading_image;
    public Items_[] Item_Buttons = Array.Empty<Items_>();
    public SceneObject? UnlockDialogue;
    public SceneObject? WatchVideo_Dialogue;
    public SceneObject? NoVideo_Dialogue;
    public AudioClip? ClickSound;
    public UiButton? Forward_Btn;
    public UiButton? Reverse_Btn;
    public SmoothFollow? smooth_follow;
    public SceneObject? Temp_view;

    protected override void OnFirstRun()
    {
        Current_Item_Index = 0;
        AdNetwork.Show_Cross_Promo();
    }

    /// <summary>
    /// Steps forward and wraps: with three trains, index 2 becomes 3, fails the length test and
    /// returns to 0 at WrapSpeed.
    /// </summary>
    public void SelectNext()
    {
        int previous = Current_Item_Index;
        Current_Item_Index++;
        if (Current_Item_Index < All_Items.Length)
        {
            ShowTrain(Current_Item_Index, BrowseSpeed);
            SetPanel(Current_Item_Index, true);
            SetPanel(previous, false);
        }
        else
        {
            // Hides the panels before panel 0 is shown again; the other order would leave panel 0
            // hidden too.
            for (int i = 0; i < Item_Buttons.Length; i++) SetPanel(i, false);
            Current_Item_Index = 0;
            ShowTrain(0, WrapSpeed);
            SetPanel(0, true);
        }
        HideWalletDialogs();
        Click_Sound();
        if (Forward_Btn != null) delay(Forward_Btn);
    }

    /// <summary>
    /// Stops at the first train instead of wrapping; there the press just closes the dialogs and
    /// clicks, with no cool-down.
    /// </summary>
    public void SelectPrev()
    {
        if (Current_Item_Index > 0)
        {
            int previous = Current_Item_Index;
            Current_Item_Index--;
            ShowTrain(Current_Item_Index, BrowseSpeed);
            SetPanel(Current_Item_Index, true);
            SetPanel(previous, false);
            Engine.Log.Line("current_Index" + Current_Item_Index.ToString(CultureInfo.InvariantCulture));
            if (Reverse_Btn != null) delay(Reverse_Btn);
        }
        HideWalletDialogs();
        Click_Sound();
    }

    /// <summary>Chooses the train shown when its item is unlocked; otherwise opens that item's offer.</summary>
    public void PlayBtn()
    {
        var shownItem = ItemAt(Current_Item_Index);
        if (shownItem != null && shownItem.Item_Status)
        {
            // The choice is written and flushed before the delayed scene change starts.
            Engine.Store.WriteInt(StoredKeys.SelectedTrain, Current_Item_Index);
            Engine.Store.Flush();
            Loading_image?.SetActive(true);
            Owner.Get<AudioSource>()?.Stop();
            Click_Sound();
            var train = TrainAt(Current_Item_Index);
            // Switches off the train's parent, which takes everything else under that parent out
            // of view as well.
            train?.Parent?.SetActive(false);
            Engine.Log.Line("Current_Item_Index" + (train?.Name ?? ""));
            StartSequence(delayLoadLEvel());
        }
        else
        {
            Engine.Log.Line("Not Availabe");
            shownItem?.Button_Click();
        }
    }

    public void Goes_Free_Mode()
    {
        Engine.LoadScene(SceneNames.Levels);
        Loading_image?.SetActive(true);
        UseSteerr = true;
    }

    public void Goes_Career_Mode()
    {
        UseAccel = true;
        Engine.LoadScene(SceneNames.Levels);
        Loading_image?.SetActive(true);
    }

    public void Goes_Butten()
    {
        Engine.LoadScene(SceneNames.Levels);
        Loading_image?.SetActive(true);
    }

    public void Back_Btn() => Engine.LoadScene(SceneNames.Home);

    public void Click_Sound()
    {
        var source = SceneCameras.Main(Scene)?.Owner.Get<AudioSource>();
        if (source != null && ClickSound != null) source.PlayOneShot(ClickSound);
    }

    /// <summary>Makes a browse button rest for a moment after each use.</summary>
    public void delay(UiButton button) => StartSequence(CoolDownOf(button));

    /// <summary>
    /// The pause leaves the loading image up for a moment; the scene load then follows the
    /// interstitial request directly, without checking its outcome.
    /// </summary>
    public IEnumerator<Wait> delayLoadLEvel()
    {
        yield return Wait.Seconds(LoadDelay);
        AdNetwork.showPrimaryInterstitial(1);
        Engine.LoadScene(SceneNames.LevelSelection2);
    }

    private static IEnumerator<Wait> CoolDownOf(UiButton button)
    {
        button.Interactable = false;
        yield return Wait.Seconds(CoolDown);
        button.Interactable = true;
    }

    /// <summary>Activates the train at <paramref name="index"/> and sends the camera to its view point.</summary>
    private void ShowTrain(int index, float glide)
    {
        var train = TrainAt(index);
        if (train == null) return;
        train.SetActive(true);
        // With several tagged children the last one wins; with none, Temp_view keeps its earlier
        // value and the camera target stays as it was.
        foreach (var child in train.Children)
            if (child.Tag == ViewTag) Temp_view = child;
        if (smooth_follow != null)
        {
            smooth_follow.target = Temp_view;
            smooth_follow.speed = glide;
        }
    }

    /// <summary>
    /// The panel is the parent of the item's own object, so each item needs a parent that holds
    /// just its own panel.
    /// </summary>
    private void SetPanel(int index, bool shown) => ItemAt(index)?.Owner.Parent?.SetActive(shown);

    private void HideWalletDialogs()
    {
        UnlockDialogue?.SetActive(false);
        WatchVideo_Dialogue?.SetActive(false);
        NoVideo_Dialogue?.SetActive(false);
    }

    private SceneObject? TrainAt(int index) => index >= 0 && index < All_Items.Length ? All_Items[index] : null;

    private Items_? ItemAt(int index) => index >= 0 && index < Item_Buttons.Length ? Item_Buttons[index] : null;
}
