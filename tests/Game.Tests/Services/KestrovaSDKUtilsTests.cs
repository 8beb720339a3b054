/*
 * Exercises saving, reading and looking up named text files in the data folder, and the text that
 * enum values turn into. The constructor resets the engine and routes log lines into a list, so a
 * test can check both the returned value and what was reported; disposal detaches that sink. File
 * tests go through the static KestrovaSDKUtils calls, then look at the folder itself for leftovers
 * or escaped files. Enum tests pin down which name a value shared by several members gets.
 */
using Slidefire.Engine;

namespace Game.Tests.Services;

public sealed class KestrovaSDKUtilsTests : IDisposable
{
    private readonly List<string> lines = new();

    public KestrovaSDKUtilsTests()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose() => EngineLog.Sink = null;

    [Fact]
    public void SaveReadAndExistRoundTrip()
    {
        Assert.False(KestrovaSDKUtils.IsFileExists("REMOTE_CONFIG_DATA"));
        KestrovaSDKUtils.SaveFile("REMOTE_CONFIG_DATA", "a=1");
        // The second save replaces the text instead of appending, so the read below gives "b=2"
        // alone, and no .tmp file may remain.
        KestrovaSDKUtils.SaveFile("REMOTE_CONFIG_DATA", "b=2");
        Assert.True(KestrovaSDKUtils.IsFileExists("REMOTE_CONFIG_DATA"));
        Assert.Equal("b=2", KestrovaSDKUtils.ReadFile("REMOTE_CONFIG_DATA"));
        Assert.Empty(Directory.GetFiles(DataFolder.Path, "*.tmp"));
    }

    [Fact]
    public void ASaveThatCannotFinishLeavesTheOldTextAndIsReported()
    {
        KestrovaSDKUtils.SaveFile("REMOTE_CONFIG_DATA", "a=1");
        // The hook throws in place of a full disk. SaveFile has to absorb the exception, because
        // one that escaped would fail the test on the next line.
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device");
        KestrovaSDKUtils.SaveFile("REMOTE_CONFIG_DATA", "b=2");
        Assert.Equal("a=1", KestrovaSDKUtils.ReadFile("REMOTE_CONFIG_DATA"));
        Assert.Single(lines, l => l.Contains("REMOTE_CONFIG_DATA"));
    }

    // A cache or settings file past the size cap is never taken in: its reader gets nothing and says why once.
    [Theory]
    [InlineData("REMOTE_CONFIG_DATA")]
    [InlineData(FileFetchSettings.FILE_NAME)]
    public void AFilePastTheSizeCapIsNotReadAndSaidOnce(string name)
    {
        // One byte over the cap is the smallest size to be refused; SetLength reaches it without
        // writing any content.
        using (var f = File.Create(DataFolder.Combine(name))) f.SetLength(StoredFile.MaxBytes + 1);

        if (name == FileFetchSettings.FILE_NAME) Assert.False(FileFetchSettings.Load(DataFolder.Combine(name)).IsControlPanelSet);
        else Assert.Null(KestrovaSDKUtils.ReadFile(name));

        Assert.Single(lines, l => l.Contains("larger than"));
        Assert.True(File.Exists(DataFolder.Combine(name)));
    }

    [Fact]
    public void ReadingAMissingFileIsNullAndOneLogLine()
    {
        Assert.Null(KestrovaSDKUtils.ReadFile("absent"));
        Assert.Single(lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("../outside")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    public void NamesThatCouldLeaveTheDataFolderAreRefused(string name)
    {
        KestrovaSDKUtils.SaveFile(name, "x");
        Assert.Null(KestrovaSDKUtils.ReadFile(name));
        Assert.False(KestrovaSDKUtils.IsFileExists(name));
        // Save, read and existence check log one refusal apiece, hence three lines for one name.
        Assert.Equal(3, lines.Count(l => l.Contains("refused")));
        Assert.False(File.Exists(Path.Combine(DataFolder.Path, "..", "outside")));
    }

    public enum Sample
    {
        [System.ComponentModel.Description("first text")] First = 1,
        Second = 2,
    }

    /// <summary>
    /// The value 9 has no member, so its text falls back to the number; Second has a member but no
    /// Description attribute, so its name is used.
    /// </summary>
    [Theory]
    [InlineData(Sample.First, "first text")]
    [InlineData(Sample.Second, "Second")]
    [InlineData((Sample)9, "9")]
    public void DescriptionOrMemberName(Sample value, string expected) =>
        Assert.Equal(expected, value.ToDescription());

    [Fact]
    public void SharedValueNamesOneOfItsMembers()
    {
        Assert.Equal("collect_money", TransactionSourceType.CollectMoney.ToDescription());
        Assert.Equal("Fire Rate", UpgradeType.FireRate.ToDescription());
        Assert.Equal("missing_transaction_source", TransactionSourceType.Missing.ToDescription());
    }

    public enum SharedValues
    {
        Zed = 0,
        Alpha = 0,
        Middle = 0,
        One = 1,
    }

    // Value 0 of the transaction sources reads as coin collection only because the runtime names
    // the member declared first, whatever the names' order; if that ever changes, this says so.
    [Fact]
    public void TheRuntimeNamesASharedValueByTheMemberDeclaredFirst()
    {
        // Alpha sorts before Zed and Middle lies between them, so only declaration order explains
        // Zed.
        Assert.Equal("Zed", Enum.GetName((SharedValues)0));
        Assert.Equal("Zed", ((SharedValues)0).ToString());
        Assert.Equal("CollectMoney", Enum.GetName((TransactionSourceType)0));
        Assert.Equal("CollectMoney", TransactionSourceType.PlayerSpeedUpgrade.ToString());
    }
}
