/*
 * Drives the depot garage of the real game catalogue, where trains open with level progress
 * instead of coins. Each test calls Open with a number of unlocked levels, which is stored before
 * the scene starts, and then presses buttons by name. Results are read from the garage script, the
 * flushed store and the scene requests. Each train has its own camera rig, so the active rig shows
 * which train is on view.
 */
using Stopline.Garage;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Tests.Game.Ads;

namespace Stopline.Tests.Game.Garage;

/// <summary>The level-progress garage as built for the game, pressed through its buttons.</summary>
[Collection("ad facade")]
public sealed class DepotGarageTests : IDisposable
{
    /// <summary>
    /// Set by Open and not by a constructor, because each test chooses its own progress.
    /// </summary>
    private EngineFixture _f = null!;
    private CarSelectionScript1 _garage = null!;

    private void Open(int unlockedLevels)
    {
        // For 0 the key isn't written at all, so that case covers a store with no progress
        // recorded.
        _f = new EngineFixture(catalogue: GameCatalogue.Create(),
            keys: s => { if (unlockedLevels > 0) s.WriteInt(StoredKeys.UnlockedLevels, unlockedLevels); });
        _f.Start(SceneNames.TrainDepot);
        _f.Step();
        _garage = _f.Scene.FindBehaviour<CarSelectionScript1>()!;
    }

    /// <summary>
    /// The null check covers a test that fails before Open has made the fixture.
    /// </summary>
    public void Dispose() => _f?.Dispose();

    private bool Press(string name) => _f.Scene.Find(name)!.Get<UiButton>()!.Press();

    /// <summary>
    /// Lists every active rig, so a second one left on would show up as "A,B" and fail the
    /// comparison.
    /// </summary>
    private string ShownRig() => string.Join(",", _garage.CarSelectionCamra.Where(r => r.ActiveSelf).Select(r => r.Name));

    /// <summary>
    /// Cases sit on both sides of each threshold: train 1 is locked at 2 and open at 3, train 2 is
    /// locked at 5 and open at 6. Train 0 is open even with no progress.
    /// </summary>
    [Theory]
    // unlocked levels, train, playable
    [InlineData(0, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(5, 2, false)]
    [InlineData(6, 1, true)]
    [InlineData(6, 2, true)]
    public void Trains_unlock_with_levels_three_and_six(int unlocked, int train, bool playable)
    {
        Open(unlocked);
        // Presses follow each other without a pause, and each must be accepted.
        for (int i = 0; i < train; i++) Assert.True(Press("NextButton"));
        Assert.Equal(train, _garage.CurrentcarIndex);
        Assert.Equal(_garage.CarSelectionCamra[train].Name, ShownRig());
        Assert.Equal(train > 0 && !playable, _garage.LockDialogues_Btn!.ActiveSelf);

        Assert.True(Press("PlayButton"));
        // Train 1 has its own lock dialog and train 2 the other. For train 0 the choice doesn't
        // matter, since it is never locked.
        var lockDialog = train == 1 ? _garage.Dailouge! : _garage.Dialouge2!;
        if (playable)
        {
            Assert.Equal(train, _f.Store.FlushedInt(StoredKeys.SelectedTrain));
            Assert.False(_garage.MainCanves!.ActiveSelf);
            Assert.Equal(SceneNames.LevelSelection, Assert.Single(_f.Requests).Scene);
        }
        else
        {
            // A refused train must leave no stored choice behind.
            Assert.Null(_f.Store.Flushed(StoredKeys.SelectedTrain));
            Assert.True(lockDialog.ActiveSelf);
            Assert.Empty(_f.Requests);
        }
        // The lock texts depend on progress alone, not on the train viewed: 3 to 5 levels write
        // only the red one, 6 write both, and fewer than 3 write neither.
        Assert.Equal(unlocked >= 3 ? "Unlocked" : null, _f.Store.Flushed(StoredKeys.RedTrainLock)?.ToString());
        Assert.Equal(unlocked >= 6 ? "Unlocked" : null, _f.Store.Flushed(StoredKeys.YellowTrainLock)?.ToString());
    }

    [Fact]
    public void Browsing_wraps_forward_stops_at_the_first_train_backward_and_closes_the_lock_dialogs()
    {
        // With one level unlocked, trains 1 and 2 are both locked, so the lock button can be
        // pressed on each.
        Open(1);
        Press("NextButton");
        Assert.True(Press("LockButton"));
        Assert.True(_garage.Dailouge!.ActiveSelf);
        Press("DailougeCloseButton");
        Assert.False(_garage.Dailouge.ActiveSelf);

        Press("NextButton");
        Press("LockButton");
        Assert.True(_garage.Dialouge2!.ActiveSelf);
        // From train 2 this wraps to 0, and it must also close the dialog left open and hide the
        // lock button.
        Press("NextButton");
        Assert.Equal(0, _garage.CurrentcarIndex);
        Assert.Equal("TramCamera", ShownRig());
        Assert.False(_garage.Dialouge2.ActiveSelf);
        Assert.False(_garage.LockDialogues_Btn!.ActiveSelf);

        // Backward there is no wrap: the index stays at 0 and the first rig stays on.
        Press("PrevButton");
        Assert.Equal(0, _garage.CurrentcarIndex);
        Assert.Equal("TramCamera", ShownRig());
    }

    [Theory]
    [InlineData("FreeModeButton", SceneNames.FreeMode)]
    [InlineData("CareerButton", SceneNames.SceneChooseScreen)]
    [InlineData("BackButton", SceneNames.Home)]
    public void The_mode_and_back_buttons_lead_to_their_scenes(string button, string scene)
    {
        Open(1);
        Assert.True(Press(button));
        Assert.True(_garage.Loading_image!.ActiveSelf);
        // The request is there right after the press, with no time stepped.
        Assert.Equal(scene, Assert.Single(_f.Requests).Scene);
    }
}
