namespace Slidefire.Engine;

/// <summary>
/// The numbers a <see cref="Random"/> made with a seed gives (Knuth's subtractive generator),
/// drawn from one table that a new seed fills again in place. The game re-seeds its shared
/// generator every time it picks a decoration, so a new generator per seed would be garbage in play.
/// </summary>
internal sealed class SeededRandom
{
    private const int SEED_BASE = 161803398;
    private readonly int[] table = new int[56];
    private int next, nextPrime;

    public void Reseed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = SEED_BASE - subtraction;
        table[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += int.MaxValue;
            }
        }
        next = 0;
        nextPrime = 21;
    }

    private int Sample()
    {
        if (++next >= 56) next = 1;
        if (++nextPrime >= 56) nextPrime = 1;
        int value = table[next] - table[nextPrime];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        table[next] = value;
        return value;
    }

    public double NextDouble() => Sample() * (1.0 / int.MaxValue);

    public int Next(int minValue, int maxValue)
    {
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue) return (int)(NextDouble() * range) + minValue;
        return (int)((long)(LargeRangeSample() * range) + minValue);
    }

    private double LargeRangeSample()
    {
        int result = Sample();
        if (Sample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    public void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)Sample();
    }
}
