/*
 * Pins down the edge behaviour of the list, sequence, dictionary and boolean helpers: ties, strict
 * against inclusive bounds, null or empty input, and whether the source is changed. Each test
 * builds small inputs and compares exact results, with the boundary cases of the larger families
 * listed as theory rows. Random helpers are checked by properties that hold for any draw, such as
 * keeping the same elements, or by passing the draw in as a function. Several calls name the
 * helper class outright, because an instance method or LINQ method of the same name would
 * otherwise compete for the call.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Util;

public class CollectionExtTests
{
    /// <summary>
    /// Shared by all rows of the nearest theory, which only reads it. The spacing of 10 lets 25 lie
    /// exactly between two entries.
    /// </summary>
    private static readonly int[] Tens = { 10, 20, 30 };

    public static TheoryData<string, int, int?> NearestCases => new()
    {
        // form, target, expected (null: no candidate, the plain form fails and the OrDefault form gives 0)
        { "Nearest", 25, 20 },          // 20 and 30 are both 5 away: the first listed wins
        { "Nearest", 100, 30 },
        { "MoreThan", 25, 30 },
        { "MoreThan", 20, 30 },         // strictly above
        { "MoreThan", 30, null },
        { "OrMore", 20, 20 },
        { "OrLess", 5, null },
        { "OrLess", 25, 20 },
        { "OrLess", 20, 20 },
        { "MoreLess", 20, 10 },         // strictly below
        { "MoreLess", 10, null },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void NearestFamilyFiltersThenTakesTheFirstNearest(string form, int target, int? expected)
    {
        IList<int> list = Tens;
        // The Select hides the array behind a plain sequence, so the sequence overloads are
        // exercised without a list underneath.
        IEnumerable<int> sequence = Tens.Select(x => x);
        // The calls are wrapped in functions so that a missing candidate throws inside
        // Assert.Throws and not while the form is being chosen. The last arm serves the MoreLess
        // rows.
        Func<int> plain = form switch
        {
            "Nearest" => () => list.Nearest(target),
            "MoreThan" => () => list.NearestMoreThan(target),
            "OrMore" => () => list.NearestOrMore(target),
            "OrLess" => () => list.NearestOrLess(target),
            _ => () => list.NearestMoreLess(target),
        };
        Func<int> onSequence = form switch
        {
            "Nearest" => () => sequence.Nearest(target),
            "MoreThan" => () => sequence.NearestMoreThan(target),
            "OrMore" => () => sequence.NearestOrMore(target),
            "OrLess" => () => sequence.NearestOrLess(target),
            _ => () => sequence.NearestMoreLess(target),
        };
        // Can run at once, outside a function, because this form answers a missing candidate with
        // the default instead of throwing.
        int orDefault = form switch
        {
            "Nearest" => list.NearestOrDefault(target),
            "MoreThan" => list.NearestMoreThanOrDefault(target),
            "OrMore" => list.NearestOrMoreOrDefault(target),
            "OrLess" => list.NearestOrLessOrDefault(target),
            _ => list.NearestMoreLessOrDefault(target),
        };
        if (expected is null)
        {
            Assert.Throws<InvalidOperationException>(() => plain());
            Assert.Throws<InvalidOperationException>(() => onSequence());
            Assert.Equal(0, orDefault);
        }
        else
        {
            Assert.Equal(expected, plain());
            Assert.Equal(expected, onSequence());
            Assert.Equal(expected, orDefault);
        }
    }

    private sealed record Item(string Name, int Value);

    [Fact]
    public void FindNearestReturnsTheElementAndTiesGoToTheFirstListed()
    {
        var items = new List<Item> { new("late", 30), new("early", 20), new("far", 90) };
        // Both 30 and 20 lie 5 away from 25, so list order decides and "late" wins although its
        // value is larger. The OrLess form below drops 30 first, which leaves "early".
        Assert.Equal("late", items.FindNearest(25, i => i.Value).Name);
        Assert.Equal(30, items.Nearest(25, i => i.Value));
        Assert.Equal("early", items.FindNearestOrLess(25, i => i.Value).Name);
        // Nothing lies strictly above 90, so the element form gives null where the int form above
        // gives 0.
        Assert.Null(items.FindNearestMoreThanOrDefault(90, i => i.Value));
        Assert.Equal("far", items.Select(i => i).FindNearestMoreThan(30, i => i.Value).Name);
        // Distances beyond the 32-bit range still compare right.
        Assert.Equal(int.MinValue, new List<int> { int.MinValue, 0 }.Nearest(int.MinValue + 1));
    }

    [Fact]
    public void WeightedPickWalksTheRunningSum()
    {
        var items = new[] { "one", "zero", "three" };
        // The weights 1, 0 and 3 sum to 4, so the draws run from 0 to 3. The running sums are 1, 1
        // and 4, and the first sum above the draw wins: 0 picks "one", 1 to 3 pick "three", and
        // "zero" has no draw of its own.
        int Weight(string s) => s == "one" ? 1 : s == "zero" ? 0 : 3;
        Assert.Equal("one", IEnumerableExt.PickByWeight(items, Weight, _ => 0));
        foreach (int draw in new[] { 1, 2, 3 }) Assert.Equal("three", IEnumerableExt.PickByWeight(items, Weight, _ => draw));
        // With no items, or with a total weight of 0, there is nothing to pick, and the result is
        // null rather than an exception.
        Assert.Null(IEnumerableExt.PickByWeight(Array.Empty<string>(), Weight, _ => 0));
        Assert.Null(IEnumerableExt.PickByWeight(new[] { "zero" }, Weight, _ => 0));

        // The real draw never lands on a weight of 0.
        for (int i = 0; i < 200; i++) Assert.NotEqual("zero", items.RandomAtWeight(Weight));
    }

    [Fact]
    public void RandomAtReseedsTheSharedGeneratorAndCoversTheSequence()
    {
        GameRandom.Seed(1);
        var seen = new HashSet<int>();
        // Two hundred draws over three values make it practically impossible to miss one, and the
        // set comparison also rules out any value from outside the array.
        for (int i = 0; i < 200; i++) seen.Add(new[] { 1, 2, 3 }.RandomAt());
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, seen);
        Assert.Equal(0, Array.Empty<int>().RandomAt());
        // Excluding 1 and 2 leaves a single candidate, so the result is certain even though the
        // helper draws at random.
        Assert.Equal(3, new[] { 1, 2, 3 }.Where(x => x > 0).RandomAtExcept(new[] { 1, 2 }));
    }

    /// <summary>
    /// In each row no value fills more than half the places, which is exactly when an order exists
    /// that puts a different value in every place. For 1, 1, 2, 2 the only one is 2, 2, 1, 1.
    /// </summary>
    public static TheoryData<int[]> ShuffleInputs => new()
    {
        new[] { 1, 2 },
        new[] { 1, 2, 3, 4, 5, 6, 7, 8 },
        new[] { 1, 1, 2, 2 },        // every element has an equal neighbour
        new[] { 1, 1, 1, 2, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(ShuffleInputs))]
    public void ShufflePlusLeavesNoElementOnAnEqualOne(int[] input)
    {
        GameRandom.Seed(3);
        for (int run = 0; run < 50; run++)
        {
            var list = input.ToList();
            list.ShufflePlus();
            // Comparing sorted copies proves that no element was lost or doubled; the loop below
            // then checks each place against the input.
            Assert.Equal(input.OrderBy(x => x), list.OrderBy(x => x));
            for (int i = 0; i < input.Length; i++) Assert.NotEqual(input[i], list[i]);
        }
    }

    /// <summary>
    /// Beyond the empty list, these rows admit no order that changes every place: in 1, 1, 2 the
    /// two 1s would need two places that held something else, and there is only one.
    /// </summary>
    public static TheoryData<int[]> ShuffleWithoutDerangement => new()
    {
        Array.Empty<int>(),
        new[] { 7 },
        new[] { 4, 4, 4, 4 },
        new[] { 1, 1, 2 },           // one value fills more than half the places
        new[] { 5, 5, 5, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(ShuffleWithoutDerangement))]
    public void ShufflePlusEndsWhereNoSuchOrderExists(int[] input)
    {
        var list = input.ToList();
        // The point is that the call returns at all: a shuffle that retried until every place
        // differed would never finish on these rows. The elements must still survive.
        list.ShufflePlus();
        Assert.Equal(input.OrderBy(x => x), list.OrderBy(x => x));
    }

    [Fact]
    public void ShufflesKeepEveryElement()
    {
        GameRandom.Seed(5);
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
        // An unchanged order after shuffling 50 distinct elements has a chance of one in 50
        // factorial, so equality here means nothing was shuffled.
        Assert.NotEqual(Enumerable.Range(0, 50), list);

        var array = Enumerable.Range(0, 50).ToArray();
        array.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), array.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 50), array);
    }

    /// <summary>
    /// The count names the first element to go, counted from 1: count 3 on five elements keeps two,
    /// and count 1 keeps none. A count past the end leaves the list as it is.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(5, 1, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 0, 0)]
    public void RemoveSinceLeavesOneFewerThanTheCount(int length, int count, int left)
    {
        var list = Enumerable.Range(0, length).ToList();
        list.RemoveSince(count);
        Assert.Equal(Enumerable.Range(0, left), list);
    }

    [Fact]
    public void ShiftsRotateByOnePlaceWhateverTheCount()
    {
        var a = new[] { 1, 2, 3, 4 };
        // The argument does not set the distance: 1, 2, 3, 4 becomes 2, 3, 4, 1 despite the 3. The
        // two right shifts then give 1, 2, 3, 4 and 4, 1, 2, 3.
        a.ShiftLeft(3);
        Assert.Equal(new[] { 2, 3, 4, 1 }, a);
        a.ShiftRight(2);
        a.ShiftRight();
        Assert.Equal(new[] { 4, 1, 2, 3 }, a);
    }

    [Fact]
    public void ArrayRemovalsMakeNewArrays()
    {
        var a = new[] { 1, 2, 1, 3 };
        // Removes only the first match, so the second 1 stays. RemoveAll drops every match, and
        // the check on the source afterwards shows that both work on copies.
        Assert.Equal(new[] { 2, 1, 3 }, a.Remove(1));
        Assert.Equal(new[] { 2 }, a.RemoveAll(new[] { 1, 3 }));
        Assert.Equal(new[] { 1, 2, 1, 3 }, a);
        var dead = new SceneObject("dead");
        // A destroyed object is still a non-null reference in C#, yet its slot must be cleared
        // just like the null one.
        SceneObject.Destroy(dead);
        var objects = new SceneObject?[] { new SceneObject("a"), null, dead };
        Assert.Equal(new[] { "a" }, objects.ClearNullSlots().Select(o => o.Name));
    }

    [Fact]
    public void GettersOutsideTheListLogOneLineAndGiveTheEmptyValue()
    {
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try
        {
            Assert.Equal(0, new[] { 1 }.Get(1));
            Assert.Null(((string[]?)null).Get(0));
            Assert.Null(new List<string>().GetFirst());
            Assert.Equal(9, new List<int> { 8, 9 }.GetLast());
            // Three of the four calls fail: an index past the end, a null array and an empty list.
            // The valid GetLast adds no line.
            Assert.Equal(3, lines.Count);
            Assert.All(lines, l => Assert.Equal("<color=red>List is null or empty!</color>", l));
        }
        finally
        {
            Log.DevelopmentSink = null;
        }
        // The removing forms also accept an empty or null list and answer null.
        Assert.Null(new List<string>().RemoveFirst());
        Assert.Null(((List<string>?)null).RemoveLast());
    }

    [Fact]
    public void ListHelpersOnNullAndEdges()
    {
        // An extension method is a static call, so a null list reaches the helper instead of
        // throwing at the call. Note that All gives false here, whereas LINQ's All is true for an
        // empty sequence.
        IList<int>? none = null;
        Assert.False(none.All(_ => true));
        Assert.False(none.Any(_ => true));
        // An interface's own Contains shadows the extension, so the null-tolerant form is called by name.
        Assert.False(IListExt.Contains(none, 1));
        Assert.Equal(-1, none.FindLastIndex(_ => true));

        IList<int> list = new List<int> { 5, 6 };
        // Filling four places grows the two-element list to four; the next fill covers one place
        // and leaves the rest alone, so the list is not cut to the count.
        list.FillBy(i => i * 10, 4);
        Assert.Equal(new[] { 0, 10, 20, 30 }, list);
        list.FillBy(7, 1);
        Assert.Equal(new[] { 7, 10, 20, 30 }, list);
        // An empty list yields the lowest value for Max and the highest for Min, so a caller
        // cannot tell it from a list that really holds that value.
        Assert.Equal(int.MinValue, new List<int>().Max(x => x));
        Assert.Equal(uint.MaxValue, new List<uint>().Min(x => x));
        // The selector scores 30 as 1 and the rest as 0; the result is the element itself, not its
        // score.
        Assert.Equal(30, list.FindMax(x => x / 10 == 3 ? 1 : 0));
        Assert.Equal(7, list.FindMin(x => x));
        Assert.Equal(-1, list.ElementAtOrDefault(9, -1));

        var growing = new List<int?> { 1, 2, 3 };
        // Growing pads the end with the element type's default, here null, and resizing to 0
        // empties the list.
        growing.Resize(5);
        Assert.Equal(new int?[] { 1, 2, 3, null, null }, growing);
        growing.Resize(0);
        Assert.Empty(growing);
    }

    [Fact]
    public void SequenceHelpers()
    {
        var chunks = Enumerable.Range(1, 7).Chunks(3).ToList();
        Assert.Equal(new[] { 3, 3, 1 }, chunks.Select(c => c.Count));
        var (even, odd) = Enumerable.Range(1, 5).Partition(x => x % 2 == 0);
        Assert.Equal(new[] { 2, 4 }, even);
        Assert.Equal(new[] { 1, 3, 5 }, odd);

        var words = new[] { "bb", "a", "cc", "d" };
        // Ties go to the first listed: "bb" before "cc", and "a" before "d" below. MaxElementsBy
        // keeps all the tied ones in order.
        Assert.Equal("bb", IEnumerableExt.MaxBy(words, w => w.Length));
        Assert.Equal("a", IEnumerableExt.MinBy(words, w => w.Length));
        Assert.Null(IEnumerableExt.MaxBy(Array.Empty<string>(), w => w.Length));
        Assert.Equal(new[] { "bb", "cc" }, words.MaxElementsBy(w => w.Length));
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { 2, 3 }.StartWith(0, 1));
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { 1, 2 }.Concat(new[] { 3, 4 }));
        Assert.Equal(new[] { (0, "a"), (1, "b") }, new[] { "a", "b" }.WithIndex());
        // Pages count from 0, so page 1 of size 3 holds 3, 4 and 5, of which two are taken.
        Assert.Equal(new[] { 3, 4 }, Enumerable.Range(0, 10).Pager(1, 3).Take(2).Select(x => x));
    }

    [Fact]
    public void DictionaryAndBooleanHelpers()
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        // The index is the entry's place in enumeration order, which follows insertion here
        // because nothing has been removed from the dictionary.
        Assert.Equal(1, map.IndexOf("b"));
        Assert.Equal(-1, map.IndexOf("z"));
        Assert.Equal(7, map.GetOrDefault("z", 7));
        Assert.Equal(2, map.ToHashtable()["b"]);
        Assert.True(BooleanExt.AllSame(3, 3, 3));
        Assert.False(BooleanExt.AllSame(3, 4));
        Assert.True(BooleanExt.AllDifferent(1, 2, 3));
        // The repeated 1s are not neighbours, so comparing only adjacent values would miss them.
        Assert.False(BooleanExt.AllDifferent(1, 2, 1));
        Assert.True(2.ContainsAny(1, 2));
    }
}
