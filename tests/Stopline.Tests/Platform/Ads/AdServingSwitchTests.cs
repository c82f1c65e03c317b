/*
 * Drives one banner and one interstitial through a simulated network while serving is switched off
 * and on again. Loads take one simulated second here, so each load is followed by 1.1 seconds of
 * stepping before its result is checked.
 */
using Stopline.Platform.Ads;
using Stopline.Platform.Ads.Simulated;

namespace Stopline.Tests.Platform.Ads;

/// <summary>Simulated ads turned off while the game runs: the banner goes, nothing loads or shows, and turned on again they come back.</summary>
public sealed class AdServingSwitchTests
{
    [Fact]
    public void Turned_off_the_networks_hide_their_banner_and_serve_nothing_until_turned_on()
    {
        using var f = new EngineFixture();
        var ads = SimulatedAdNetworks.Install(f.Engine, new AdSimulationSettings { LoadSeconds = 1 });
        f.Start(_ => { });
        var banner = ads.Primary.CreateBannerView("unit", BannerEdge.Top);
        banner.Load(new PrimaryRequestBuilder().Build());
        f.StepSeconds(1.1f);
        banner.Show();
        Assert.True(ads.Stage.BannerVisible(BannerSlot.PrimaryTop));

        ads.Serving = false;
        Assert.False(ads.Stage.BannerVisible(BannerSlot.PrimaryTop));
        banner.Show();
        Assert.False(ads.Stage.BannerVisible(BannerSlot.PrimaryTop));
        var interstitial = ads.Primary.CreateInterstitial("unit");
        interstitial.Load(new PrimaryRequestBuilder().Build());
        f.StepSeconds(1.1f);
        Assert.False(interstitial.IsLoaded);

        ads.Serving = true;
        // The same interstitial has to be loaded again, because the request made while serving was
        // off ended without an ad. The banner further down needs only Show, since its first load
        // still counts.
        interstitial.Load(new PrimaryRequestBuilder().Build());
        f.StepSeconds(1.1f);
        Assert.True(interstitial.IsLoaded);
        banner.Show();
        Assert.True(ads.Stage.BannerVisible(BannerSlot.PrimaryTop));
    }
}
