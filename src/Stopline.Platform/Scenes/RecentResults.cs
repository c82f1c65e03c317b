using System.Runtime.CompilerServices;

namespace Stopline.Platform.Scenes;

/// <summary>
/// The last few results of some work that depends on its argument alone, found again by the
/// argument's exact bits (so 0 and -0 are two arguments, and a result is the very one the work
/// gave). Objects of one kind often turn alike in a frame, like the wheels of every car of a
/// model: they share one piece of maths this way. Not for use from two threads at once.
/// </summary>
public sealed class RecentResults<TArgument, TResult> where TArgument : unmanaged where TResult : struct
{
    // Two places for each hash, the older of the two giving way to a new result.
    private const int SetBits = 5;
    private const int Sets = 1 << SetBits;
    private static int Words => Unsafe.SizeOf<TArgument>() / sizeof(int);

    private readonly Entry[] _entries = new Entry[Sets * 2];
    private readonly bool[] _secondIsOlder = new bool[Sets];

    private struct Entry
    {
        public TArgument Argument;
        public TResult Result;
        public bool Filled;
    }

    static RecentResults()
    {
        if (Unsafe.SizeOf<TArgument>() % sizeof(int) != 0)
            throw new NotSupportedException($"{typeof(TArgument).Name} is not made of whole 32-bit words");
    }

    public TResult Get(TArgument argument, Func<TArgument, TResult> work)
    {
        ref int bits = ref Unsafe.As<TArgument, int>(ref argument);
        uint h = 2166136261;
        for (int i = 0; i < Words; i++) h = (h ^ (uint)Unsafe.Add(ref bits, i)) * 16777619;
        // The top bits: a product carries every bit of the argument up into them.
        int set = (int)((h * 0x9E3779B1u) >> (32 - SetBits));
        ref var first = ref _entries[set * 2];
        if (first.Filled && SameBits(ref bits, ref Unsafe.As<TArgument, int>(ref first.Argument))) return first.Result;
        ref var second = ref _entries[set * 2 + 1];
        if (second.Filled && SameBits(ref bits, ref Unsafe.As<TArgument, int>(ref second.Argument))) return second.Result;

        var result = work(argument);
        bool intoSecond = _secondIsOlder[set];
        ref var entry = ref intoSecond ? ref second : ref first;
        entry.Argument = argument;
        entry.Result = result;
        entry.Filled = true;
        _secondIsOlder[set] = !intoSecond;
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameBits(ref int a, ref int b)
    {
        for (int i = 0; i < Words; i++)
            if (Unsafe.Add(ref a, i) != Unsafe.Add(ref b, i)) return false;
        return true;
    }
}
