using System.Collections.Concurrent;
using System.Reflection;

namespace Stopline.Platform.Scenes;

/// <summary>
/// Messages sent by name: every behaviour on the receiving object that has a public operation of
/// that name runs it. Names are resolved to delegates once per behaviour type, in that type's table.
/// </summary>
public static class Messages
{
    /// <summary>Runs the named operation on every behaviour of <paramref name="target"/> that has it; returns how many ran.</summary>
    public static int Send(SceneObject target, string operation)
    {
        int count = 0;
        var list = target.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var call = b.MessageTable.Find(operation);
            if (call == null) continue;
            count++;
            try { call(b); }
            catch (Exception e) { Report(b, operation, e); }
        }
        if (count == 0) target.Scene?.Engine?.Log.Line($"message \"{operation}\" to {target.Path} has no receiver");
        return count;
    }

    public static int Send<TArg>(SceneObject target, string operation, TArg argument)
    {
        int count = 0;
        var list = target.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var call = WithArgument<TArg>.Resolve(b.GetType(), operation);
            if (call == null) continue;
            count++;
            try { call(b, argument); }
            catch (Exception e) { Report(b, operation, e); }
        }
        if (count == 0) target.Scene?.Engine?.Log.Line($"message \"{operation}\" to {target.Path} has no receiver");
        return count;
    }

    /// <summary>Runs one behaviour's public no-argument operation by name; false when it has none.</summary>
    public static bool Invoke(Behaviour behaviour, string operation)
    {
        var call = behaviour.MessageTable.Find(operation);
        if (call == null) return false;
        call(behaviour);
        return true;
    }

    public static bool HasOperation(Type type, string operation) => MessageTable.For(type).Find(operation) != null;

    private static void Report(Behaviour b, string operation, Exception e)
    {
        var engine = b.Owner.Scene?.Engine;
        if (engine == null) throw new InvalidOperationException($"{operation} failed on {b}", e);
        engine.ReportException(b, operation, e);
    }

    /// <summary>Operations taking one argument, resolved per argument type so a call does not box it.</summary>
    private static class WithArgument<TArg>
    {
        private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, TArg>?> Calls = new();

        public static Action<Behaviour, TArg>? Resolve(Type type, string operation) =>
            Calls.GetOrAdd((type, operation), static key =>
            {
                var m = key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                    .FirstOrDefault(x => x.Name == key.Item2 && !x.IsGenericMethodDefinition && x.GetParameters().Length == 1
                                         && x.GetParameters()[0].ParameterType.IsAssignableFrom(typeof(TArg)));
                if (m == null) return null;
                var parameter = m.GetParameters()[0].ParameterType;
                var adapter = typeof(WithArgument<TArg>).GetMethod(
                    parameter == typeof(TArg) ? nameof(Exact) : nameof(Converted), BindingFlags.NonPublic | BindingFlags.Static)!;
                var generic = parameter == typeof(TArg) ? adapter.MakeGenericMethod(key.Item1) : adapter.MakeGenericMethod(key.Item1, parameter);
                return (Action<Behaviour, TArg>)generic.Invoke(null, new object[] { m })!;
            });

        /// <summary>The operation takes exactly the argument's type: no conversion, no boxing.</summary>
        private static Action<Behaviour, TArg> Exact<T>(MethodInfo m) where T : Behaviour
        {
            var call = m.CreateDelegate<Action<T, TArg>>();
            return (b, a) => call((T)b, a);
        }

        /// <summary>The operation takes a wider type (a base class, an interface, object).</summary>
        private static Action<Behaviour, TArg> Converted<T, TParameter>(MethodInfo m) where T : Behaviour
        {
            var call = m.CreateDelegate<Action<T, TParameter>>();
            return (b, a) => call((T)b, (TParameter)(object)a!);
        }
    }
}
