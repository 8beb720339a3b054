using System.Globalization;
using System.Text.Json;
using Slidefire.Engine;

/// <summary>
/// The remote values of this run as text pairs, with typed readers that fall back to the caller's
/// default. Filled from the kept file at start-up, then once from the service.
/// </summary>
public sealed class KestrovaRemoteConfig
{
    internal static readonly JsonSerializerOptions JSON = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static KestrovaRemoteConfig? instance;

    private Dictionary<string, string> variables = new(StringComparer.Ordinal);

    public static KestrovaRemoteConfig Instance => instance ??= new KestrovaRemoteConfig();

    /// <summary>Keys stored now.</summary>
    public int Count => variables.Count;

    /// <summary>Loads a record given as JSON text; any failure is logged and stores nothing.</summary>
    public void Initialize(string fetchedKeys) => TryInitialize(fetchedKeys);

    /// <summary>As <see cref="Initialize(string)"/>; false when the text was empty or not a record.</summary>
    internal bool TryInitialize(string? fetchedKeys)
    {
        if (string.IsNullOrWhiteSpace(fetchedKeys))
        {
            EngineLog.Error("KestrovaRemoteConfig: the remote values text is empty; nothing is stored.");
            return false;
        }
        RemoteParameters? record;
        try
        {
            record = JsonSerializer.Deserialize<RemoteParameters>(fetchedKeys, JSON);
        }
        catch (JsonException e)
        {
            EngineLog.Error("KestrovaRemoteConfig: the remote values are not a valid record: " + e.Message);
            return false;
        }
        if (record is null)
        {
            EngineLog.Error("KestrovaRemoteConfig: the remote values record is null; nothing is stored.");
            return false;
        }
        Initialize(record);
        return true;
    }

    /// <summary>Replaces every value by the record's pairs, in order; a repeated key keeps its last value.</summary>
    public void Initialize(RemoteParameters fetchedKeys)
    {
        variables = new Dictionary<string, string>(StringComparer.Ordinal);
        var pairs = fetchedKeys?.remoteParams;
        if (pairs is null) return;
        foreach (var pair in pairs)
        {
            if (pair?.key is null)
            {
                // One broken pair costs only itself.
                EngineLog.Error("KestrovaRemoteConfig: a remote value without a key was skipped.");
                continue;
            }
            variables[pair.key] = pair.value;
        }
    }

    public string Get(string key, string def) =>
        key is not null && variables.TryGetValue(key, out string? text) && text is not null ? text : def;

    public int GetInt(string key, int def) =>
        Text(key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : def;

    public long GetLong(string key, long def) =>
        Text(key) is { } text && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : def;

    public bool GetBool(string key, bool def)
    {
        string? text = Text(key)?.Trim();
        if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) return false;
        return def;
    }

    public float GetFloat(string key, float def) =>
        Text(key) is { } text && float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float v) ? v : def;

    public double GetDouble(string key, double def) =>
        Text(key) is { } text && double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out double v) ? v : def;

    private string? Text(string key) => key is not null && variables.TryGetValue(key, out string? text) ? text : null;

    /// <summary>Forgets the process-wide store, for tests.</summary>
    internal static void Reset() => instance = null;
}
