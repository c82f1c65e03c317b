using Stopline.Ads;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Play;
using Stopline.Promo;
using Stopline.Settings;

namespace Stopline.Progress;

/// <summary>
/// The main menu's buttons: play (to train selection), more apps, feedback, exit, rate us, the
/// privacy policy and a cross-sell link (the links are settings). Showing and hiding the exit confirmation and the feedback
/// panel is left to the scene's own button bindings; this behaviour only quits on yes.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public AudioClip? clickSound;
    public SceneObject? loading;

    public void PlayButton_OnClickListener()
    {
        Click();
        loading?.SetActive(true);
        Engine.LoadScene(SceneNames.CarChoose);
    }

    /// <summary>The second garage, where trains unlock as levels are unlocked.</summary>
    public void DepotButton_OnClickListener()
    {
        Click();
        loading?.SetActive(true);
        Engine.LoadScene(SceneNames.TrainDepot);
    }

    /// <summary>The cross-promotion page's next app when it has one to show; otherwise the publisher's store listing.</summary>
    public void MoreButton_OnClickListener()
    {
        Click();
        if (Cross_Promo_Handler.instance is { HasItemToShow: true } page) page.Show_My_Cross_Promo(false);
        else Engine.Device.OpenAddress(AdNetwork.moreAppsLink());
    }

    public void FeedbackButton_OnClickListener() => Click();

    public void SendFeedbackMail()
    {
    }

    public void Exit_YesButton_OnClickListener()
    {
        Click();
        Engine.Device.Quit();
    }

    public void Exit_NoButton_OnClickListener() => Click();

    public void PopUpButton() => Engine.Device.OpenAddress(GameSettings.Of(Engine).Links.MainMenuCrossSell);

    /// <summary>Opens the game's own store page and remembers it; the store is flushed later, by whoever flushes next.</summary>
    public void Rate_Us()
    {
        Engine.Device.OpenAddress(AdNetwork.rateUsLink());
        Engine.Store.WriteInt(StoredKeys.Rate, 1);
    }

    public void privacy_()
    {
        Engine.Log.Line("privacy");
        Engine.Device.OpenAddress(GameSettings.Of(Engine).Links.PrivacyPolicy);
    }

    private void Click() => SceneCameras.Click(Scene, clickSound);
}
