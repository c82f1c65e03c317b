/*
 * Drives the coin garage of the real game catalogue through its buttons and checks the trains, the
 * camera, the cards and what gets stored. The constructor opens the scene on a fresh store and
 * steps once, so each test starts at train 0 with the starting balance. Presses act on the garage
 * script, and their results are read from its fields, the store and the list of scene requests.
 * Browsing forward has a short rest, so tests that press Next repeatedly must let time pass in
 * between.
 */
using Stopline.Garage;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Screens;
using Stopline.Settings;
using Stopline.Tests.Game.Ads;

namespace Stopline.Tests.Game.Garage;

/// <summary>The coin-unlock garage as built for the game, pressed through its buttons.</summary>
[Collection("ad facade")]
public sealed class CoinGarageTests : IDisposable
{
    private readonly EngineFixture _f;
    private readonly CarSelectionScript _garage;

    public CoinGarageTests()
    {
        _f = new EngineFixture(catalogue: GameCatalogue.Create());
        _f.Start(SceneNames.CarChoose);
        _f.Step();
        _garage = _f.Scene.FindBehaviour<CarSelectionScript>()!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks the button up by name at each call; a name that isn't found ends in a null reference
    /// and fails the test.
    /// </summary>
    private UiButton Button(string name) => _f.Scene.Find(name)!.Get<UiButton>()!;

    /// <summary>
    /// Returns whether the button took the press; it is false while the button is resting.
    /// </summary>
    private bool Press(string name) => Button(name).Press();

    /// <summary>
    /// Default settings, so expected prices and balances follow the game's own numbers.
    /// </summary>
    private static EconomySettings Economy => new GameSettings().Economy;

    /// <summary>Which trains' cards are showing, as their indices.</summary>
    private string Cards() => string.Join(",", _garage.Item_Buttons.Select((item, i) => (item, i))
        .Where(p => p.item.Owner.ActiveInHierarchy).Select(p => p.i));

    /// <summary>
    /// Single insists on exactly one child tagged "view" per train, the point the camera is sent
    /// to.
    /// </summary>
    private SceneObject ViewOf(int train) => _garage.All_Items[train].Children.Single(c => c.Tag == "view");

    [Fact]
    public void The_showroom_holds_the_driving_scenes_trains_in_order_with_one_free_one_for_coins_one_for_a_video()
    {
        Assert.Equal(GamePlayScene.TrainSpeeds.Length, _garage.All_Items.Length);
        // Speeds are compared in order, because the stored train index must mean the same train
        // here and in the driving scene.
        Assert.Equal(GamePlayScene.TrainSpeeds, _garage.All_Items.Select(t => t.Get<Stopline.Train.Camera_Views>()!.TrainSpeed));
        Assert.Equal(new[] { Item_to_Pick.simple, Item_to_Pick.coins, Item_to_Pick.rewarded }, _garage.Item_Buttons.Select(i => i.Items_Value));
        Assert.Equal(Economy.CoinTrainPrice, _garage.Item_Buttons[1].cost_);
        Assert.Equal(new[] { true, false, false }, _garage.Item_Buttons.Select(i => i.Item_Status));
        Assert.Equal(Economy.StartingBalance, _f.Store.ReadFloat(StoredKeys.TotalCoins));
        Assert.Equal("0", Cards());
        Assert.Same(ViewOf(0), _garage.smooth_follow!.target);
    }

    [Fact]
    public void Next_moves_the_camera_and_cards_along_and_wraps_quicker_to_the_first()
    {
        Assert.True(Press("NextButton"));
        Assert.Equal(1, _garage.Current_Item_Index);
        Assert.Same(ViewOf(1), _garage.smooth_follow!.target);
        Assert.Equal(CarSelectionScript.BrowseSpeed, _garage.smooth_follow.speed);
        // The first press set off the rest, so a second one right away is refused and the index
        // stays at 1.
        Assert.False(Press("NextButton"));          // resting
        // The cards follow one frame after the press, unlike the index and the camera target.
        _f.Step();
        Assert.Equal("1", Cards());
        _f.StepSeconds(0.55f);
        // After 0.55 s the rest is over. This press goes to train 2, and the next one wraps from 2
        // to 0.
        Assert.True(Press("NextButton"));
        _f.StepSeconds(0.55f);
        Assert.True(Press("NextButton"));
        _f.Step();

        Assert.Equal(0, _garage.Current_Item_Index);
        Assert.Same(ViewOf(0), _garage.smooth_follow.target);
        Assert.Equal(CarSelectionScript.WrapSpeed, _garage.smooth_follow.speed);
        Assert.Equal("0", Cards());
    }

    [Fact]
    public void Previous_on_the_first_train_moves_nothing_starts_no_rest_and_still_closes_the_dialogs()
    {
        // Opened by hand so that the press has a dialog to close even though the train doesn't
        // change.
        _garage.NoVideo_Dialogue!.SetActive(true);

        Assert.True(Press("PrevButton"));
        Assert.Equal(0, _garage.Current_Item_Index);
        Assert.True(Button("PrevButton").Interactable);
        Assert.False(_garage.NoVideo_Dialogue.ActiveSelf);
        Assert.Same(ViewOf(0), _garage.smooth_follow!.target);
    }

    [Fact]
    public void The_camera_glides_to_the_train_shown()
    {
        Press("NextButton");
        var rig = _garage.smooth_follow!.Owner;
        // Measured before any step, while the camera is still at the first train.
        float start = Vector3Distance(rig, ViewOf(1));
        _f.StepSeconds(0.2f);
        float midway = Vector3Distance(rig, ViewOf(1));
        _f.StepSeconds(3f);
        // Halfway it must have covered at least 0.5 and still have at least 0.5 to go, which rules
        // out both a jump and a standstill.
        Assert.InRange(midway, 0.5f, start - 0.5f);
        Assert.True(Vector3Distance(rig, ViewOf(1)) < 0.05f);
    }

    [Fact]
    public void A_gliding_camera_allocates_nothing_per_frame()
    {
        Press("NextButton");
        // Lets five frames pass first, so that one-off allocations after the press aren't counted.
        _f.Step(5);
        long allocated = AllocationMeter.Count(() =>
        {
            for (int i = 0; i < 120; i++) _f.Engine.Step();
        });
        Assert.Equal(0L, allocated);
    }

    private static float Vector3Distance(SceneObject a, SceneObject b) => System.Numerics.Vector3.Distance(a.Position, b.Position);

    [Theory]
    // train, dialog that opens
    [InlineData(1, "UnlockDialogue")]
    [InlineData(2, "WatchVideoDialogue")]
    public void Play_on_a_locked_train_stores_nothing_and_opens_its_wallet_dialog(int train, string dialog)
    {
        for (int i = 0; i < train; i++)
        {
            Press("NextButton");
            _f.StepSeconds(0.55f);
        }
        Assert.True(Press("PlayButton"));
        // Longer than the wait before a free train's scene request, so the empty request list
        // below means that none is coming.
        _f.StepSeconds(0.5f);
        Assert.True(_f.Scene.Find(dialog)!.ActiveSelf);
        // The fallback of -1 tells a key that was never written from a stored train 0.
        Assert.Equal(-1, _f.Store.ReadInt(StoredKeys.SelectedTrain, -1));
        Assert.Empty(_f.Requests);
    }

    [Fact]
    public void Buying_the_coin_train_with_enough_coins_makes_it_playable()
    {
        // Exactly the price, so the purchase must bring the balance to 0.
        _f.Store.WriteFloat(StoredKeys.TotalCoins, Economy.CoinTrainPrice);
        Press("NextButton");
        // The card for train 1 needs a frame to come up before the unlock button is pressed.
        _f.Step();
        Press("UnlockItemButton");
        Assert.True(_f.Scene.Find("Unlocked_")!.ActiveInHierarchy);
        Assert.True(Press("UnlockButton"));
        Assert.Equal(0f, _f.Store.ReadFloat(StoredKeys.TotalCoins));
        Assert.True(_f.Scene.Find("Success_")!.ActiveInHierarchy);
        Assert.Equal(1, _f.Store.FlushedInt(StoredKeys.ItemCash(CoinGarageScene.ItemNames[1])));
        Assert.True(Press("SuccessButton"));

        Press("PlayButton");
        Assert.Equal(1, _f.Store.FlushedInt(StoredKeys.SelectedTrain));
    }

    [Fact]
    public void Play_on_the_free_train_stores_it_and_opens_the_level_selection_after_a_moment()
    {
        Assert.True(Press("PlayButton"));
        Assert.Equal(0, _f.Store.FlushedInt(StoredKeys.SelectedTrain));
        // The chosen train is 0, so the value alone could be mistaken for a missing key; this
        // proves it was written.
        Assert.NotNull(_f.Store.Flushed(StoredKeys.SelectedTrain));
        Assert.True(_garage.Loading_image!.ActiveSelf);
        // The request comes between 0.25 s and 0.35 s after the press, with the loading image up
        // from the start.
        _f.StepSeconds(0.25f);
        Assert.Empty(_f.Requests);
        _f.StepSeconds(0.1f);
        Assert.Equal(SceneNames.LevelSelection2, Assert.Single(_f.Requests).Scene);
    }

    [Theory]
    [InlineData("BackButton", SceneNames.Home)]
    [InlineData("LevelsButton", SceneNames.Levels)]
    public void The_other_buttons_lead_where_they_say(string button, string scene)
    {
        Assert.True(Press(button));
        Assert.Equal(scene, Assert.Single(_f.Requests).Scene);
    }
}
