using System.Globalization;
using System.Text.Json;

namespace Slidefire.App.Balance;

/// <summary>One level as one seed's run report tells it.</summary>
public sealed record LevelRow(int Level, double? Seconds, int Deaths, int Kills, int Bosses, int Coins, int MoneyAtStart, int Buys, int AdBuys, int MinHealth);

/// <summary>What the balance table needs of one seed's run: its levels, purchases by kind and health of the run.</summary>
public sealed class SeedRun
{
    public int Seed { get; init; }
    public int ExitCode { get; init; }
    public List<LevelRow> Levels { get; init; } = new();
    public Dictionary<string, int> Upgrades { get; init; } = new(StringComparer.Ordinal);
    public int Exceptions { get; init; }
    public int ErrorsLogged { get; init; }
    public int StoredLevel { get; init; }
    public double AllocatedBytesPerFrame { get; init; }
    /// <summary>Why the run gave no report, or null.</summary>
    public string? Problem { get; init; }

    /// <summary>Reads a run report; a report that cannot be read becomes a run with its problem.</summary>
    public static SeedRun Read(int seed, int exitCode, string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new SeedRun { Seed = seed, ExitCode = exitCode, Problem = "no report" };
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var levels = new List<LevelRow>();
            if (root.TryGetProperty("perLevel", out var rows) && rows.ValueKind == JsonValueKind.Array)
                foreach (var r in rows.EnumerateArray())
                    levels.Add(new LevelRow(Int(r, "level"), r.TryGetProperty("seconds", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetDouble() : null,
                        Int(r, "deaths"), Int(r, "kills"), Int(r, "bosses"), Int(r, "coins"), Int(r, "moneyAtStart"), Int(r, "buys"), Int(r, "adBuys"), Int(r, "minHealth")));
            var upgrades = new Dictionary<string, int>(StringComparer.Ordinal);
            if (root.TryGetProperty("upgradesBought", out var bought) && bought.ValueKind == JsonValueKind.Object)
                foreach (var p in bought.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number) upgrades[p.Name] = p.Value.GetInt32();
            return new SeedRun
            {
                Seed = seed,
                ExitCode = exitCode,
                Levels = levels,
                Upgrades = upgrades,
                Exceptions = Int(root, "exceptions"),
                ErrorsLogged = Int(root, "errorsLogged"),
                StoredLevel = Int(root, "storedLevel"),
                AllocatedBytesPerFrame = root.TryGetProperty("allocatedBytesPerFrame", out var a) && a.ValueKind == JsonValueKind.Number ? a.GetDouble() : 0,
            };
        }
        catch (JsonException e)
        {
            return new SeedRun { Seed = seed, ExitCode = exitCode, Problem = "the report is not JSON: " + e.Message };
        }
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    /// <summary>The level the run ended in: the highest level it cleared, plus one.</summary>
    public int Reached => StoredLevel > 0 ? StoredLevel : Levels.Count == 0 ? 1 : Levels.Max(l => l.Level);

    public static string Number(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
