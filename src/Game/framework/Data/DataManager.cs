using System.Text;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Lists of records of one type per JSON file in the persistent data folder, optionally
    /// scrambled. Every operation reads or writes the file anew; writes replace the file in one
    /// rename, so a crash leaves the old file whole. A file that does not parse is reported with
    /// one line naming it and reads as null. Shipped resources can be read but never changed.
    /// </summary>
    public class DataManager : ScriptableBase
    {
        public const string WRITE_TO_RESOURCES_REFUSED =
            "WriteJson function can not add a data to RESOURCES after build (Attention: writeToResources can not be true)!";
        public const string REMOVE_FROM_RESOURCES_REFUSED =
            "RemoveFromJson function can not remove a data from RESOURCES after build (Attention: ReadFromResources can not be true)!";
        public const string UPDATE_RESOURCES_REFUSED =
            "UpdateDataFromJson function can not update a data from RESOURCES after build (Attention: ReadFromResources can not be true)!";

        /// <summary>Seven letters the scramble shift is derived from; a setting of the asset.</summary>
        public string PASSWORD = "Zumbalt";

        /// <summary>The full path of the file used by the most recent operation that computed one.</summary>
        public string dataPath = string.Empty;

        /// <summary>
        /// Whether the most recent read met a file it could not read at all (locked, no
        /// permission), as against one that is missing or does not parse.
        /// </summary>
        public bool LastReadFailed { get; private set; }

        // ---- writing ----

        /// <summary>Writes one record: alone, or after the file's records when <paramref name="append"/>.</summary>
        public void WriteJson<T>(T newData, bool append, bool writeToResources, bool encrypt, string fileName = "")
        {
            // The one-record list is kept per record type: the game's record is saved after every upgrade.
            var one = Scratch<T>.One;
            one.Clear();
            one.Add(newData);
            Write(one, append, writeToResources, encrypt, fileName);
            one.Clear();
        }

        /// <summary>Lists kept per record type for the writes, so a save makes no list of its own (main thread only).</summary>
        private static class Scratch<T>
        {
            public static readonly List<T> One = new(1);
            public static readonly List<T> All = new();
        }

        /// <summary>Writes a list of records: alone, or after the file's records when <paramref name="append"/>.</summary>
        public void WriteJson<T>(List<T> newData, bool append, bool writeToResources, bool encrypt, string fileName = "") =>
            Write(newData, append, writeToResources, encrypt, fileName);

        /// <summary>Puts one record in front of the file's records.</summary>
        public void WriteJson<T>(T data, bool writeToResources, bool encrypt, string fileName = "")
        {
            if (!PathFor<T>(fileName, out string path)) return;
            if (writeToResources)
            {
                EngineLog.Warning(WRITE_TO_RESOURCES_REFUSED);
                return;
            }
            var list = new List<T> { data };
            if (File.Exists(path) && !TryReadExisting(path, encrypt, list)) return;
            Save(path, list, encrypt);
        }

        private void Write<T>(List<T> records, bool append, bool writeToResources, bool encrypt, string fileName)
        {
            if (!PathFor<T>(fileName, out string path)) return;
            if (writeToResources)
            {
                EngineLog.Warning(WRITE_TO_RESOURCES_REFUSED);
                return;
            }
            var list = Scratch<T>.All;
            list.Clear();
            if (append && File.Exists(path) && !TryReadExisting(path, encrypt, list)) return;
            list.AddRange(records);
            Save(path, list, encrypt);
            list.Clear();
        }

        // Adding to a file that cannot be read would replace its records by the new ones alone
        // (a scrambled file appended as plain text, say), so such a write is refused instead.
        private bool TryReadExisting<T>(string path, bool decrypt, List<T> into)
        {
            if (!TryReadText(path, out string text)) return false;
            if (text.Length == 0) return true;
            var existing = Parse<T>(text, decrypt, path);
            if (existing is null)
            {
                EngineLog.Error("WriteJson left \"" + path + "\" unchanged: its records could not be read");
                return false;
            }
            into.AddRange(existing);
            return true;
        }

        private void Save<T>(string path, List<T> records, bool encrypt)
        {
            if (!encrypt)
            {
                // Plain records go out as UTF-8 from a kept buffer, with no text made on the way.
                var bytes = JsonHelper.ToUtf8(records, true);
                if (bytes.IsEmpty) return;
                if (!AtomicFile.WriteAllBytes(path, bytes, out string? problem)) SaveProblems.Report(problem ?? Path.GetFileName(path));
                return;
            }
            string text = JsonHelper.ToJson(records.ToArray(), true);
            // An empty text means the records could not be serialised (already logged); writing
            // it would wipe the file.
            if (text.Length == 0) return;
            if (encrypt) text = Encrypt(text);
            if (!AtomicFile.WriteAllText(path, text, out string? failure)) SaveProblems.Report(failure ?? Path.GetFileName(path));
        }

        // ---- reading ----

        /// <summary>The file's records; null when it is missing, empty or unreadable.</summary>
        public List<T>? ReadJson<T>(bool readFromResources, bool decrypt, string fileName = "")
        {
            string text;
            string source;
            LastReadFailed = false;
            if (readFromResources)
            {
                source = BaseName<T>(fileName);
                text = ContentStore.Exists(source) ? ContentStore.LoadText(source) ?? string.Empty : string.Empty;
            }
            else
            {
                if (!PathFor<T>(fileName, out string path)) return null;
                source = path;
                text = ReadText(path);
            }
            return Parse<T>(text, decrypt, source);
        }

        /// <summary>The records of a shipped text asset.</summary>
        public List<T>? ReadJson<T>(ContentAsset jsonTextAsset, bool decrypt) =>
            Parse<T>(jsonTextAsset.Text, decrypt, jsonTextAsset.Path);

        /// <summary>The first stored record that matches <paramref name="data"/>, or null.</summary>
        public T? ReadJson<T>(T data, bool readFromResources, bool decrypt, string fileName = "") where T : class, IComparable<T>
        {
            var records = ReadJson<T>(readFromResources, decrypt, fileName);
            if (records is null) return null;
            foreach (var stored in records)
            {
                if (stored.CompareTo(data) == 1) return stored;
            }
            return null;
        }

        // ---- removing and updating ----

        /// <summary>Removes every stored record that matches one of <paramref name="datas"/>; the number removed.</summary>
        public int RemoveFromJson<T>(bool readFromResources, bool decrypt, string fileName, params T[] datas) where T : IComparable<T> =>
            Remove(readFromResources, decrypt, fileName, datas, storedFirst: true);

        /// <summary>As <see cref="RemoveFromJson{T}"/> with the comparison asked of the given records.</summary>
        public int RemoveAllFromJson<T>(bool readFromResources, bool decrypt, string fileName, params T[] datas) where T : IComparable<T> =>
            Remove(readFromResources, decrypt, fileName, datas, storedFirst: false);

        private int Remove<T>(bool readFromResources, bool decrypt, string fileName, T[] datas, bool storedFirst) where T : IComparable<T>
        {
            if (readFromResources)
            {
                EngineLog.Warning(REMOVE_FROM_RESOURCES_REFUSED);
                return 0;
            }
            var records = ReadJson<T>(readFromResources: false, decrypt, fileName);
            if (records is null || records.Count == 0) return 0;

            int removed = records.RemoveAll(stored =>
            {
                foreach (var given in datas)
                {
                    int c = storedFirst ? stored.CompareTo(given) : given.CompareTo(stored);
                    if (c == 1) return true;
                }
                return false;
            });
            if (removed != 0) WriteJson(records, append: false, writeToResources: false, encrypt: decrypt, fileName);
            return removed;
        }

        /// <summary>Replaces every stored record matching <paramref name="oldData"/> by <paramref name="newData"/> at the end.</summary>
        public bool UpdateDataFromJson<T>(T oldData, T newData, bool readFromResources, bool hasEncryption, string fileName = "") where T : IComparable<T>
        {
            if (readFromResources)
            {
                EngineLog.Warning(UPDATE_RESOURCES_REFUSED);
                return false;
            }
            var records = ReadJson<T>(readFromResources: false, decrypt: hasEncryption, fileName);
            if (records is null) return false;
            records.RemoveAll(stored => stored.CompareTo(oldData) == 1);
            records.Add(newData);
            WriteJson(records, append: false, writeToResources: false, encrypt: hasEncryption, fileName);
            return true;
        }

        // ---- files ----

        public bool HasJSONData<T>(string fileName = "") => PathFor<T>(fileName, out string path) && File.Exists(path);

        public void DeleteJSONData<T>(string fileName = "")
        {
            if (!PathFor<T>(fileName, out string path) || !File.Exists(path)) return;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Cannot delete \"" + path + "\": " + e.Message);
            }
        }

        private static string BaseName<T>(string fileName) =>
            fileName.IsNullOrEmpty() ? typeof(T).FullName ?? typeof(T).Name : fileName;

        private bool PathFor<T>(string fileName, out string path)
        {
            path = string.Empty;
            string? resolved = Resolved<T>(fileName);
            if (resolved is null) return false;
            path = resolved;
            dataPath = resolved;
            return true;
        }

        // The same record type is saved to the same file again and again: its path is worked out
        // once per file name and data folder.
        private static string? Resolved<T>(string? fileName)
        {
            var last = LastPath<T>.Kept;
            string folder = DataFolder.Path;
            if (last is { } k && ReferenceEquals(k.Folder, folder) && string.Equals(k.FileName, fileName ?? string.Empty, StringComparison.Ordinal)) return k.Path;
            string? resolved = DataFileName.Resolve(BaseName<T>(fileName ?? string.Empty) + KestrovaUtil.EXT_JSON, nameof(DataManager));
            if (resolved is not null) LastPath<T>.Kept = new KeptPath(folder, fileName ?? string.Empty, resolved);
            return resolved;
        }

        private sealed record KeptPath(string Folder, string FileName, string Path);

        private static class LastPath<T>
        {
            public static KeptPath? Kept;
        }

        private string ReadText(string path)
        {
            LastReadFailed = false;
            if (!File.Exists(path)) return string.Empty;
            TryReadText(path, out string text);
            return text;
        }

        /// <summary>The file's text; false, with a log line, when it exists but cannot be read.</summary>
        private bool TryReadText(string path, out string text)
        {
            LastReadFailed = false;
            try
            {
                text = File.ReadAllText(path);
                return true;
            }
            catch (FileNotFoundException)
            {
                text = string.Empty;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error("Cannot read \"" + path + "\": " + e.Message);
                LastReadFailed = true;
                text = string.Empty;
                return false;
            }
        }

        private List<T>? Parse<T>(string text, bool decrypt, string source)
        {
            if (text.Length == 0) return null;
            if (decrypt)
            {
                string? plain = Decrypt(text);
                if (plain is null)
                {
                    EngineLog.Error("Cannot read \"" + source + "\": it is not scrambled text");
                    return null;
                }
                text = plain;
            }
            if (!JsonHelper.TryFromJson(text, out T[]? items))
            {
                EngineLog.Error("Cannot read \"" + source + "\": it is not a JSON list of " + typeof(T).Name);
                return null;
            }
            return new List<T>(items);
        }

        // ---- scramble ----

        private string Encrypt(string data)
        {
            int shift = PASSWORD.GetASCIIValue();
            var chars = new char[data.Length];
            for (int i = 0; i < data.Length; i++) chars[i] = (char)((data[i] + shift) & 0xFFFF);
            return Convert.ToBase64String(Encoding.UTF8.GetBytes(chars));
        }

        /// <summary>The plain text; null when <paramref name="data"/> is not Base64.</summary>
        private string? Decrypt(string data)
        {
            byte[] bytes;
            try { bytes = Convert.FromBase64String(data); }
            catch (FormatException) { return null; }
            string shifted = Encoding.UTF8.GetString(bytes);
            int shift = PASSWORD.GetASCIIValue();
            var chars = new char[shifted.Length];
            for (int i = 0; i < shifted.Length; i++) chars[i] = (char)((shifted[i] - shift) & 0xFFFF);
            return new string(chars);
        }
    }
}
