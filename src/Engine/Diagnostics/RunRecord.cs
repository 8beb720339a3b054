namespace Slidefire.Engine;

/// <summary>
/// The figures of one run: what the game did (kills, shots, panels, advertisements ...), filled
/// by the subsystems where things happen and read once at the end to write the run report.
/// Every subsystem declares its figures as static <see cref="RunCounter"/> and <see cref="RunTally"/>
/// handles; the values live here, so starting a new run (<see cref="Begin"/>) clears them all at
/// once and no counter can be forgotten by a reset.
/// </summary>
public sealed class RunRecord
{
    private static readonly List<RunFigure> declared = new();
    private static readonly object declaring = new();

    private int[] counts = new int[16];
    private Dictionary<string, int>?[] tallies = new Dictionary<string, int>?[8];
    private List<IRunRow>?[] rows = new List<IRunRow>?[4];
    private readonly List<KeyValuePair<string, object?>> snapshots = new();

    /// <summary>The record the game is filling now.</summary>
    public static RunRecord Current { get; private set; } = new();

    /// <summary>Starts a new run: every figure back to zero.</summary>
    public static RunRecord Begin() => Current = new RunRecord();

    /// <summary>Every figure declared so far, in the order of declaration.</summary>
    public static IReadOnlyList<RunFigure> Declared => declared;

    internal static int Declare(RunFigure figure)
    {
        lock (declaring)
        {
            foreach (var f in declared)
                if (f.Name == figure.Name) throw new InvalidOperationException($"run figure \"{figure.Name}\" declared twice");
            declared.Add(figure);
            return declared.Count - 1;
        }
    }

    internal ref int Count(int index)
    {
        if (index >= counts.Length) Array.Resize(ref counts, Math.Max(index + 1, counts.Length * 2));
        return ref counts[index];
    }

    internal Dictionary<string, int> Tally(int index)
    {
        if (index >= tallies.Length) Array.Resize(ref tallies, Math.Max(index + 1, tallies.Length * 2));
        return tallies[index] ??= new Dictionary<string, int>(StringComparer.Ordinal);
    }

    internal List<IRunRow> Rows(int index)
    {
        if (index >= rows.Length) Array.Resize(ref rows, Math.Max(index + 1, rows.Length * 2));
        return rows[index] ??= new List<IRunRow>();
    }

    /// <summary>
    /// Sets a figure read at the end of the run (the money left, the parts standing ...): it is
    /// reported after the declared figures, in the order first set.
    /// </summary>
    public void Snapshot(string name, object? value)
    {
        for (int i = 0; i < snapshots.Count; i++)
        {
            if (snapshots[i].Key != name) continue;
            snapshots[i] = new(name, value);
            return;
        }
        snapshots.Add(new(name, value));
    }

    /// <summary>
    /// Every figure of this run as (name, value): the declared ones first, then the snapshots.
    /// A name with a dot ("ads.interstitials") belongs to a nested object of the report.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object?>> Fields()
    {
        foreach (var figure in declared) yield return new(figure.Name, figure.ReportValue(this));
        foreach (var s in snapshots) yield return s;
    }
}

/// <summary>A named figure of the run record.</summary>
public abstract class RunFigure
{
    protected RunFigure(string name) => Name = name;

    /// <summary>The report field: "enemiesKilled", or "ads.interstitials" for a nested one.</summary>
    public string Name { get; }

    internal abstract object? ReportValue(RunRecord record);
}

/// <summary>How a counter shows in the report.</summary>
public enum RunCounterKind
{
    /// <summary>A whole number.</summary>
    Number = 0,
    /// <summary>Whether it happened at all: true once the count is above 0.</summary>
    Happened = 1,
}

/// <summary>A whole-number figure: things counted, or the most of something seen at once.</summary>
public sealed class RunCounter : RunFigure
{
    private readonly int index;
    private readonly RunCounterKind kind;

    public RunCounter(string name, RunCounterKind kind = RunCounterKind.Number) : base(name)
    {
        this.kind = kind;
        index = RunRecord.Declare(this);
    }

    public int Value => RunRecord.Current.Count(index);

    public void Add(int amount = 1)
    {
        ref int value = ref RunRecord.Current.Count(index);
        value = (int)Math.Min(int.MaxValue, (long)value + amount);
    }

    /// <summary>Keeps the largest value seen.</summary>
    public void RaiseTo(int candidate)
    {
        ref int value = ref RunRecord.Current.Count(index);
        if (candidate > value) value = candidate;
    }

    internal override object? ReportValue(RunRecord record) =>
        kind == RunCounterKind.Happened ? record.Count(index) > 0 : record.Count(index);
}

/// <summary>Counts by key: panels by name, upgrades by kind, events by service. Keys given up front always show, at 0 too.</summary>
public sealed class RunTally : RunFigure
{
    private readonly int index;
    private readonly string[] keys;

    public RunTally(string name, params string[] keys) : base(name)
    {
        this.keys = keys;
        index = RunRecord.Declare(this);
    }

    public void Add(string key, int amount = 1)
    {
        var counts = RunRecord.Current.Tally(index);
        counts[key] = counts.GetValueOrDefault(key) + amount;
    }

    public int Of(string key) => RunRecord.Current.Tally(index).GetValueOrDefault(key);

    internal override object? ReportValue(RunRecord record)
    {
        // Keys given up front keep their order; the others follow by name.
        var ordered = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (string key in keys) ordered[key] = 0;
        var counts = record.Tally(index);
        var others = new List<string>();
        foreach (var (key, count) in counts)
        {
            if (ordered.ContainsKey(key)) ordered[key] = count;
            else others.Add(key);
        }
        others.Sort(StringComparer.Ordinal);
        foreach (string key in others) ordered[key] = counts[key];
        return ordered;
    }
}

/// <summary>One row of a <see cref="RunRows"/> figure: its fields, in the order the report shows them.</summary>
public interface IRunRow
{
    void WriteFields(OrderedDictionary<string, object?> fields);
}

/// <summary>A list of rows, one per thing of the run (a level played ...), each an object of the report.</summary>
public sealed class RunRows : RunFigure
{
    private readonly int index;

    public RunRows(string name) : base(name) => index = RunRecord.Declare(this);

    /// <summary>The rows of the current run, oldest first.</summary>
    public IReadOnlyList<IRunRow> Rows => RunRecord.Current.Rows(index);

    public void Add(IRunRow row) => RunRecord.Current.Rows(index).Add(row);

    /// <summary>The newest row, or null before the first.</summary>
    public IRunRow? Last
    {
        get
        {
            var list = RunRecord.Current.Rows(index);
            return list.Count == 0 ? null : list[^1];
        }
    }

    internal override object? ReportValue(RunRecord record)
    {
        var list = record.Rows(index);
        var objects = new List<OrderedDictionary<string, object?>>(list.Count);
        foreach (var row in list)
        {
            var fields = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            row.WriteFields(fields);
            objects.Add(fields);
        }
        return objects;
    }
}
