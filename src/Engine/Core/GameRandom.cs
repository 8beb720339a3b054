namespace Slidefire.Engine;

/// <summary>
/// The shared random generator. A seeded run (headless --seed) draws the same numbers and the
/// same GUIDs every time, so a whole game session is reproducible. Services that roll dice of
/// their own (an advertisement's fill, a request's latency) take a separate stream made from the
/// same seed, so their rolls never shift the game's.
/// </summary>
public static class GameRandom
{
    private static Random random = new();
    private static bool seeded;
    private static int seed;

    public static void Seed(int seed)
    {
        random = new Random(seed);
        seeded = true;
        GameRandom.seed = seed;
        Draws = 0;
    }

    public static bool IsSeeded => seeded;

    /// <summary>The seed of this run; meaningful only while <see cref="IsSeeded"/>.</summary>
    public static int SeedValue => seed;

    /// <summary>Numbers drawn since the seed was set: two runs that drew a different count have parted.</summary>
    public static long Draws { get; private set; }

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value
    {
        get
        {
            Draws++;
            return (float)random.NextDouble();
        }
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        Draws++;
        return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>Uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return random.Next(min, max);
    }

    /// <summary>A fresh GUID; drawn from the seeded generator in a seeded run.</summary>
    public static Guid NewGuid()
    {
        if (!seeded) return Guid.NewGuid();
        Draws++;
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes);
    }

    /// <summary>
    /// A generator of its own for one service, named by <paramref name="salt"/>: made from the run's
    /// seed in a seeded run (the same salt gives the same numbers every run), unseeded otherwise.
    /// </summary>
    public static Random Stream(int salt) => seeded ? new Random(unchecked(seed * 486187739 + salt)) : new Random();

    internal static void Reset()
    {
        random = new Random();
        seeded = false;
        seed = 0;
        Draws = 0;
    }
}
