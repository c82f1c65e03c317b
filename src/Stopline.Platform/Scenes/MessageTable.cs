using System.Collections.Concurrent;
using System.Reflection;

namespace Stopline.Platform.Scenes;

/// <summary>
/// One behaviour type's public operations by name, each resolved once to a delegate (no
/// compilation of expressions, no reflection per call). The first few literal names asked for are
/// remembered by reference, so a name sent again and again skips even the hash lookup.
/// </summary>
internal sealed class MessageTable
{
    private static readonly ConcurrentDictionary<Type, MessageTable> Tables = new();
    private static readonly MethodInfo AdaptVoid = typeof(MessageTable).GetMethod(nameof(Adapt), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo AdaptResult = typeof(MessageTable).GetMethod(nameof(AdaptWithResult), BindingFlags.NonPublic | BindingFlags.Static)!;

    private const int MaxRemembered = 8;

    private readonly Type _type;
    private readonly ConcurrentDictionary<string, Action<Behaviour>?> _calls = new(StringComparer.Ordinal);
    private readonly Func<string, Action<Behaviour>?> _resolve;
    private Remembered[] _recent = Array.Empty<Remembered>();

    private MessageTable(Type type)
    {
        _type = type;
        _resolve = Resolve;
    }

    private sealed record Remembered(string Name, Action<Behaviour>? Call);

    public static MessageTable For(Type type) => Tables.GetOrAdd(type, static t => new MessageTable(t));

    /// <summary>The operation's delegate, or null when the type has no public no-argument operation of that name.</summary>
    public Action<Behaviour>? Find(string operation)
    {
        var recent = _recent;
        for (int i = 0; i < recent.Length; i++)
            if (ReferenceEquals(recent[i].Name, operation)) return recent[i].Call;
        var call = _calls.GetOrAdd(operation, _resolve);
        // Only literals (interned) are remembered: a name built at run time would crowd them out.
        if (recent.Length < MaxRemembered && string.IsInterned(operation) is { } literal && ReferenceEquals(literal, operation))
            Remember(recent, operation, call);
        return call;
    }

    /// <summary>
    /// Adds a name to the remembered ones. The tables are shared by every engine of the process, so
    /// a name another thread added meanwhile is kept rather than overwritten (a lost name would be
    /// looked up, and remembered, again and again).
    /// </summary>
    private void Remember(Remembered[] seen, string operation, Action<Behaviour>? call)
    {
        while (seen.Length < MaxRemembered)
        {
            var grown = new Remembered[seen.Length + 1];
            seen.CopyTo(grown, 0);
            grown[^1] = new Remembered(operation, call);
            var found = Interlocked.CompareExchange(ref _recent, grown, seen);
            if (ReferenceEquals(found, seen)) return;
            seen = found;
            for (int i = 0; i < seen.Length; i++)
                if (ReferenceEquals(seen[i].Name, operation)) return;
        }
    }

    private Action<Behaviour>? Resolve(string operation)
    {
        var m = _type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null || m.IsGenericMethodDefinition) return null;
        var adapter = m.ReturnType == typeof(void)
            ? AdaptVoid.MakeGenericMethod(_type)
            : AdaptResult.MakeGenericMethod(_type, m.ReturnType);
        return (Action<Behaviour>)adapter.Invoke(null, new object[] { m })!;
    }

    private static Action<Behaviour> Adapt<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static Action<Behaviour> AdaptWithResult<T, TResult>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Func<T, TResult>>();
        return b => call((T)b);
    }
}
