/*
 * Pools the level rows of several seeds' runs into one plain-text report and one CSV. The runs are
 * held unchanged, and each figure is computed from them again on request, so nothing has to be
 * called in order. The report takes its rows by level or level range, then reduces them to sums,
 * minima and medians. A level without a clear time still counts for deaths, kills and purchases
 * but stays out of the time figures. Numbers with decimals are written in the invariant culture.
 */
using System.Globalization;
using System.Text;

namespace Slidefire.App.Balance;

/// <summary>
/// The balance of a set of seeds' runs: levels 1 to 20 one by one, then blocks of ten levels,
/// the purchases by kind and the share paid by advertisements, and the CSV of every level played.
/// </summary>
public sealed class BalanceTable
{
    /// <summary>
    /// Sets only the length of the first table. The blocks start again at level 1, and the ranges
    /// in the seed lines and the closing summary are written out separately.
    /// </summary>
    public const int SINGLE_LEVELS = 20;
    public const int BLOCK = 10;

    private readonly IReadOnlyList<SeedRun> runs;

    public BalanceTable(IReadOnlyList<SeedRun> runs) => this.runs = runs;

    /// <summary>Every row of level <paramref name="level"/> across the seeds.</summary>
    public IEnumerable<LevelRow> Rows(int level) => runs.SelectMany(r => r.Levels).Where(l => l.Level == level);

    /// <summary>
    /// Both ends are included; a range with from above to gives no rows.
    /// </summary>
    private IEnumerable<LevelRow> Rows(int from, int to) => runs.SelectMany(r => r.Levels).Where(l => l.Level >= from && l.Level <= to);

    /// <summary>
    /// 0 when no run has a level, which keeps the block loop from running at all.
    /// </summary>
    public int HighestLevel => runs.SelectMany(r => r.Levels).Select(l => l.Level).DefaultIfEmpty(0).Max();

    /// <summary>Median clear time of the levels from <paramref name="from"/> to <paramref name="to"/> that were cleared; null when none was.</summary>
    public double? MedianSeconds(int from, int to) => Median(Rows(from, to).Where(l => l.Seconds is not null).Select(l => l.Seconds!.Value));

    public int Deaths(int from, int to) => Rows(from, to).Sum(l => l.Deaths);

    /// <summary>Levels from <paramref name="from"/> on cleared in under <paramref name="seconds"/>.</summary>
    public int ClearedUnder(int from, double seconds) => runs.SelectMany(r => r.Levels).Count(l => l.Level >= from && l.Seconds < seconds);

    /// <summary>
    /// Sorts a copy, so the input order does not matter. An even count averages the two middle
    /// values: 3, 1, 10, 2 sorts to 1, 2, 3, 10, mid is 2, and the result is (2 + 3) / 2 = 2.5.
    /// </summary>
    public static double? Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return null;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    public string Text()
    {
        var s = new StringBuilder();
        s.AppendLine($"Levels 1-{SINGLE_LEVELS} ({runs.Count} seeds; seconds: game time to the door opening, median and fastest)");
        s.AppendLine("level  cleared  median s  fastest s  deaths  kills  bosses  coins  buys  adBuys  minHealth");
        for (int level = 1; level <= SINGLE_LEVELS; level++)
        {
            var rows = Rows(level).ToList();
            // A level nobody played gets no line; without this skip, Min over the empty rows would
            // throw.
            if (rows.Count == 0) continue;
            var cleared = rows.Where(r => r.Seconds is not null).Select(r => r.Seconds!.Value).ToList();
            s.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {cleared.Count,3}/{runs.Count,-3}  {Show(Median(cleared)),8}  {Show(cleared.Count > 0 ? cleared.Min() : null),9}  {rows.Sum(r => r.Deaths),6}  {rows.Sum(r => r.Kills),5}  {rows.Sum(r => r.Bosses),6}  {rows.Sum(r => r.Coins),5}  {rows.Sum(r => r.Buys),4}  {rows.Sum(r => r.AdBuys),6}  {rows.Min(r => r.MinHealth),9}"));
        }
        s.AppendLine();
        s.AppendLine("Ten-level blocks");
        s.AppendLine("levels    played  cleared  median s  fastest s  deaths  bosses  coins  buys  adBuys");
        // With 23 as the highest level the blocks are 1-10, 11-20 and 21-30. A block without rows
        // is still printed, with zeros and dashes.
        for (int from = 1; from <= HighestLevel; from += BLOCK)
        {
            int to = from + BLOCK - 1;
            var rows = Rows(from, to).ToList();
            var cleared = rows.Where(r => r.Seconds is not null).Select(r => r.Seconds!.Value).ToList();
            s.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{from + "-" + to,-8}  {rows.Count,6}  {cleared.Count,7}  {Show(Median(cleared)),8}  {Show(cleared.Count > 0 ? cleared.Min() : null),9}  {rows.Sum(r => r.Deaths),6}  {rows.Sum(r => r.Bosses),6}  {rows.Sum(r => r.Coins),5}  {rows.Sum(r => r.Buys),4}  {rows.Sum(r => r.AdBuys),6}"));
        }
        s.AppendLine();
        s.AppendLine("Seeds");
        foreach (var run in runs)
        {
            // A run with a problem gets only this short line, yet it still counts in the seed
            // totals above.
            if (run.Problem is not null)
            {
                s.AppendLine($"seed {run.Seed}: {run.Problem} (exit code {run.ExitCode})");
                continue;
            }
            s.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {run.Seed}: reached level {run.Reached}; deaths in 1-5: {run.Levels.Where(l => l.Level <= 5).Sum(l => l.Deaths)}, in 6-20: {run.Levels.Where(l => l.Level is >= 6 and <= 20).Sum(l => l.Deaths)}; exceptions {run.Exceptions}, errors {run.ErrorsLogged}, {SeedRun.Number(run.AllocatedBytesPerFrame)} bytes a frame late in the run; exit code {run.ExitCode}"));
        }
        s.AppendLine();
        int buys = runs.SelectMany(r => r.Levels).Sum(l => l.Buys);
        int adBuys = runs.SelectMany(r => r.Levels).Sum(l => l.AdBuys);
        // Ordinal sorting keeps the kinds in the same order whichever seed bought them first.
        var kinds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var run in runs)
            foreach (var (kind, n) in run.Upgrades) kinds[kind] = kinds.GetValueOrDefault(kind) + n;
        // Shares are taken of the summed upgrade counts, not of the buys in the level rows. Each
        // is rounded by itself, so they need not add up to 100.
        int total = kinds.Values.Sum();
        s.AppendLine("Purchases by kind: " + string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value} ({Percent(k.Value, total)})")));
        s.AppendLine($"Paid by advertisements: {adBuys} of {buys} ({Percent(adBuys, buys)})");
        s.AppendLine($"Median clear time: levels 11-20 {Show(MedianSeconds(11, 20))} s, levels 21-40 {Show(MedianSeconds(21, 40))} s; levels from 6 on cleared in under 5 s: {ClearedUnder(6, 5)}");
        return s.ToString();
    }

    /// <summary>Every level of every seed, one line each.</summary>
    public string Csv()
    {
        // The column order here must match the values appended below. An uncleared level leaves
        // its seconds field empty.
        var s = new StringBuilder("seed,level,seconds,deaths,kills,bosses,coins,moneyAtStart,buys,adBuys,minHealth\n");
        foreach (var run in runs)
            foreach (var l in run.Levels)
                s.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{run.Seed},{l.Level},{(l.Seconds is { } t ? t.ToString("0.##", CultureInfo.InvariantCulture) : "")},{l.Deaths},{l.Kills},{l.Bosses},{l.Coins},{l.MoneyAtStart},{l.Buys},{l.AdBuys},{l.MinHealth}\n"));
        return s.ToString();
    }

    private static string Show(double? v) => v is { } x ? x.ToString("0.0", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// The 100.0 forces floating-point division: 1 of 3 gives "33 %". A zero whole gives a dash.
    /// </summary>
    private static string Percent(int part, int whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0", CultureInfo.InvariantCulture) + " %";
}
