namespace Ludix.Core;

/// <summary>
/// The one uniform random source of the game: integers in [min, max), floats in [0, 1] inclusive.
/// Seeded (the <c>--seed N</c> option, tests) it repeats the same sequence on every run.
/// </summary>
public static class RandomSource
{
    private const int FloatSteps = 1 << 24;
    private static System.Random random = new();

    /// <summary>The seed in use, or null when seeded from the system.</summary>
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        random = new System.Random(seed);
        CurrentSeed = seed;
    }

    public static void Unseed()
    {
        random = new System.Random();
        CurrentSeed = null;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => random.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>Reads <c>--seed N</c> from the command line and seeds with it; answers whether it did.</summary>
    public static bool SeedFromArgs(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--seed" && int.TryParse(args[i + 1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed))
            {
                Seed(seed);
                return true;
            }
        }
        return false;
    }
}
