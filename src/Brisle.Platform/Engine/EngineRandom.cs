namespace Brisle.Platform.Engine;

/// <summary>
/// The engine's seeded random numbers: a fixed algorithm of our own choosing, so that one seed gives the
/// same numbers on every machine and in every version (saved games and replays depend on it).
///
/// Algorithm: the 32-bit seed is spread into four 32-bit words by SplitMix64; each draw is one step of
/// xoshiro128** (state words s0..s3, result rotl(s1 * 5, 7) * 9). Integer ranges use Lemire's
/// multiply-and-reject, so they are unbiased; float ranges use the top 24 bits of a draw divided by
/// 2^24 - 1, so both bounds can come out. Only integer arithmetic decides the sequence.
/// </summary>
public sealed class EngineRandom
{
    private uint s0, s1, s2, s3;

    public EngineRandom(int seed) => SetSeed(seed);

    /// <summary>The host's generator, seeded from the clock on first use; a test may set its own.</summary>
    public static EngineRandom Of(HostContext host) =>
        host.GetOrAdd(static h => new EngineRandom(unchecked((int)h.Clock.UtcNow.Ticks ^ Environment.TickCount)));

    public void SetSeed(int seed)
    {
        ulong x = unchecked((ulong)(long)seed);
        ulong a = SplitMix(ref x), b = SplitMix(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        // The all-zero state is the one xoshiro cannot leave.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 0x9E3779B9u;
    }

    /// <summary>The next raw 32-bit draw.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)((long)min + (long)(m >> 32));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        float v = Value;
        // Rounding must not keep the top bound out.
        return v >= 1f ? max : min + (max - min) * v;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    private static ulong SplitMix(ref ulong x)
    {
        unchecked
        {
            ulong z = x += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}
