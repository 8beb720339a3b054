using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// A stand-in's settings as a JSON record in the data folder. A missing file is written with the
/// defaults, so there is one to edit; a file that cannot be read or taken in is said once and the
/// defaults are used for the run, leaving the file as it was.
/// </summary>
public static class PlatformSettingsFile
{
    public static T Load<T>(string fileName) where T : class, new()
    {
        string path = DataFolder.Combine(fileName);
        if (!File.Exists(path))
        {
            var defaults = new T();
            if (!AtomicFile.WriteAllText(path, JsonRecords.ToJson(defaults, pretty: true), out string? failure))
                EngineLog.Warning($"\"{fileName}\" could not be written with its defaults: {failure}");
            return defaults;
        }
        if (!StoredFile.TryReadText(path, out string text, out string? problem))
        {
            EngineLog.Error($"\"{fileName}\" could not be read, the defaults are used: {problem}");
            return new T();
        }
        if (JsonRecords.TryFromJson(text, out T? value))
        {
            SettingRanges.Clamp(value, fileName);
            return value;
        }
        EngineLog.Error($"\"{fileName}\" is not a valid settings record, the defaults are used.");
        return new T();
    }
}
