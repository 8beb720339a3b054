/*
 * Checks the JSON text that AnalyticsLine builds for one event: its fields, what it costs on the
 * heap, and that nothing of one line shows up in the next. Line turns each name listed in Kinds
 * into one call of Map or List, so both tests work from the same inputs and the theory covers the
 * calls with and without an extra field.
 */
using System.Text.Json;
using Slidefire.Platform;

namespace Platform.Tests.Analytics;

public sealed class AnalyticsLineTests
{
    private static readonly KeyValuePair<string, object?>[] mapParameters = [new("level", "12"), new("coins", "340")];
    private static readonly AnalyticsParameter[] listParameters = [new("level", "12"), new("result", "win")];

    public static TheoryData<string> Kinds => new() { "map", "map with an extra field", "list", "list with an extra field" };

    /// <summary>
    /// The last arm is the default, so a new name in Kinds needs an arm of its own or it quietly
    /// measures the list with an extra field.
    /// </summary>
    private static string Line(string kind) => kind switch
    {
        "map" => AnalyticsLine.Map("level_completed", mapParameters, 1_700_000_000_000),
        "map with an extra field" => AnalyticsLine.Map("level_completed", mapParameters, 1_700_000_000_000, true, static (w, merge) => w.WriteBoolean("mergeFields", merge)),
        "list" => AnalyticsLine.List("level_completed", listParameters, 1_700_000_000_000),
        _ => AnalyticsLine.List("level_completed", listParameters, 1_700_000_000_000, 2.5, static (w, sum) => w.WriteNumber("valueToSum", sum)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_line_costs_the_text_of_the_line_and_nothing_more(string kind)
    {
        // This call pays for one-time work such as static initialisation; without it the measured
        // call would look too expensive.
        Line(kind);
        long before = GC.GetAllocatedBytesForCurrentThread();
        string line = Line(kind);
        // The counter is per thread, so tests on other threads add nothing. A line of 200
        // characters may cost 400 to 432 bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A string of n characters takes 2n bytes and a header of about 24.
        Assert.InRange(allocated, 2 * line.Length, 2 * line.Length + 32);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("level_completed", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(1_700_000_000_000, doc.RootElement.GetProperty("time").GetInt64());
    }

    [Fact]
    public void Lines_written_one_after_another_do_not_carry_each_others_fields()
    {
        string withExtra = Line("map with an extra field");
        string plain = Line("map");
        Assert.Contains("mergeFields", withExtra);
        Assert.DoesNotContain("mergeFields", plain);
        // Comparing the whole text pins the order of the fields too, which parsing would not
        // notice.
        Assert.Equal("{\"time\":1700000000000,\"event\":\"level_completed\",\"install\":\"" + InstallId.Current + "\",\"session\":\"" + InstallId.Session
            + "\",\"params\":{\"level\":\"12\",\"coins\":\"340\"}}", plain);
    }
}
