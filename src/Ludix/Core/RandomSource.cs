namespace Ludix.Core;

/// <summary>
/// The one uniform random source of the game: integers in [min, max), floats in [0, 1] inclusive.
/// Seeded (the game's <c>--seed N</c> option, tests) it repeats the same sequence on every run. Its whole state is one
/// 64-bit number (<see cref="State"/>), so a game's record can note where the sequence stood and a replay can put it
/// back there with <see cref="Restore"/>.
/// </summary>
public static class RandomSource
{
    private const int FloatSteps = 1 << 24;

    // A permuted congruential generator (32-bit output from 64-bit state): small, fast and fully described by its state.
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    private static ulong state = SystemState();

    /// <summary>The seed in use, or null when seeded from the system.</summary>
    public static int? CurrentSeed { get; private set; }

    /// <summary>Where the sequence stands: the next draws follow from this number alone.</summary>
    public static ulong State => state;

    public static void Seed(int seed)
    {
        state = StateFromSeed(seed);
        CurrentSeed = seed;
    }

    public static void Unseed()
    {
        state = SystemState();
        CurrentSeed = null;
    }

    /// <summary>Puts the sequence back where <see cref="State"/> once read it (a replay); the seed is kept for the record.</summary>
    public static void Restore(ulong savedState, int? seed)
    {
        state = savedState;
        CurrentSeed = seed;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var range = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(range));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Below(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>An unbiased integer in [0, bound): multiply-shift, redrawing the few values that would favour some results.</summary>
    private static uint Below(uint bound)
    {
        var product = (ulong)Next() * bound;
        var low = (uint)product;
        if (low < bound)
        {
            var threshold = (0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)Next() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }

    private static uint Next()
    {
        var old = state;
        state = unchecked(old * Multiplier + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << (-rotation & 31));
    }

    /// <summary>Spreads a seed over the whole state (neighbouring seeds start far apart).</summary>
    private static ulong StateFromSeed(int seed)
    {
        var z = unchecked((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    private static ulong SystemState() => unchecked((ulong)System.Random.Shared.NextInt64() ^ ((ulong)System.Random.Shared.Next() << 63));
}
