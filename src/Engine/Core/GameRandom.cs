namespace Slidefire.Engine;

/// <summary>
/// The shared random generator. A seeded run (headless --seed) draws the same numbers and the
/// same GUIDs every time, so a whole game session is reproducible. Services that roll dice of
/// their own (an advertisement's fill, a request's latency) take a separate stream made from the
/// same seed, so their rolls never shift the game's.
/// </summary>
public static class GameRandom
{
    // Unseeded until the first seed; from then on one seeded table, filled again by each new seed.
    private static Random? unseeded = new();
    private static readonly SeededRandom seededStream = new();
    private static bool seeded;
    private static int seed;

    public static void Seed(int seed)
    {
        seededStream.Reseed(seed);
        unseeded = null;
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
            return (float)NextDouble();
        }
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        Draws++;
        return min + (float)NextDouble() * (max - min);
    }

    /// <summary>Uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return unseeded?.Next(min, max) ?? seededStream.Next(min, max);
    }

    private static double NextDouble() => unseeded?.NextDouble() ?? seededStream.NextDouble();

    /// <summary>A fresh GUID; drawn from the seeded generator in a seeded run.</summary>
    public static Guid NewGuid()
    {
        if (!seeded) return Guid.NewGuid();
        Draws++;
        Span<byte> bytes = stackalloc byte[16];
        if (unseeded is not null) unseeded.NextBytes(bytes);
        else seededStream.NextBytes(bytes);
        return new Guid(bytes);
    }

    /// <summary>
    /// A generator of its own for one service, named by <paramref name="salt"/>: made from the run's
    /// seed in a seeded run (the same salt gives the same numbers every run), unseeded otherwise.
    /// </summary>
    public static Random Stream(int salt) => seeded ? new Random(unchecked(seed * 486187739 + salt)) : new Random();

    internal static void Reset()
    {
        unseeded = new Random();
        seeded = false;
        seed = 0;
        Draws = 0;
    }
}
