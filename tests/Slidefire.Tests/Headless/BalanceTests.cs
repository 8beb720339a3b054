/*
 * Tests the balance report at two levels: the table's figures from small handwritten JSON reports,
 * and the balance command as a whole, with real child runs and with bad arguments. Report and Row
 * build the JSON, and Table joins two such seeds into the fixture that the figure, text and CSV
 * tests share, so changing one of its rows changes the numbers expected in all three. The class
 * sits in a named collection, whose tests xUnit runs one after another.
 */
using Slidefire.App;
using Slidefire.App.Balance;

namespace Slidefire.Tests.Headless;

/// <summary>The balance table from seeds' reports, and the balance command end to end.</summary>
[Collection(ChildProcesses.NAME)]
public sealed class BalanceTests
{
    private static string Report(int storedLevel, params string[] rows) =>
        $$"""{ "exceptions": 0, "storedLevel": {{storedLevel}}, "upgradesBought": { "Damage": 3, "Range": 1 }, "perLevel": [ {{string.Join(",", rows)}} ] }""";

    /// <summary>
    /// Null seconds stand for a level that was played but not cleared. The invariant culture keeps
    /// a decimal point in the JSON whatever the machine's locale.
    /// </summary>
    private static string Row(int level, double? seconds, int deaths = 0, int buys = 0, int adBuys = 0) =>
        $$"""{ "level": {{level}}, "seconds": {{(seconds is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null")}}, "deaths": {{deaths}}, "kills": 3, "bosses": 0, "coins": 3, "moneyAtStart": 0, "buys": {{buys}}, "adBuys": {{adBuys}}, "minHealth": 7 }""";

    private static BalanceTable Table() => new(
    [
        SeedRun.Read(1, 0, Report(23, Row(1, 10), Row(2, 20, deaths: 1), Row(11, 30, buys: 2, adBuys: 1), Row(21, 4), Row(22, null))),
        SeedRun.Read(2, 0, Report(12, Row(1, 12), Row(2, 40), Row(11, 50, buys: 2), Row(12, null, deaths: 3))),
    ]);

    [Fact]
    public void MediansDeathsAndFastLevelsComeFromTheClearedRows()
    {
        var t = Table();
        // Level 1 took 10 and 12 seconds; an even count gives the mean of the middle two, 11.
        Assert.Equal(11, t.MedianSeconds(1, 1));
        Assert.Equal(30, t.MedianSeconds(2, 2));
        // Level 11 gives 30 and 50; the uncleared level 12 adds no time, so the median is 40.
        Assert.Equal(40, t.MedianSeconds(11, 20));
        Assert.Equal(4, t.MedianSeconds(21, 40));
        Assert.Null(t.MedianSeconds(30, 40));
        // Deaths count on uncleared levels too: 1 on level 2 of seed 1 and 3 on level 12 of seed
        // 2.
        Assert.Equal(4, t.Deaths(1, 20));
        Assert.Equal(1, t.ClearedUnder(6, 5));
        // The highest level with a row, not the stored level, which is 23 for seed 1.
        Assert.Equal(22, t.HighestLevel);
    }

    [Fact]
    public void TheTextShowsLevelsBlocksSeedsAndPurchases()
    {
        string text = Table().Text();
        Assert.Contains("Levels 1-20 (2 seeds", text);
        Assert.Matches(@"\n\s+2\s+2/2\s+30\.0\s+20\.0\s+1\s", text);
        Assert.Matches(@"\n21-30\s+2\s+1\s+4\.0", text);
        Assert.Contains("seed 1: reached level 23", text);
        Assert.Contains("seed 2: reached level 12; deaths in 1-5: 0, in 6-20: 3", text);
        // Both reports list 3 Damage and 1 Range, so 6 and 2 of 8 purchases.
        Assert.Contains("Damage 6 (75 %), Range 2 (25 %)", text);
        // This share comes from the per-level rows instead: 2 buys in each seed, one of them by
        // advertisement.
        Assert.Contains("Paid by advertisements: 1 of 4 (25 %)", text);
        Assert.Contains("levels from 6 on cleared in under 5 s: 1", text);
    }

    [Fact]
    public void TheCsvHasALinePerLevelPlayed()
    {
        var lines = Table().Csv().TrimEnd().Split('\n');
        Assert.Equal("seed,level,seconds,deaths,kills,bosses,coins,moneyAtStart,buys,adBuys,minHealth", lines[0]);
        // One header, five rows of seed 1 and four of seed 2.
        Assert.Equal(10, lines.Length);
        // The uncleared level keeps its line, with the seconds field left empty.
        Assert.Contains("1,22,,0,3,0,3,0,0,0,7", lines);
        Assert.Contains("2,11,50,0,3,0,3,0,2,0,7", lines);
    }

    [Theory]
    [InlineData(null, "no report")]
    [InlineData("{ cut", "not JSON")]
    public void ARunWithoutAReadableReportSaysSo(string? json, string problem)
    {
        var run = SeedRun.Read(3, 1, json);
        Assert.Contains(problem, run.Problem);
        // A broken run still gets its line in the text, so one failed seed does not cost the whole
        // table.
        Assert.Contains("seed 3: " + run.Problem, new BalanceTable([run]).Text());
    }

    [Fact]
    public void TheCommandPlaysItsSeedsInChildProcessesAndWritesTheTableFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), "slidefire-balance-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // The command itself runs in this process, writing to the two writers; only the seeds
            // are played in children.
            int code = new CommandTree(output, errors).Run(["balance", "--seeds", "2", "--frames", "1500", "--ads", "off", "--out", dir]);

            Assert.True(code == 0, output + "\n" + errors);
            string text = output.ToString();
            Assert.Contains("Playing 2 seeds of 1500 frames (shop all, advertisements off)", text);
            Assert.Contains("seed 1: reached level", text);
            Assert.Contains("seed 2: reached level", text);
            // Level 1 must be cleared by both seeds, so 1500 frames have to be enough for that.
            Assert.Matches(@"\n\s+1\s+2/2\s", text);
            Assert.True(File.ReadAllLines(Path.Combine(dir, BalanceCommand.CSV_FILE)).Length > 2);
            byte[] png = File.ReadAllBytes(Path.Combine(dir, BalanceCommand.PNG_FILE));
            // The first four bytes of the PNG signature show that an image was written, not what
            // it draws.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.True(File.Exists(Path.Combine(dir, "seed-2.json")));
        }
        finally
        {
            // If the command failed before creating the folder, the delete throws
            // DirectoryNotFoundException, an IOException, so the failed assertion above stays the
            // reported error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("balance --seeds 0", "--seeds needs a whole number from 1 to 64")]
    [InlineData("balance --shop some", "--shop must be all, coins or none")]
    [InlineData("balance --ads maybe", "--ads must be on or off")]
    [InlineData("balance --publisher ftp://x", "--publisher needs an absolute http or https address")]
    public void ABadBalanceLineSaysWhatIsWrong(string line, string problem)
    {
        var errors = new StringWriter();
        int code = new CommandTree(new StringWriter(), errors).Run(line.Split(' '));
        // Each line has one bad value, such as 0 seeds just below the range, and must end with the
        // bad-arguments code as well as the message.
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(problem, errors.ToString());
    }
}
