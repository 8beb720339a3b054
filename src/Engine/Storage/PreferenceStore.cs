using System.Globalization;
using System.Text.Json;

namespace Slidefire.Engine;

/// <summary>
/// Small persistent values (level number, money, switches) as 32-bit integers under string keys,
/// kept in <see cref="FileName"/> in the <see cref="DataFolder"/>. Main thread only.
/// </summary>
/// <remarks>
/// Writes are saved by themselves: the first change of a frame queues one save for the start of
/// the next frame, so a burst of coin pick-ups costs one file write and a crash loses at most one
/// frame of changes. <see cref="Save"/> writes at once; the host calls it at quit. A file that
/// cannot be read is moved aside under a dated name and play goes on from the defaults.
/// </remarks>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private static readonly Action saveIfDirty = SaveIfDirty;
    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };
    private static bool loaded;
    private static string? loadedFrom;
    private static bool dirty;
    private static bool saveQueued;

    /// <summary>The full path of the store's file.</summary>
    public static string FilePath => DataFolder.Combine(FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return key is not null && values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        if (!IsUsableKey(key)) return;
        EnsureLoaded();
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        MarkDirty();
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return key is not null && values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (key is not null && values.Remove(key)) MarkDirty();
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    /// <summary>Writes the store now if anything changed since the last save; false when the write failed.</summary>
    public static bool Save()
    {
        if (!loaded || !dirty) return true;
        var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
        // Saved where it was read from, even if the data folder was changed since.
        if (!AtomicFile.WriteAllText(loadedFrom ?? FilePath, JsonSerializer.Serialize(sorted, writeOptions))) return false;
        dirty = false;
        return true;
    }

    /// <summary>Reads the store from its file again, dropping unsaved changes.</summary>
    public static void Load()
    {
        values.Clear();
        loaded = true;
        dirty = false;
        string path = FilePath;
        loadedFrom = path;
        AtomicFile.RemoveLeftover(path);
        if (!File.Exists(path)) return;

        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot read the preferences \"{path}\": {e.Message}; using defaults.");
            MoveAside(path);
            return;
        }

        Dictionary<string, int>? read = null;
        string? problem = null;
        try { read = JsonSerializer.Deserialize<Dictionary<string, int>>(text); }
        catch (JsonException e) { problem = e.Message; }
        if (read is null)
        {
            EngineLog.Error($"The preferences \"{path}\" are damaged ({problem ?? "no values"}); using defaults.");
            MoveAside(path);
            return;
        }
        foreach (var pair in read) values[pair.Key] = pair.Value;
    }

    /// <summary>Keeps a damaged file for inspection, e.g. "prefs.json.corrupt-20261223-041500".</summary>
    private static void MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            EngineLog.Error($"The damaged preferences were kept as \"{target}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot move the damaged preferences aside: {e.Message}");
        }
    }

    private static void EnsureLoaded()
    {
        if (!loaded) Load();
    }

    private static bool IsUsableKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        EngineLog.Error("A preference needs a non-empty key; nothing stored.");
        return false;
    }

    private static void MarkDirty()
    {
        dirty = true;
        if (saveQueued) return;
        saveQueued = true;
        MainThread.Post(saveIfDirty);
    }

    private static void SaveIfDirty()
    {
        saveQueued = false;
        Save();
    }

    internal static void Reset()
    {
        values.Clear();
        loaded = false;
        loadedFrom = null;
        dirty = false;
        saveQueued = false;
    }
}
