/*
 * Checks what the analytics behaviours send and gather from stored values. Most tests seed the
 * store through the fixture's keys callback, start a scene holding the behaviour, step the engine
 * and read the recorded events. The event reporter sends on its first run, so a step is needed
 * before its events exist, whereas the manager has its fields filled as soon as the scene has
 * started.
 */
using Stopline.Analytics;
using Stopline.Platform.Analytics;
using Stopline.Platform.Device;
using Stopline.Progress;

namespace Stopline.Tests.Game.Analytics;

public sealed class AnalyticsEventsTests
{
    /// <summary>
    /// Starts a scene with one reporter and tells it which stored keys to read. The names are
    /// assigned while the scene is being built, before the first step, because the events are sent
    /// on that step. The optional callback runs last and can override anything set here.
    /// </summary>
    private static Game_Custome_Events Reporter(EngineFixture f, Action<Game_Custome_Events>? set = null)
    {
        Game_Custome_Events events = null!;
        f.Start(scene =>
        {
            events = scene.Create("Analytics").Add<Game_Custome_Events>();
            events.Pref_Name_Level_Number_ = StoredKeys.Level;
            events.Pref_Name_Total_Currency_ = StoredKeys.TotalCoins;
            events.Pref_Name_Currency_Gain_By_Play_ = "CoinsByPlay";
            events.Pref_Name_Score_Point_ = "Score";
            events.Pref_Character_Name_ = "TrainName";
            events.Pref_Weapon_Name_ = "Weapon";
            set?.Invoke(events);
        });
        return events;
    }

    /// <summary>
    /// Flattens each event to one line, its name and then its parameters in order, so one
    /// comparison covers names, order and values.
    /// </summary>
    private static string[] Shown(EngineFixture f) =>
        f.Analytics.Events.Select(e => e.Name + " | " + string.Join(" | ", e.Parameters.Select(p => $"{p.Name}={p.Value}"))).ToArray();

    [Fact]
    public void The_six_events_are_sent_once_in_order_with_their_exact_names_and_two_parameters_each()
    {
        using var f = new EngineFixture(keys: s =>
        {
            s.WriteInt(StoredKeys.Level, 4);
            s.WriteFloat(StoredKeys.TotalCoins, 850.5f);
            s.WriteFloat("CoinsByPlay", 300f);
            s.WriteFloat("Score", 12.25f);
            s.WriteText("TrainName", "Red Bus");
            s.WriteText("Weapon", "horn");
        });
        f.Device.Platform = RunningPlatform.Android;
        Reporter(f);
        Assert.Empty(f.Analytics.Events); // sent when the object first runs, not when it loads
        // Three steps and still six events, which proves that later steps do not send again.
        f.Step(3);

        Assert.Equal(new[]
        {
            "Level Number Of Gameplay | App PlatForm=Android | Level Number=4",
            "Total Currency In Hand | App PlatForm=Android | Total Currency=850.5",
            "Currency Gained By Playing Game | App PlatForm=Android | Total Currency=300",
            "Score-Points In Game | App PlatForm=Android | Score-Points=12.25",
            "Character/Car Name | App PlatForm=Android | Character-Car Name=Red Bus",
            "Weapon Name/ID In Game | App PlatForm=Android | Weapon Name-ID=horn",
        }, Shown(f));
        // The text comparison above would also accept a string, so this checks that the platform
        // is passed as the enum value itself.
        Assert.IsType<RunningPlatform>(f.Analytics.Events[0].Parameters[0].Value);
        // Compares boxed values, so types count too: the level must be an int and the three
        // amounts floats.
        Assert.Equal(new object[] { 4, 850.5f, 300f, 12.25f, "Red Bus", "horn" }, f.Analytics.Events.Select(e => e.Parameters[1].Value));
    }

    [Fact]
    public void With_nothing_stored_and_every_flag_off_all_six_are_still_sent_with_zero_and_empty_values()
    {
        using var f = new EngineFixture();
        // Switches off all six flags in one chained assignment; the expected result is that they
        // do not hold back any event.
        Reporter(f, e => e.is_Level_Number = e.is_Total_Currency = e.is_Currency_Gain_By_Play = e.is_Score_Point
            = e.is_Selected_Character_Name = e.is_Selected_Weapon_Name = false);
        f.Step();
        Assert.Equal(new object[] { 0, 0f, 0f, 0f, "", "" }, f.Analytics.Events.Select(e => e.Parameters[1].Value));
        Assert.Equal("Desktop", f.Analytics.Events[0].Parameters[0].Value.ToString());
    }

    [Fact]
    public void A_new_load_of_the_scene_sends_the_six_again_with_the_values_stored_by_then()
    {
        using var f = new EngineFixture();
        Reporter(f);
        f.Step();
        // Written after the first six were sent, so only the second load can report level 2.
        f.Store.WriteInt(StoredKeys.Level, 2);
        f.Engine.LoadScene(EngineFixture.TestScene);
        f.Step(2);
        // Six from each load. Index 6 is therefore the first event of the second load, the level
        // number, which must now be 2.
        Assert.Equal(12, f.Analytics.Events.Count);
        Assert.Equal(2, f.Analytics.Events[6].Parameters[1].Value);
    }

    [Theory]
    // outcome, balance before; the coins play has earned and the balance the events report
    [InlineData("complete", 700f, 400f, 800f)]
    [InlineData("GameOver", 700f, 300f, 700f)]
    [InlineData("", 10000f, 300f, 10000f)] // the reward stops at the ceiling, so nothing was earned
    public void Every_level_end_reports_the_level_balance_earnings_time_left_and_train(string outcome, float balance, float earned, float after)
    {
        // Uses the game's own scenes instead of a hand-built one, so the reporter's key names come
        // from the real level end scene.
        var catalogue = GameCatalogue.Create();
        using var f = new EngineFixture(catalogue: catalogue, keys: s =>
        {
            s.WriteText(StoredKeys.LevelEnd, outcome);
            s.WriteInt(StoredKeys.Level, 3);
            s.WriteInt(StoredKeys.UnlockedLevels, 3);
            s.WriteFloat(StoredKeys.TotalCoins, balance);
            s.WriteFloat(StoredKeys.CoinsEarnedByPlaying, 300f);
            s.WriteFloat(StoredKeys.RunTimeLeft, 42.5f);
            s.WriteInt(StoredKeys.SelectedTrain, 1);
        });
        f.Start(SceneNames.LevelEnd);
        f.Step();
        // The reported balance and earnings are those after the reward, so the reward has to be
        // stored before the events go out. Stored train 1 is reported by its name, COMMUTER, while
        // no weapon gives an empty text.
        Assert.Equal(new object[] { 3, after, earned, 42.5f, "COMMUTER", "" }, f.Analytics.Events.Select(e => e.Parameters[1].Value));
        // The raised earnings are also written back to the store, not just reported.
        Assert.Equal(earned, f.Store.ReadFloat(StoredKeys.CoinsEarnedByPlaying));
        var gathered = f.Scene.FindBehaviour<Basic_Analytics_Manager>()!;
        // The manager in the same scene holds the train as its number in text form, "1", not as
        // the name the event carries.
        Assert.Equal(("1", 3, SceneNames.LevelEnd), (gathered.selected_charatcer_name, gathered.selected_Level_no, gathered.cuurent_Scene_name));
    }

    [Theory]
    [InlineData("SelectedCArs", "Level", "2", 7)]
    [InlineData("", "", "", 0)]          // no key names: the fields keep what the scene gave them
    [InlineData("Absent", "Absent", "0", 0)]
    public void The_manager_gathers_the_selection_and_scene_name_when_loaded(string trainKey, string levelKey, string train, int level)
    {
        using var f = new EngineFixture(keys: s =>
        {
            s.WriteInt(StoredKeys.SelectedTrain, 2);
            s.WriteInt(StoredKeys.Level, 7);
        });
        Basic_Analytics_Manager manager = null!;
        f.Start(scene =>
        {
            manager = scene.Create("Analytics").Add<Basic_Analytics_Manager>();
            manager.Pref_Name_selected_charatcer = trainKey;
            manager.Pref_selected_Level_no = levelKey;
        }, "Garage");
        Assert.Equal(train, manager.selected_charatcer_name);
        Assert.Equal(level, manager.selected_Level_no);
        Assert.Equal("Garage", manager.cuurent_Scene_name);
        // The log line joins the field name and the value with nothing between them, as in
        // "selected_charatcer_name2".
        Assert.Contains("selected_charatcer_name" + train, f.Log.Lines);
        // Gathering alone sends nothing; no event reporter is in this scene.
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void The_scene_loading_operations_load_their_scenes()
    {
        using var f = EngineFixture.Play();
        var manager = f.Start(scene => scene.Create("Analytics").Add<Basic_Analytics_Manager>()).Find("Analytics")!;
        // Added to the object that already carries the manager, after the scene has started.
        var messages = manager.Add<BroadCasted_Messages>();
        messages.Load_FinalScene();
        messages.Load_Home();
        manager.Get<Basic_Analytics_Manager>()!.nextScene("GamePlay");
        // No step runs between the three calls, so this compares the requests in the order they
        // were made, not scenes that have finished loading.
        Assert.Equal(new[] { "LevelEnd", "Home", "GamePlay" }, f.Requests.Select(r => r.Scene));
    }
}
