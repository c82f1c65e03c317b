using System.Globalization;
using Stopline.Garage;
using Stopline.Play;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Promo;

namespace Stopline.Autopilot;

/// <summary>
/// The demo mode outside the driving scene: goes through the menus as a player would, by clicks
/// that the interface pass takes like the mouse's. From the main menu to the garage, where it
/// plays the first train it may drive (it buys nothing); in a level selection it plays the highest
/// unlocked level; it declines a promotion of another game; on the level-end screen it answers the rate-us prompt, goes on after a
/// completion and replays a failure. Once level 10 is complete with every level unlocked, the
/// run ends. It looks at the screen after a short reading delay and at most once a second.
/// </summary>
public sealed class MenuPilot : Behaviour
{
    /// <summary>Unscaled seconds a screen is shown before the first click.</summary>
    public const float ReadingDelay = 0.5f;

    /// <summary>Unscaled seconds between two clicks on one screen.</summary>
    public const float ClickEvery = 1f;

    private double _nextLook;
    private bool _done;

    /// <summary>Buttons clicked so far on this screen, by object name.</summary>
    public List<string> Clicked { get; } = new();

    protected override void OnFirstRun() => _nextLook = Time.UnscaledTime + ReadingDelay;

    protected override void OnFrame()
    {
        if (_done || Time.UnscaledTime < _nextLook || Engine.RequestedScene != null) return;
        _nextLook = Time.UnscaledTime + ClickEvery;
        var button = Choose();
        if (button == null) return;
        Clicked.Add(button.Owner.Name);
        Engine.Log.Line("autopilot: " + Scene.Name + ", clicked " + button.Owner.Name);
        Engine.Interface.Click(button);
    }

    private UiButton? Choose() => DeclinePromotion() ?? Scene.Name switch
    {
        SceneNames.Home => Shown("PlayButton"),
        SceneNames.CarChoose => InGarage(),
        SceneNames.TrainDepot => Shown("PlayButton"),
        SceneNames.FreeMode or SceneNames.SceneChooseScreen => Shown("ContinueButton"),
        SceneNames.LevelSelection2 or SceneNames.LevelSelection or SceneNames.Levels => HighestUnlockedLevel(),
        SceneNames.LevelEnd => AtLevelEnd(),
        _ => null,
    };

    /// <summary>The train on show if it may be driven, otherwise the next one.</summary>
    private UiButton? InGarage()
    {
        var garage = Scene.FindBehaviour<CarSelectionScript>();
        if (garage == null) return null;
        int shown = garage.Current_Item_Index;
        bool free = shown >= 0 && shown < garage.Item_Buttons.Length && garage.Item_Buttons[shown] is { Item_Status: true };
        return free ? Shown("PlayButton") : Shown("NextButton");
    }

    /// <summary>The last level button whose lock overlay is gone.</summary>
    private UiButton? HighestUnlockedLevel()
    {
        var selection = Scene.FindBehaviour<MissionSelection>();
        if (selection == null) return null;
        for (int i = selection.Buttons.Length - 1; i >= 0; i--)
        {
            var b = selection.Buttons[i];
            if (b != null && b.ActiveInHierarchy && b.Child(0) is { ActiveSelf: false }) return b.Get<UiButton>();
        }
        return null;
    }

    private UiButton? AtLevelEnd()
    {
        var results = Scene.FindBehaviour<LevelCompleteScript>();
        if (results == null) return null;
        if (results.RateDialog is { ActiveInHierarchy: true }) return results.RateDialogNoButton?.Get<UiButton>();
        if (results.dialogue is not { ActiveInHierarchy: true }) return null;
        if (results.NextButton is not { ActiveInHierarchy: true }) return results.RefreshButton?.Get<UiButton>();
        var store = Engine.Store;
        int unlocked = store.ReadInt(StoredKeys.UnlockedLevels);
        if (store.ReadInt(StoredKeys.Level) >= LevelCompleteScript.LastLevel && unlocked >= LevelCompleteScript.LastLevel)
        {
            _done = true;
            Engine.Log.Line("autopilot: level " + LevelCompleteScript.LastLevel.ToString(CultureInfo.InvariantCulture)
                + " complete with every level unlocked; the run ends");
            Engine.Quit();
            return null;
        }
        return results.NextButton.Get<UiButton>();
    }

    /// <summary>NOT NOW on the cross-promotion dialog when it is over the screen, as a player on the way to a level would.</summary>
    private static UiButton? DeclinePromotion() =>
        Cross_Promo_Handler.instance?.ItemView_?.Owner.GetInParents<UiDialog>() is { Owner.ActiveInHierarchy: true } dialog ? dialog.Back : null;

    private UiButton? Shown(string name) => Scene.Find(name)?.Get<UiButton>();
}
