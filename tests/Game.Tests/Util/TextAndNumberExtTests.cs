/*
 * Pins exact results for extension methods on strings, numbers, enums and delegates, mostly as
 * tables of inputs with the expected output. The parsing table sends each text through the test,
 * null-returning and throwing forms of one type, so the forms cannot drift apart. Expectations on
 * casing, separators and dates hold for the invariant culture the test process runs under. The
 * delegate test is the one that keeps state outside its own method, in a static field it clears
 * before use.
 */
using System.Globalization;
using Kestrova;

namespace Game.Tests.Util;

public class TextAndNumberExtTests
{
    /// <summary>
    /// The suffix goes on only when something was cut: "abc" at 3 stays as it is. In "ab cdef" the
    /// cut gives "ab " and the trim takes the trailing blank; a null suffix then adds nothing.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "...", "abc...")]
    [InlineData("abc", 3, "...", "abc")]
    [InlineData("ab cdef", 3, null, "ab")]       // cut, then trimmed, then the (empty) suffix
    [InlineData("", 0, "~", "")]
    public void LimitCutsTrimsAndAddsTheSuffix(string text, int max, string? suffix, string expected) =>
        Assert.Equal(expected, text.Limit(max, suffix));

    /// <summary>
    /// The search resumes after a whole match, so "aaa" holds "aa" once: the match at 0 uses up
    /// index 1. An empty search text counts as 0 instead of matching at every position.
    /// </summary>
    [Theory]
    [InlineData("aaaa", "aa", 2)]
    [InlineData("aaa", "aa", 1)]
    [InlineData("abcabc", "c", 2)]
    [InlineData("abc", "", 0)]
    [InlineData("", "a", 0)]
    public void CountStringCountsWithoutOverlap(string text, string str, int expected) =>
        Assert.Equal(expected, text.CountString(str));

    [Fact]
    public void ReduceRemovesFromTheFrontAndLastReduceFromTheBack()
    {
        // The number is how many occurrences stay, not how many go: three dashes with 2 given lose
        // one, here the first.
        Assert.Equal("a-b-c", "-a-b-c".Reduce("-", 2));
        // The same count, but the surplus is taken from the end, so the dash before "c" goes.
        Assert.Equal("-a-bc", "-a-b-c".LastReduce("-", 2));
        Assert.Equal("abc", "abc".Reduce("-", 0));
        // An empty search text has nothing to remove, and the call must still come to an end.
        Assert.Equal("x", "x".Reduce("", 0));
    }

    [Fact]
    public void RemoteLevelOrderIsReadStrictly()
    {
        Assert.Equal(Enumerable.Range(1, 20), "1-2-3-4-5-6-7-8-9-10-11-12-13-14-15-16-17-18-19-20".GetRemoteLevelOrder());
        // An empty part between two dashes is an error and is not skipped.
        Assert.Throws<FormatException>(() => "1--2".GetRemoteLevelOrder());
        Assert.Throws<FormatException>(() => "1-x".GetRemoteLevelOrder());
        Assert.Throws<FormatException>(() => "".GetRemoteLevelOrder());
        // A part made of digits but too big for int surfaces as an overflow, so callers that catch
        // only FormatException miss it.
        Assert.Throws<OverflowException>(() => "1-99999999999".GetRemoteLevelOrder());
    }

    /// <summary>
    /// Leading, doubled and trailing underscores leave no trace, and the two forms differ only in
    /// the case of the first letter.
    /// </summary>
    [Theory]
    [InlineData("snake_case_text", "SnakeCaseText", "snakeCaseText")]
    [InlineData("__double__under_", "DoubleUnder", "doubleUnder")]
    [InlineData("x", "X", "x")]
    [InlineData("", "", "")]
    public void SnakeCaseBecomesCamelCase(string text, string upper, string lower)
    {
        Assert.Equal(upper, text.SnakeToUpperCamel());
        Assert.Equal(lower, text.SnakeToLowerCamel());
    }

    [Fact]
    public void SmallTextHelpers()
    {
        // Removes the last occurrence wherever it stands, not just a suffix: "a-b-" becomes "a-b",
        // then "ab".
        Assert.Equal("ab", "a-b-".RemoveAtLast("-").RemoveAtLast("-"));
        // The arguments are start and length: from index 1, two characters ("bc") give way to
        // "XY".
        Assert.Equal("aXYd", "abcd".ReplaceAt(1, 2, "XY"));
        // A length past the end is cut to what is left, here the single "c".
        Assert.Equal("abZ", "abc".ReplaceAt(2, 9, "Z"));
        // The last piece keeps the remainder, since 7 characters make 3 + 3 + 1.
        Assert.Equal(new[] { "abc", "def", "g" }, "abcdefg".SubstringAtCount(3));
        // Counts from the last separator, so "b.c" would be wrong.
        Assert.Equal("c", "a.b.c".After("."));
        Assert.Equal("", "a.b.".After("."));
        // A missing separator gives the same empty text as one at the very end, so the result
        // cannot tell the two apart.
        Assert.Equal("", "abc".After("x"));
        Assert.Equal("two", "one two three".GetNextWord("one"));
        Assert.Equal("", "one two".GetNextWord("two"));
        var words = new List<string>();
        "it's a dog, a cat.".GetWords(words);
        // The apostrophe ends a word and the "s" after it is dropped; repeated words stay, in
        // reading order.
        Assert.Equal(new[] { "it", "a", "dog", "a", "cat" }, words);
        // The second call finds the extension already there and adds nothing.
        Assert.Equal("file.json", "file".SafeAddExtension(".json").SafeAddExtension(".json"));
        Assert.True("Hello".CustomStartsWith("He"));
        // A value longer than the text must give false, not an index error.
        Assert.False("He".CustomEndsWith("Hello"));
        Assert.Equal("<size=16><b>x</b></size>", "x".Bold().Large());
        // Trim works on the ends alone, which leaves the inner dash for Replace.
        Assert.Equal("xbx", "x-x".Trim("-").Replace("-", "b"));
        Assert.Equal("st", 1.GetRankString());
        // 11 ends in 1 but takes "th", so the last digit alone does not decide.
        Assert.Equal("th", 11.GetRankString());
    }

    // The project runs with invariant globalisation: the current culture is the invariant one,
    // comparisons are ordinal, case folds by simple upper-casing and width does not fold at all.
    [Theory]
    [InlineData("Hello World", "WORLD", true)]
    [InlineData("ΣΑΣ", "σας", true)]
    [InlineData("abc", "abcd", false)]
    [InlineData("ＡＢＣ", "abc", false)]     // full width against half width
    [InlineData("ｱｲｳ", "アイウ", false)]     // half-width against full-width kana
    [InlineData("straße", "STRASSE", false)]
    public void CompareIgnoreWidthAndCaseUnderInvariantGlobalisation(string text, string value, bool expected)
    {
        // Confirms the precondition before the comparison: the invariant culture is the one
        // without a name, and the rows need not hold under another.
        Assert.Equal("", CultureInfo.CurrentCulture.Name);
        Assert.Equal(expected, text.CompareIgnoreWidthAndCase(value));
    }

    [Fact]
    public void CurrentCultureMembersReadAsTheInvariantCulture()
    {
        Assert.Equal("1,234,567", 1234567.ToNumberWithCommas());
        // The rest of each word is lowered as well, which turns "wORLD" into "World".
        Assert.Equal("Hello World", "hello wORLD".ToTitleCase());
        Assert.Equal(1234.5, "1,234.5".ToDouble());
        Assert.Null("1,234".ToIntOrNull());                // integers take no group separator
        Assert.Equal(-3, "bad".ToIntOrDefault(-3));
        Assert.Equal(8, "8".ToIntOrDefault(-3));
        // The invariant culture puts the month first, so this is 5 March and not 3 May.
        Assert.Equal(new DateTime(2024, 3, 5), "03/05/2024".ToDateTime());
    }

    /// <summary>
    /// Each row is "Type:text", whether it parses, and the boxed result. The box must hold the type
    /// that parser returns, hence the sbyte cast and the f and m suffixes.
    /// </summary>
    public static TheoryData<string, bool, object?> ParseCases => new()
    {
        { "Int:42", true, 42 },
        { "Int:-7", true, -7 },
        { "Int: 7 ", true, 7 },             // surrounding white space is allowed
        { "Int:4x", false, null },
        { "Byte:256", false, null },
        { "SByte:-128", true, (sbyte)-128 },
        { "UInt:-1", false, null },
        { "Char:a", true, 'a' },
        { "Char:ab", false, null },
        { "Boolean:TRUE", true, true },
        { "Boolean:yes", false, null },
        { "Float:1.5", true, 1.5f },
        { "Decimal:1,000.25", true, 1000.25m },
        { "Long:", false, null },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void ParseFamilyAgreesAcrossItsFourForms(string input, bool parses, object? value)
    {
        // Splits at the first colon; what follows may be empty, as in "Long:", and is then parsed
        // as empty text.
        var (type, text) = (input[..input.IndexOf(':')], input[(input.IndexOf(':') + 1)..]);
        (bool Is, object? OrNull, Func<object> To) forms = type switch
        {
            "Int" => (text.IsInt(), text.ToIntOrNull(), () => text.ToInt()),
            "Byte" => (text.IsByte(), text.ToByteOrNull(), () => text.ToByte()),
            "SByte" => (text.IsSByte(), text.ToSByteOrNull(), () => text.ToSByte()),
            "UInt" => (text.IsUInt(), text.ToUIntOrNull(), () => text.ToUInt()),
            "Char" => (text.IsChar(), text.ToCharOrNull(), () => text.ToChar()),
            "Boolean" => (text.IsBoolean(), text.ToBooleanOrNull(), () => text.ToBoolean()),
            "Float" => (text.IsFloat(), text.ToFloatOrNull(), () => text.ToFloat()),
            "Decimal" => (text.IsDecimal(), text.ToDecimalOrNull(), () => text.ToDecimal()),
            _ => (text.IsLong(), text.ToLongOrNull(), () => text.ToLong()),
        };
        Assert.Equal(parses, forms.Is);
        // Rows that do not parse carry null, so this one check covers both outcomes.
        Assert.Equal(value, forms.OrNull);
        // The throwing form is held as a delegate so that it runs inside the assertion. Failures
        // differ in type, such as bad format for "4x" and overflow for "256", so any exception
        // will do.
        if (parses) Assert.Equal(value, forms.To());
        else Assert.ThrowsAny<Exception>(forms.To);
    }

    /// <summary>
    /// Adds value to n and wraps the sum into 0 to max - 1: 5 + 3 = 8 gives 0 for 4, and 0 - 1
    /// gives 3. A max of 0 returns n itself, not the sum.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 4, 0)]
    [InlineData(5, 3, 0, 5)]
    [InlineData(5, 3, -1, 0)]
    [InlineData(0, -1, 4, 3)]
    [InlineData(2, 1, 4, 3)]
    public void RepeatWrapsIntoTheRange(int n, int value, int max, int expected) => Assert.Equal(expected, n.Repeat(value, max));

    /// <summary>
    /// Negative odd numbers are the trap: -3 % 2 is -1 in C#, while the lowest bit of -3 is 1.
    /// </summary>
    [Theory]
    [InlineData(-3, true)]
    [InlineData(-4, false)]
    [InlineData(0, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, true)]
    public void ParityByTheLowestBit(int n, bool odd)
    {
        Assert.Equal(odd, n.IsOdd());
        Assert.Equal(!odd, n.IsEven());
    }

    /// <summary>
    /// Shortening starts at 1000 and leaves negatives alone. Up to three decimals stay without
    /// trailing zeros, and there is no larger unit, so a million still reads in K.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(-5000, "-5000")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2000, "2K")]
    [InlineData(1234, "1.234K")]
    [InlineData(1234567, "1234.567K")]
    public void ToNumberWithKShortensThousands(int n, string expected) => Assert.Equal(expected, n.ToNumberWithK());

    /// <summary>
    /// Whole turns are added or taken away: 270 - 360 = -90 and -725 + 720 = -5. Both ends belong
    /// to the range, so 180 and -180 each stay as they are.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(-725f, -5f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(540f, 180f)]
    [InlineData(721f, 1f)]
    public void AnglesComeIntoTheHalfTurn(float input, float expected) => Assert.Equal(expected, input.ConvertToAngle180(), 3);

    [Fact]
    public void ClampWithin180NormalisesFirst()
    {
        // 330 first becomes -30, which lies within the bounds; clamping the raw angle would give
        // 45.
        Assert.Equal(-30f, 330f.ClampWithin180Angle(-45f, 45f), 3);
        Assert.Equal(45f, 100f.ClampWithin180Angle(-45f, 45f), 3);
        float value = 5f;
        // Changes the variable in place, which is why the value is held in a local.
        value.Clamp(3f, 1f);     // bounds in either order
        Assert.Equal(3f, value);
    }

    /// <summary>
    /// For the square of a prime the root is the only divisor above 1 and below n, so a search that
    /// stops one short would call 9, 25 or 1018081 prime.
    /// </summary>
    [Theory]
    [InlineData(-7, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, false)]
    [InlineData(25, false)]
    [InlineData(97, true)]
    [InlineData(7919, true)]
    [InlineData(2147483647, true)]
    [InlineData(2147117569, false)]     // 46337 squared: the root taken in float must still reach the divisor
    [InlineData(1018081, false)]        // 1009 squared
    public void PrimesByOddDivisorsUpToTheRoot(int n, bool prime) => Assert.Equal(prime, n.IsPrime());

    [Fact]
    public void DigitsAndFormats()
    {
        Assert.Equal(new[] { 1, 0, 2 }, 102.GetDigits());
        // Zero has one digit; a loop that runs only while the number is above zero would give
        // none.
        Assert.Equal(new[] { 0 }, 0.GetDigits());
        // The brackets matter: without them the minus would apply to the result of the call.
        Assert.Throws<ArgumentOutOfRangeException>(() => (-1).GetDigits());
        Assert.Equal("007", 7.ZeroFill(3));
        Assert.Equal("7.00", 7.FixedPoint(2));
        // 1 is halfway through 0 to 2, so it lands halfway through 0 to 4.
        Assert.Equal(2f, 1f.Remap(0f, 2f, 0f, 4f));
        Assert.Equal(4f, float.NaN.GetValueOrDefault(4f));
        Assert.True(1f.SafeEquals(1.0005f, 0.001f));
        Assert.False(1f.SafeEquals(1.01f, 0.001f));
    }

    private enum Three { A, B, C }

    [Fact]
    public void EnumHelpers()
    {
        Assert.Equal(Three.C, EnumExt.GetLastValue<Three>());
        Assert.Equal(3, EnumExt.GetLenght<Three>());
        // The type is checked at run time: int compiles as the type argument and is refused by the
        // call.
        Assert.Equal("Argument System.Int32 is not an Enum", Assert.Throws<ArgumentException>(() => EnumExt.GetLenght<int>()).Message);
        Assert.Equal(Three.B, Three.A.Next());
        // The value after the last wraps round to the first.
        Assert.Equal(Three.A, Three.C.Next());
    }

    /// <summary>
    /// Looked up by name from the type alone, with no instance to read from, so it has to be
    /// static.
    /// </summary>
    private static Action? handlers;

    [Fact]
    public void CallableHelpers()
    {
        int calls = 0;
        // Static state outlives the test instance, so earlier handlers are dropped before
        // counting.
        handlers = null;
        Assert.Equal(0, typeof(TextAndNumberExtTests).GetLength(nameof(handlers)));
        handlers += () => calls++;
        handlers += () => calls++;
        Assert.Equal(2, typeof(TextAndNumberExtTests).GetLength(nameof(handlers)));
        Assert.Equal("name is invalid parameter: nothing", Assert.Throws<ArgumentException>(() => typeof(TextAndNumberExtTests).GetLength("nothing")).Message);
        handlers.Call();
        Assert.Equal(2, calls);
        // Calling a combined delegate returns only the last result, so All and Any have to ask
        // each handler. For 3 the first says true and the second false.
        Func<int, bool> checks = x => x > 0;
        checks += x => x > 5;
        Assert.False(checks.All(3));
        Assert.True(checks.Any(3));
        // A null delegate yields the fallback passed in.
        Assert.Equal(9, ((Func<int>?)null).Call(9));
        Assert.Equal(0, ((MulticastDelegate?)null).GetLengthIfNotNull());
    }
}
