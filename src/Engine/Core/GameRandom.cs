namespace Slidefire.Engine;

/// <summary>
/// The shared random generator. A seeded run (headless --seed) draws the same numbers and the
/// same GUIDs every time, so a whole game session is reproducible.
/// </summary>
public static class GameRandom
{
    private static Random random = new();
    private static bool seeded;

    public static void Seed(int seed)
    {
        random = new Random(seed);
        seeded = true;
    }

    public static bool IsSeeded => seeded;

    /// <summary>Uniform in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A fresh GUID; drawn from the seeded generator in a seeded run.</summary>
    public static Guid NewGuid()
    {
        if (!seeded) return Guid.NewGuid();
        Span<byte> bytes = stackalloc byte[16];
        random.NextBytes(bytes);
        return new Guid(bytes);
    }

    internal static void Reset()
    {
        random = new Random();
        seeded = false;
    }
}
