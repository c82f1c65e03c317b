/*
 * Polls the ad holders and networks each frame, packs six yes/no answers into one integer, and
 * rewrites the panel's text only when that integer differs from the last one shown.
 */
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Ads;

/// <summary>Shows on the test panel which ads are ready now; the text is rebuilt only when something changes.</summary>
public sealed class AdReadiness : Behaviour
{
    public UiText? text;

    /// <summary>
    /// States run from 0 to 63, so -1 matches none of them and forces the first write.
    /// </summary>
    private int _shown = -1;

    protected override void OnFrame()
    {
        if (text == null) return;
        var nets = AdNetwork.Networks;
        // Reading an instance can create its holder and run its set-up. With only the primary
        // banner and video network ready, state is 2 + 16 = 18.
        int state = Bit(PrimaryInterstitial.instance?.interstitial is { IsLoaded: true }, 0)
                    | Bit(PrimaryBanner.instance?.adLoaded == true, 1)
                    | Bit(nets.Mediation.RewardedVideoAvailable, 2)
                    | Bit(nets.Mediation.InterstitialReady, 3)
                    | Bit(nets.Video.IsReady(null), 4)
                    | Bit(AudienceInterstitial.instance?.isLoaded == true, 5);
        if (state == _shown) return;
        _shown = state;
        text.Value = "primary banner " + Word(state, 1) + "   primary interstitial " + Word(state, 0)
                     + "\nmediation video " + Word(state, 2) + "   mediation interstitial " + Word(state, 3)
                     + "\nvideo network " + Word(state, 4) + "   audience interstitial " + Word(state, 5);
    }

    private static int Bit(bool on, int bit) => on ? 1 << bit : 0;

    private static string Word(int state, int bit) => (state & (1 << bit)) != 0 ? "ready" : "-";
}
