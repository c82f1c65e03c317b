/*
 * Settles a finished run from values in the engine's store, which is how the driving scene hands
 * over its result: GameController writes the outcome under LevelEnd and flushes it before loading
 * the next scene. OnFirstRun does all the settling once, in order: prompt cycle, balance, then the
 * failed or completed branch. Only the completed branch writes progress and coins, and it leaves a
 * delayed sequence running for the reward text. After that the button handlers just load a scene,
 * open an address or close the prompt.
 */
using System.Globalization;
using Stopline.Ads;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Settings;

namespace Stopline.Play;

/// <summary>
/// The level-end screen: tells a failed level from a completed one, unlocks the next level and pays
/// the level reward on completion, runs the three-visit rate-us prompt cycle, and answers its buttons.
/// </summary>
public sealed class LevelCompleteScript : Behaviour
{
    public const float LevelReward = 100f;
    /// <summary>
    /// Compared with the balance before paying, so it is not a cap on the result: 9950 still
    /// becomes 10050, while 10000 gets nothing more.
    /// </summary>
    public const float RewardCeiling = 10000f;
    public const int LastLevel = 10;

    public AudioClip? clickSound;
    public SceneObject? homeButton;
    public SceneObject? RefreshButton;
    public SceneObject? NextButton;
    public SceneObject? RateDialog;
    public SceneObject? RateDialogYesButton;
    public SceneObject? RateDialogNoButton;
    public SceneObject? overText;
    public SceneObject? CompleteText;
    public SceneObject? dialogue;
    public SceneObject? TimesUptext;
    public SceneObject? loading;
    public UiText? currencyText;
    public AnimateText? donorCoins;

    protected override void OnFirstRun()
    {
        var store = Engine.Store;
        Manage_Rate_Us();
        ShowBalance();
        // Only the exact failed outcome takes this branch; any other stored text is treated as a
        // completion, with unlock and reward.
        if (store.ReadText(StoredKeys.LevelEnd) == StoredKeys.FailedOutcome)
        {
            overText?.SetActive(true);
            CompleteText?.SetActive(false);
            NextButton?.SetActive(false);
            if (store.ReadInt(StoredKeys.TimeUp) == 1) TimesUptext?.SetActive(true);
        }
        else
        {
            overText?.SetActive(false);
            TimesUptext?.SetActive(false);
            CompleteText?.SetActive(true);
            NextButton?.SetActive(true);
            Unlock();
            // Paid whether or not Unlock advanced anything, so replaying an earlier level earns
            // the reward too.
            float coins = store.ReadFloat(StoredKeys.TotalCoins);
            if (coins < RewardCeiling) store.WriteFloat(StoredKeys.TotalCoins, coins + LevelReward);
            ShowBalance();
            StartSequence(Update_Coin_Donor(LevelReward));
        }
        Engine.Log.Line("pref" + store.ReadInt(StoredKeys.Level).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Advances only when the level just played is the highest unlocked one. With 4 unlocked,
    /// finishing level 4 stores 5, while finishing level 2 changes nothing; at LastLevel the value
    /// stays 10.
    /// </summary>
    private void Unlock()
    {
        var store = Engine.Store;
        int unlocked = store.ReadInt(StoredKeys.UnlockedLevels);
        if (unlocked != store.ReadInt(StoredKeys.Level)) return;
        if (unlocked < LastLevel)
        {
            store.WriteInt(StoredKeys.UnlockedLevels, unlocked + 1);
            store.Flush();
        }
        else
        {
            store.WriteInt(StoredKeys.UnlockedLevels, LastLevel);
        }
    }

    private void ShowBalance()
    {
        if (currencyText != null)
            currencyText.Value = Engine.Store.ReadFloat(StoredKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The rate-us prompt shows on the first visit and every third visit after it.</summary>
    public void Manage_Rate_Us()
    {
        var store = Engine.Store;
        // The stored position steps 0, 1, 2 and back to 0, with the prompt shown at 0. Any other
        // value matches no case, leaving both dialogs and the key untouched.
        int position = store.ReadInt(StoredKeys.RateCycle);
        switch (position)
        {
            case 0:
                RateDialog?.SetActive(true);
                dialogue?.SetActive(false);
                store.WriteInt(StoredKeys.RateCycle, 1);
                break;
            case 1:
            case 2:
                RateDialog?.SetActive(false);
                dialogue?.SetActive(true);
                Engine.Log.Line("rate us");
                store.WriteInt(StoredKeys.RateCycle, position == 1 ? 2 : 0);
                break;
        }
        Engine.Log.Line("rtttt" + store.ReadInt(StoredKeys.RateCycle).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the floating reward text a second after the screen starts.</summary>
    public IEnumerator<Wait> Update_Coin_Donor(float val)
    {
        yield return Wait.Seconds(1f);
        // Without the reward text only the animation is lost, as OnFirstRun has already stored the
        // coins and shown the new balance.
        if (donorCoins == null)
        {
            Engine.Log.Error("the level-end screen has no reward text");
            yield break;
        }
        var text = donorCoins.Owner.Get<UiText>();
        // Set before the object is activated, so the text appears with its amount in place; 100
        // reads "100+".
        if (text != null) text.Value = val.ToString(CultureInfo.InvariantCulture) + "+";
        ShowBalance();
        donorCoins.Enabled = true;
        donorCoins.Owner.SetActive(true);
    }

    public void homeButton_OnClickListener()
    {
        Click();
        loading?.SetActive(true);
        Engine.LoadScene(SceneNames.Home);
    }

    /// <summary>
    /// Leaves the stored Level alone, so the same level is played again.
    /// </summary>
    public void RefreshButton_OnClickListener()
    {
        Click();
        loading?.SetActive(true);
        Engine.LoadScene(SceneNames.GamePlay);
    }

    public void NextButton_OnClickListener()
    {
        Click();
        Engine.LoadScene(SceneNames.CarChoose);
        loading?.SetActive(true);
    }

    public void RateDialogYesButton_YesButton_OnClickListener()
    {
        Click();
        Engine.Device.OpenAddress(AdNetwork.rateUsLink());
        Engine.Store.WriteInt(StoredKeys.Rate, 1);
        Engine.Store.Flush();
        RateDialog?.SetActive(false);
        // Manage_Rate_Us hid this panel when it showed the prompt, so both answers must bring it
        // back.
        dialogue?.SetActive(true);
    }

    public void RateDialogNoButton_NoButton_OnClickListener()
    {
        Click();
        RateDialog?.SetActive(false);
        dialogue?.SetActive(true);
    }

    public void PopUpButton() => Engine.Device.OpenAddress(GameSettings.Of(Engine).Links.LevelEndCrossSell);

    private void Click() => SceneCameras.Click(Scene, clickSound);
}
