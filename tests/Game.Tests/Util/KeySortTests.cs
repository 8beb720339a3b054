/*
 * Checks the in-place key sorts for arrays and lists against LINQ's ordering, and the length of a
 * path through points.
 */
using System.Numerics;
using Kestrova;

namespace Game.Tests.Util;

public class KeySortTests
{
    /// <summary>
    /// Covers empty, single, reversed and repeated values; the last row has 40 items but only 23
    /// distinct ones.
    /// </summary>
    public static TheoryData<int[]> Inputs => new()
    {
        Array.Empty<int>(),
        new[] { 1 },
        new[] { 2, 1 },
        new[] { 5, 3, 9, 3, 1, 8, 2, 2, 7 },
        Enumerable.Range(0, 40).Select(i => (i * 37) % 23).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void ArraysAndListsSortByTheirKey(int[] input)
    {
        var array = input.Select(v => new Vector3(0f, 0f, v)).ToArray();
        array.Sort(p => p.Z);
        Assert.Equal(input.OrderBy(v => v).Select(v => (float)v), array.Select(p => p.Z));

        var list = input.ToList();
        list.SortDescending(v => v);
        Assert.Equal(input.OrderByDescending(v => v), list);
    }

    [Fact]
    public void SecondKeyBreaksTies()
    {
        var list = new List<(int a, string b)> { (2, "x"), (1, "z"), (2, "a"), (1, "b") };
        // The second key decides only where the first is equal, so "b" precedes "z" within 1.
        list.Sort(p => p.a, p => p.b);
        Assert.Equal([(1, "b"), (1, "z"), (2, "a"), (2, "x")], list);
    }

    [Theory]
    [InlineData(false, 7f)]
    [InlineData(true, 12f)]
    public void TotalDistanceFollowsThePoints(bool loop, float expected)
    {
        // The legs are 3 and 4 long, and closing the loop adds the diagonal of 5, giving 12. Null
        // or a lone point measures 0.
        Vector3[] points = [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0)];
        Assert.Equal(expected, MathExt.TotalDistance(points, loop), 4);
        Assert.Equal(0f, MathExt.TotalDistance(null, loop));
        Assert.Equal(0f, MathExt.TotalDistance([new Vector3(5, 5, 5)], false));
    }
}
