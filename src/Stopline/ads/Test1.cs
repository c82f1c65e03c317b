using System.Collections;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;

namespace Stopline.Ads;

/// <summary>The ad test panel: one button per facade operation, for trying the networks out, and one that loads a scene.</summary>
public sealed class Test1 : Behaviour
{
    public void primbr() => AdNetwork.Show_Rewarded_Ads_All_Option_2();
    public void Request_Interstitial() => AdNetwork.PreLoad_PrimaryInterstitial();
    public void Show_Banner() => AdNetwork.showPrimary();
    public void Hide_Banner() => AdNetwork.hidePrimary();
    public void mediation_banner() => AdNetwork.Mediation_Banner_Load();
    public void mediation_inter_load() => AdNetwork.Mediation_Interstitial_Load();
    public void mediation_inter() => AdNetwork.Mediation_Interstitial_Show();
    public void firewalll() => AdNetwork.Mediation_FireWall_Show();
    public void show_videonet_vid() => AdNetwork.VideoNet_Ad_Show();

    /// <summary>Loads the scene named <paramref name="namel"/> at once.</summary>
    public void Load_(string namel) => Engine.LoadScene(namel);

    public void Show_Interstitial() { }
    public void Show_cb() { }
    public void Show_cb_Rewarded() { }
    public void pause_over() { }
    public void primary_rewa() { }
    public void mediation_rewar() { }

    /// <summary>Waits half a second of scaled time, then loads the scene named <paramref name="name"/>; no handler starts it.</summary>
    public IEnumerator<Wait> delay(string name)
    {
        yield return Wait.Seconds(0.5f);
        Engine.LoadScene(name);
    }
}
