using Stopline.Platform.Ads;
using Stopline.Platform.Analytics;
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Http;
using Stopline.Platform.Input;
using Stopline.Platform.Logging;
using Stopline.Platform.Pictures;
using Stopline.Platform.Storage;

namespace Stopline.Platform.Frames;

/// <summary>What an engine is built from; hosts and tests choose each part.</summary>
public sealed class EngineServices
{
    public required IKeyValueStore Store { get; init; }
    public required ILog Log { get; init; }
    public required IClock Clock { get; init; }
    public required SceneCatalogue Catalogue { get; init; }
    public IAudioOutput? Audio { get; init; }
    public IDevice? Device { get; init; }
    public InputState? Input { get; init; }

    /// <summary>The four ad networks; none serves anything when left out.</summary>
    public IAdNetworks? AdNetworks { get; init; }

    /// <summary>The analytics service; events are let go when left out.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The data folder's files; kept in memory when left out.</summary>
    public IDataFiles? Files { get; init; }

    /// <summary>HTTP downloads; every request fails when left out.</summary>
    public IHttp? Http { get; init; }

    /// <summary>The picture decoder; no picture is decoded when left out.</summary>
    public IPictureDecoder? PictureDecoder { get; init; }

    /// <summary>The game's own services; an empty set when left out.</summary>
    public ExtraServices? Extras { get; init; }
}
