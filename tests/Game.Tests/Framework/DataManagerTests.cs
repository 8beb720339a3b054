/*
 * Exercises the JSON record store against real files in the data folder: writing, reading,
 * matching, removing, scrambling and failure. Records are kept as a list, in a file named after
 * the type unless a name is given, and are matched through CompareTo. Each test seeds a file,
 * calls the store and then judges by what can be read back, by the raw text of the file or by the
 * captured engine log. Failures are expected to appear as a null, zero or false result with a log
 * line, rather than as an exception.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

/// <summary>
/// Only id takes part in a match, so points can differ between the record searched for and the one
/// stored, which lets tests tell records of the same id apart. The comparison gives no usable sort
/// order.
/// </summary>
public sealed class Score : IComparable<Score>
{
    public int id;
    public int points;

    public Score() { }
    public Score(int id, int points) { this.id = id; this.points = points; }

    // The store's match is "comparison returns exactly 1", so equal ids answer 1.
    public int CompareTo(Score? other) => other is not null && other.id == id ? 1 : -1;
}

/// <summary>
/// Answers 0, the usual sign of equality, which the store must not take for a match.
/// </summary>
public sealed class NeverMatches : IComparable<NeverMatches>
{
    public int id;
    public int CompareTo(NeverMatches? other) => 0;
}

/// <summary>
/// Carries a delegate, which cannot be written as JSON, to make serialisation fail.
/// </summary>
public sealed class Unwritable
{
    public Action callback = () => { };
}

public sealed class DataManagerTests
{
    /// <summary>
    /// The test framework creates the class anew for each test, so the store and the collected
    /// lines start fresh; the engine state and its log sink are static and are set up again in the
    /// constructor.
    /// </summary>
    private readonly DataManager store = new();
    private readonly List<string> lines = new();

    public DataManagerTests()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    /// <summary>
    /// Keeps the order of the file, so comparisons also check where a record was put. A file that
    /// reads as null fails the test here.
    /// </summary>
    private List<int> Ids(string file = "") => store.ReadJson<Score>(false, false, file)!.Select(s => s.id).ToList();

    /// <summary>
    /// Replaces the whole file; Seed(1, 2) stores the points 10 and 20.
    /// </summary>
    private void Seed(params int[] ids) => store.WriteJson(ids.Select(i => new Score(i, i * 10)).ToList(), append: false, writeToResources: false, encrypt: false);

    // The upgrade record is saved after every purchase: once written, writing it again goes out of
    // kept buffers, lists and paths, and reads back as written.
    [Fact]
    public void RewritingTheUpgradeRecordAllocatesNothing()
    {
        var record = new GameData { playerDamage = 2, playerRange = 1 };
        // The first writes may allocate the buffers that later ones reuse, so they stay outside
        // the measurement.
        for (int i = 0; i < 3; i++) store.WriteJson(record, append: false, writeToResources: false, encrypt: false);

        record.playerFireRate = 4;
        // Counts the current thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.WriteJson(record, append: false, writeToResources: false, encrypt: false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The zero is demanded on Linux alone; on other systems the write is still checked through
        // its content.
        if (OperatingSystem.IsLinux()) Assert.Equal(0, allocated);
        var read = Assert.Single(store.ReadJson<GameData>(false, false)!);
        Assert.Equal((2, 4, 1), (read.playerDamage, read.playerFireRate, read.playerRange));
        // Byte for byte what the wrapper's own serialisation gives.
        Assert.Equal(JsonHelper.ToJson(new[] { record }, true), File.ReadAllText(store.dataPath));
        Assert.Empty(lines);
    }

    [Fact]
    public void FileIsNamedAfterTheTypeAndHoldsAWrappedPrettyList()
    {
        store.WriteJson(new GameData { playerDamage = 2 }, append: false, writeToResources: false, encrypt: false);
        // Without a file name the type supplies it, and after the write dataPath holds the full
        // path.
        Assert.Equal(DataFolder.Combine("GameData.json"), store.dataPath);
        string text = File.ReadAllText(store.dataPath);
        Assert.Contains("\n", text);
        Assert.Contains("\"name\"", text);
        Assert.Contains("\"playerDamage\": 2", text);
        Assert.True(store.HasJSONData<GameData>());
    }

    [Theory]
    [InlineData(false, new[] { 9 })]
    [InlineData(true, new[] { 1, 2, 3, 9 })]
    public void WriteReplacesOrAppends(bool append, int[] expected)
    {
        Seed(1, 2, 3);
        store.WriteJson(new Score(9, 0), append: append, writeToResources: false, encrypt: false);
        Assert.Equal(expected, Ids());
    }

    [Fact]
    public void FrontInsertionPutsTheRecordFirst()
    {
        Seed(1, 2);
        // Leaving out append selects the form that inserts at the front, whereas append: true adds
        // at the end and append: false replaces.
        store.WriteJson(new Score(9, 0), writeToResources: false, encrypt: false);
        Assert.Equal(new[] { 9, 1, 2 }, Ids());
    }

    [Fact]
    public void WritingToResourcesIsRefusedAndChangesNothing()
    {
        Seed(1);
        // The resources are read-only to the store: this write, and the removal and update below,
        // are turned down, and the file in the data folder must not be touched in their place.
        store.WriteJson(new Score(2, 0), append: true, writeToResources: true, encrypt: false);
        Assert.Contains(DataManager.WRITE_TO_RESOURCES_REFUSED, lines);
        Assert.Equal(0, store.RemoveFromJson(true, false, "", new Score(1, 0)));
        Assert.False(store.UpdateDataFromJson(new Score(1, 0), new Score(5, 0), true, false));
        Assert.Equal(new[] { 1 }, Ids());
    }

    [Fact]
    public void MissingAndEmptyFilesReadAsNull()
    {
        Assert.Null(store.ReadJson<Score>(false, false));
        Assert.Null(store.ReadJson(new Score(1, 0), false, false));
        Assert.Equal(0, store.RemoveFromJson(false, false, "", new Score(1, 0)));
        Assert.False(store.UpdateDataFromJson(new Score(1, 0), new Score(2, 0), false, false));
        // The default name includes the namespace of the type. An empty file reads as null, yet
        // appending to it works as if it held no records, unlike a file whose content cannot be
        // understood.
        File.WriteAllText(DataFolder.Combine("Game.Tests.Framework.Score.json"), "");
        Assert.Null(store.ReadJson<Score>(false, false));
        store.WriteJson(new Score(4, 0), append: true, writeToResources: false, encrypt: false);
        Assert.Equal(new[] { 4 }, Ids());
    }

    [Fact]
    public void FindReturnsTheFirstMatchInFileOrder()
    {
        // Two records share id 1; the one with 10 points comes first in the file and is the one
        // returned.
        store.WriteJson(new List<Score> { new(1, 10), new(2, 20), new(1, 30) }, append: false, writeToResources: false, encrypt: false);
        Assert.Equal(10, store.ReadJson(new Score(1, 0), false, false)!.points);
        Assert.Null(store.ReadJson(new Score(7, 0), false, false));
    }

    [Fact]
    public void RemoveCountsEachStoredRecordOnce()
    {
        Seed(1, 2, 3);
        Assert.Equal(2, store.RemoveFromJson(false, false, "", new Score(1, 0), new Score(3, 0)));
        Assert.Equal(new[] { 2 }, Ids());

        Seed(1, 2);
        // Both arguments match the same stored record. The result counts records removed, so it is
        // 1 and not 2.
        Assert.Equal(1, store.RemoveAllFromJson(false, false, "", new Score(1, 0), new Score(1, 5)));
        Assert.Equal(new[] { 2 }, Ids());
    }

    [Fact]
    public void ComparisonOfZeroNeverMatches()
    {
        store.WriteJson(new NeverMatches { id = 1 }, append: false, writeToResources: false, encrypt: false);
        Assert.Null(store.ReadJson(new NeverMatches { id = 1 }, false, false));
        Assert.Equal(0, store.RemoveFromJson(false, false, "", new NeverMatches { id = 1 }));
    }

    [Fact]
    public void UpdateReplacesMatchesAndAppendsTheNewRecord()
    {
        // Both records with id 1 go and a single new one is added at the end: 1, 2, 1 becomes 2,
        // 1.
        Seed(1, 2, 1);
        Assert.True(store.UpdateDataFromJson(new Score(1, 0), new Score(1, 99), false, false));
        var records = store.ReadJson<Score>(false, false)!;
        Assert.Equal(new[] { 2, 1 }, records.Select(r => r.id));
        Assert.Equal(99, records[1].points);
    }

    [Fact]
    public void ScrambledFilesRoundTripAndDoNotReadTheOtherWay()
    {
        store.WriteJson(new Score(5, 50), append: false, writeToResources: false, encrypt: true, "secret");
        var text = File.ReadAllText(DataFolder.Combine("secret.json"));
        // A readable field name would show that the text had been written plainly.
        Assert.DoesNotContain("points", text);
        Assert.Equal(50, store.ReadJson<Score>(false, true, "secret")![0].points);

        // The flag must agree with how the file was written. A mismatch in either direction reads
        // as null and logs a line with the name of the file.
        Assert.Null(store.ReadJson<Score>(false, false, "secret"));
        store.WriteJson(new Score(6, 60), append: false, writeToResources: false, encrypt: false, "plain");
        Assert.Null(store.ReadJson<Score>(false, true, "plain"));
        Assert.Contains(lines, l => l.Contains("secret.json"));
        Assert.Contains(lines, l => l.Contains("plain.json"));

        // The password takes part in the scrambling, so a store with a different one cannot read
        // the file.
        var other = new DataManager { PASSWORD = "Qwertyu" };
        Assert.Null(other.ReadJson<Score>(false, true, "secret"));
    }

    /// <summary>
    /// Adding at the front or at the end means reading the present records first. If that fails and
    /// the store wrote regardless, the new record would replace all the old ones.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AddingToAFileThatCannotBeReadLeavesItWhole(bool front)
    {
        store.WriteJson(new List<Score> { new(1, 10), new(2, 20) }, append: false, writeToResources: false, encrypt: true, "kept");
        string before = File.ReadAllText(DataFolder.Combine("kept.json"));

        // The caller forgot that the file is scrambled.
        if (front) store.WriteJson(new Score(3, 30), writeToResources: false, encrypt: false, "kept");
        else store.WriteJson(new Score(3, 30), append: true, writeToResources: false, encrypt: false, "kept");

        // Comparing the raw text proves that nothing was written, which a successful read alone
        // would not.
        Assert.Equal(before, File.ReadAllText(DataFolder.Combine("kept.json")));
        Assert.Equal(new[] { 1, 2 }, store.ReadJson<Score>(false, true, "kept")!.Select(s => s.id));
        Assert.Contains(lines, l => l.Contains("kept.json") && l.Contains("unchanged"));
    }

    [Fact]
    public void AWriteThatCannotFinishLeavesTheOldFileWholeAndIsReported()
    {
        Seed(1, 2);
        string path = store.dataPath;
        string before = File.ReadAllText(path);
        // Throws after the new content is prepared but before it takes the place of the old file,
        // as a full disk might.
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device");
        // Lines from before the fault must not count towards the single report expected below.
        lines.Clear();

        store.WriteJson(new Score(3, 0), append: true, writeToResources: false, encrypt: false);

        Assert.Equal(before, File.ReadAllText(path));
        Assert.Single(lines, l => l.Contains(path));
    }

    [Fact]
    public void RecordsThatCannotBeSerialisedDoNotWipeTheFile()
    {
        store.WriteJson(new List<Score> { new(1, 10) }, append: false, writeToResources: false, encrypt: false, "shared");
        // This write replaces rather than appends, so the old record survives only if
        // serialisation is finished before the file is touched.
        store.WriteJson(new Unwritable(), append: false, writeToResources: false, encrypt: false, "shared");
        Assert.Equal(new[] { 1 }, Ids("shared"));
    }

    // Made outside the game from the shipped key "Zumbalt": a file an earlier version saved must still read.
    private const string ScrambledSample =
        "zZrMgc2NzYDNjM2EzIHMmcy6zZrMgc2PzYvNgM2YzYTNkcyjzYDNjM2AzYbNhMyBzJnMk8yLzIHNj82LzYDNmM2EzZHMpc2IzZHNhMyxzYDNk82EzIHMmcySzIvMgc2PzYvNgM2YzYTNkcynzYTNgM2LzZPNh8yBzJnMkcyLzIHNj82LzYDNmM2EzZHMrM2OzZXNhM2MzYTNjc2TzLLNj82EzYTNg8yBzJnMkMyLzIHNj82LzYDNmM2EzZHMsc2AzY3Nhs2EzIHMmcyUzZzMvM2c";

    [Fact]
    public void AFixedSampleFilePinsTheDefaultNameTheKeyAndTheLayout()
    {
        File.WriteAllText(DataFolder.Combine("GameData.json"), ScrambledSample);
        // Five different numbers, so two fields exchanged in reading would be noticed.
        var read = Assert.Single(store.ReadJson<GameData>(false, true)!);
        Assert.Equal((4, 3, 2, 1, 5), (read.playerDamage, read.playerFireRate, read.playerHealth, read.playerMovementSpeed, read.playerRange));

        // Written back plainly to fix the layout as well: the list under one key, two spaces per
        // indent and the fields in this order.
        store.WriteJson(read, append: false, writeToResources: false, encrypt: false);
        Assert.Equal(
            "{\n  \"name\": [\n    {\n      \"playerDamage\": 4,\n      \"playerFireRate\": 3,\n      \"playerHealth\": 2,\n" +
            "      \"playerMovementSpeed\": 1,\n      \"playerRange\": 5\n    }\n  ]\n}",
            File.ReadAllText(DataFolder.Combine("GameData.json")).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ScrambleOfPrintableAsciiRoundTrips()
    {
        // The 95 characters from code 32 to 126, quotation mark and backslash included, which JSON
        // has to escape; the second string adds a line break.
        string all = new(Enumerable.Range(32, 95).Select(c => (char)c).ToArray());
        store.WriteJson(new List<string> { all, "line\nbreak" }, append: false, writeToResources: false, encrypt: true, "ascii");
        Assert.Equal(new[] { all, "line\nbreak" }, store.ReadJson<string>(false, true, "ascii"));
    }

    [Fact]
    public void BrokenFileIsOneLineNamingItAndNull()
    {
        // Cut off in the middle of a value, as an interrupted write would leave it.
        File.WriteAllText(DataFolder.Combine("GameData.json"), "{ \"name\": [ { \"playerDamage\": ");
        Assert.Null(store.ReadJson<GameData>(false, false));
        Assert.Single(lines, l => l.Contains("GameData.json"));
    }

    /// <summary>
    /// One name climbs out of the folder, one goes into a subfolder and one is the parent itself.
    /// Writing, reading and the existence check must all turn them down.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/file")]
    [InlineData("..")]
    public void FileNamesThatLeaveTheDataFolderAreRefused(string name)
    {
        store.WriteJson(new Score(1, 1), append: false, writeToResources: false, encrypt: false, name);
        Assert.Null(store.ReadJson<Score>(false, false, name));
        Assert.False(store.HasJSONData<Score>(name));
        Assert.False(File.Exists(Path.Combine(DataFolder.Path, "..", "escape.json")));
        Assert.Contains(lines, l => l.Contains("refused"));
    }

    [Fact]
    public void DeleteRemovesTheFile()
    {
        Seed(1);
        store.DeleteJSONData<Score>();
        Assert.False(store.HasJSONData<Score>());
        // Deleting a file that is already gone must pass quietly.
        store.DeleteJSONData<Score>();
    }

    [Fact]
    public void ReadingFromResourcesUsesTheShippedAsset()
    {
        // A random name keeps runs at the same time from sharing the folder.
        var root = Path.Combine(Path.GetTempPath(), "slidefire-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Shipped.json"), JsonHelper.ToJson(new[] { new Score(3, 30) }));
            // The root is static, so it is cleared in the finally block, before the folder it
            // points to is deleted.
            ContentStore.Root = root;
            Assert.Equal(30, store.ReadJson<Score>(true, false, "Shipped")![0].points);
            // An asset that does not exist reads as null, just like a missing file in the data
            // folder.
            Assert.Null(store.ReadJson<Score>(true, false, "Absent"));
        }
        finally
        {
            ContentStore.Root = null!;
            Directory.Delete(root, true);
        }
    }
}
