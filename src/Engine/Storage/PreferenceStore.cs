using System.Buffers;
using System.Text.Json;

namespace Slidefire.Engine;

/// <summary>
/// Small persistent values (level number, money, switches) as 32-bit integers under string keys,
/// kept in <see cref="FileName"/> in the <see cref="DataFolder"/>. Main thread only.
/// </summary>
/// <remarks>
/// Writes are saved by themselves, coalesced: a change queues one save for the next frame, or,
/// when the store was saved less than <see cref="SaveIntervalSeconds"/> of real time ago, for
/// the end of that interval, so a stream of shots costs about one file write a second. Progress
/// that must not wait (a finished level, a purchase) calls <see cref="Save"/>, which writes at
/// once and reports whether the values reached the disk; the host calls it at quit too. A bad entry
/// is dropped with a log line and the others kept; a file that is no set of values at all (or far
/// too large to be one) is moved aside under a dated name and play goes on from the defaults.
/// </remarks>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    /// <summary>The shortest pause between two automatic saves.</summary>
    public const float SaveIntervalSeconds = 1f;

    private static readonly Action saveIfDirty = SaveIfDirty;
    private static float lastSaveAt = float.NegativeInfinity;
    // Saves come all through play, so they reuse their buffers.
    private static readonly ArrayBufferWriter<byte> saveBytes = new(1024);
    private static readonly Utf8JsonWriter saveWriter = new(saveBytes, new JsonWriterOptions { Indented = true });
    private static string[] sortedKeys = [];
    private static bool keysChanged = true;
    private const int MaxDroppedLines = 20;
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
        if (values.TryGetValue(key, out int old))
        {
            if (old == value) return;
        }
        else keysChanged = true;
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
        if (key is null || !values.Remove(key)) return;
        keysChanged = true;
        MarkDirty();
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        if (values.Count == 0) return;
        values.Clear();
        keysChanged = true;
        MarkDirty();
    }

    /// <summary>Writes the store now if anything changed since the last save; false when the write failed.</summary>
    public static bool Save() => Save(force: false);

    /// <summary>
    /// Writes the store now; with <paramref name="force"/> even when nothing changed, which proves
    /// the folder still takes a save. False (reported) when the write failed.
    /// </summary>
    public static bool Save(bool force)
    {
        if (!force && (!loaded || !dirty)) return true;
        EnsureLoaded();
        lastSaveAt = GameTime.UnscaledNow;
        // Saved where it was read from, even if the data folder was changed since.
        if (!AtomicFile.WriteAllBytes(loadedFrom ?? FilePath, Serialize(), out string? failure))
        {
            SaveProblems.Report(failure ?? FileName);
            return false;
        }
        dirty = false;
        SaveProblems.Saved();
        return true;
    }

    /// <summary>Whether changes wait for their save.</summary>
    public static bool IsDirty => dirty;

    /// <summary>The values as an indented JSON object, keys in ordinal order, in a buffer reused by the next save.</summary>
    private static ReadOnlySpan<byte> Serialize()
    {
        if (keysChanged)
        {
            if (sortedKeys.Length != values.Count) sortedKeys = new string[values.Count];
            values.Keys.CopyTo(sortedKeys, 0);
            Array.Sort(sortedKeys, StringComparer.Ordinal);
            keysChanged = false;
        }
        saveBytes.ResetWrittenCount();
        saveWriter.Reset(saveBytes);
        saveWriter.WriteStartObject();
        foreach (string key in sortedKeys) saveWriter.WriteNumber(key, values[key]);
        saveWriter.WriteEndObject();
        saveWriter.Flush();
        return saveBytes.WrittenSpan;
    }

    /// <summary>
    /// Runs after every load with the values just read from the file: the game brings values no
    /// play can make back into range here. Wiring, so it outlives <see cref="Reset"/>.
    /// </summary>
    public static Action? AfterLoad { get; set; }

    /// <summary>Whether the values have been read (or defaulted) since the last reset.</summary>
    public static bool IsLoaded => loaded;

    /// <summary>Reads the store from its file again, dropping unsaved changes.</summary>
    public static void Load()
    {
        ReadFile();
        AfterLoad?.Invoke();
    }

    private static void ReadFile()
    {
        values.Clear();
        keysChanged = true;
        loaded = true;
        dirty = false;
        string path = FilePath;
        loadedFrom = path;
        AtomicFile.RemoveLeftover(path);

        switch (StoredFile.Probe(path))
        {
            case StoredFileState.Missing:
                return;
            case StoredFileState.Folder:
                EngineLog.Error($"The preferences \"{path}\" are a folder, not a file; using defaults.");
                SaveProblems.Report($"{FileName} is a folder");
                return;
            case StoredFileState.TooLarge:
                EngineLog.Error($"The preferences \"{path}\" are larger than {StoredFile.MaxBytes} bytes; not read, using defaults.");
                StoredFile.KeepAside(path, "preferences");
                return;
        }

        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot read the preferences \"{path}\": {e.Message}; using defaults.");
            StoredFile.KeepAside(path, "preferences");
            return;
        }
        ReadValues(text, path);
    }

    // Key by key: one bad value costs only itself. Only a file that is not a JSON object at all is kept aside.
    private static void ReadValues(string text, string path)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            EngineLog.Error($"The preferences \"{path}\" are damaged ({e.Message}); using defaults.");
            StoredFile.KeepAside(path, "preferences");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Error($"The preferences \"{path}\" hold {document.RootElement.ValueKind}, not a set of values; using defaults.");
                StoredFile.KeepAside(path, "preferences");
                return;
            }
            int dropped = 0;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Name.Length > 0 && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
                {
                    values[entry.Name] = value;
                    continue;
                }
                if (++dropped <= MaxDroppedLines)
                    EngineLog.Error($"The preference \"{entry.Name}\" in \"{path}\" is {Shortened(entry.Value.GetRawText())}, not a whole 32-bit number; dropped.");
            }
            if (dropped > MaxDroppedLines)
                EngineLog.Error($"{dropped - MaxDroppedLines} more bad preferences in \"{path}\" were dropped.");
        }
    }

    private static string Shortened(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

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
        float wait = lastSaveAt + SaveIntervalSeconds - GameTime.UnscaledNow;
        if (wait <= 0f) MainThread.Post(saveIfDirty);
        else DelayedCalls.Run(wait, saveIfDirty, realTime: true);
    }

    private static void SaveIfDirty()
    {
        saveQueued = false;
        Save();
    }

    internal static void Reset()
    {
        values.Clear();
        keysChanged = true;
        loaded = false;
        loadedFrom = null;
        dirty = false;
        saveQueued = false;
        lastSaveAt = float.NegativeInfinity;
    }

    /// <summary>Folds every key and value into a state hash, in the order they were first set.</summary>
    internal static void HashInto(ref ulong hash)
    {
        StateHash.Mix(ref hash, values.Count);
        foreach (var (key, value) in values)
        {
            StateHash.Mix(ref hash, key);
            StateHash.Mix(ref hash, value);
        }
    }
}
