namespace Stopline.Platform.Frames;

/// <summary>
/// Services of the game's own that an engine carries for its behaviours, one per type (the game's
/// settings, for example). The engine layer knows nothing of them; the host or a test puts them in.
/// </summary>
public sealed class ExtraServices
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Puts <paramref name="service"/> in as the one of its type, replacing any earlier one.</summary>
    public T Add<T>(T service) where T : class
    {
        _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));
        return service;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of this type; a fresh default one, kept from then on, when none was put in.</summary>
    public T Get<T>() where T : class, new() => Find<T>() ?? Add(new T());
}
