using Stopline.Platform.Ads;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;

namespace Stopline.Ads;

/// <summary>
/// The running game's side of the static <see cref="AdNetwork"/> facade: the engine whose log the
/// facade writes to and whose scenes it searches, the networks it talks to, and the subscribers of
/// the rewarded announcement. The game creates one when its engine is built and puts it in with
/// <see cref="AdNetwork.Use"/>; from then on every scene of that engine reaches the same one.
/// </summary>
public sealed class AdService
{
    private Rewarded_video_delegate? _announcement;
    private IAdNetworks? _networks;

    /// <param name="engine">The running engine.</param>
    /// <param name="networks">The networks to talk to; the engine's own when null.</param>
    public AdService(Engine engine, IAdNetworks? networks = null)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _networks = networks;
        Log = engine.Log;
    }

    private AdService(ILog log, IAdNetworks networks)
    {
        Log = log;
        _networks = networks;
    }

    /// <summary>Null only for the stand-in used while no game runs.</summary>
    public Engine? Engine { get; }

    public ILog Log { get; }

    /// <summary>The networks the facade talks to: the engine's own unless others were given.</summary>
    public IAdNetworks Networks
    {
        get => _networks ?? Engine?.AdNetworks ?? throw new InvalidOperationException("an ad service without an engine needs networks");
        set => _networks = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the facade reaches before a game has put its own in: it writes to the console and shows nothing.</summary>
    internal static AdService Detached(ILog log) => new(log, new NoAdNetworks(log));

    // Delegates are immutable: subscribing replaces the list as a whole, so a raise in progress
    // works on the list as it stood when it began.
    internal void Subscribe(Rewarded_video_delegate? handler) => _announcement += handler;

    internal void Unsubscribe(Rewarded_video_delegate? handler) => _announcement -= handler;

    internal Rewarded_video_delegate? Subscribers => _announcement;

    /// <summary>
    /// The mediation network's latest report of rewarded-video availability, for this run: the
    /// cross-promotion page shows an item only while it is true.
    /// </summary>
    internal bool CrossPromoStartPermission { get; set; }
}
