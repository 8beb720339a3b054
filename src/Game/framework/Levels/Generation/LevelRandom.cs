/// <summary>
/// The generator's own random numbers (SplitMix64): whole-number arithmetic only, so a seed gives
/// the same numbers on every machine and runtime, which the platform's generators do not promise.
/// </summary>
public struct LevelRandom
{
    private ulong state;

    public LevelRandom(ulong seed) => state = seed;

    /// <summary>The numbers of attempt <paramref name="attempt"/> at level <paramref name="number"/>.</summary>
    public static LevelRandom For(int number, int attempt) =>
        new(((ulong)(uint)number << 20) ^ ((ulong)(uint)attempt * 0xD1B54A32D192ED03UL) ^ 0x5F1DE5A17E000000UL);

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> up to, not including, <paramref name="maxExclusive"/>; <paramref name="min"/> when the span is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        return min + (int)(NextULong() % (ulong)(maxExclusive - min));
    }

    /// <summary>True <paramref name="percent"/> times in a hundred.</summary>
    public bool Chance(int percent) => Range(0, 100) < percent;
}
