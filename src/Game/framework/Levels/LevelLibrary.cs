using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The level files of the "Levels" folder, read and checked once for the whole game rather
    /// than once per scene: a retry's reload then reads no file and makes no garbage for them.
    /// The kept levels are shared by every scene, so nothing may write to them; a part is built
    /// from a copy (or, for the home, only read). Content that may have changed (a new content
    /// folder, an engine reset) is read afresh.
    /// </summary>
    public static class LevelLibrary
    {
        private static readonly Dictionary<string, LevelScriptable?> loaded = new(StringComparer.Ordinal);
        // Level files already logged as skipped for a broken rule.
        private static readonly HashSet<string> broken = new(StringComparer.Ordinal);
        // Texts of the folder, read in one sweep at the first request and parsed when first asked for.
        private static Dictionary<string, string>? unparsed;
        private static int assetCount;
        private static int readGeneration = -1;

        /// <summary>The number of level assets in "Levels", less the home.</summary>
        public static int AssetCount
        {
            get
            {
                ReadFolder();
                return assetCount;
            }
        }

        /// <summary>Whether the file at <paramref name="path"/> was skipped for breaking a rule the build relies on.</summary>
        public static bool IsBroken(string path)
        {
            ReadFolder();
            return broken.Contains(path);
        }

        /// <summary>Files of the folder not read yet.</summary>
        public static int UnreadCount
        {
            get
            {
                ReadFolder();
                return unparsed!.Count;
            }
        }

        /// <summary>
        /// Reads one more file of the folder, if any is left; false when every one is read. A scene
        /// that has time to spare (the logo) reads them one by one, so none is read in a frame of play.
        /// </summary>
        public static bool ReadNext()
        {
            ReadFolder();
            foreach (var path in unparsed!.Keys)
            {
                Load(path);
                return true;
            }
            return false;
        }

        /// <summary>Reads and checks every file of the folder not read yet.</summary>
        public static void ReadAll()
        {
            while (ReadNext()) { }
        }

        /// <summary>Whether at least one numbered level file reads and checks as buildable (the home aside).</summary>
        public static bool AnyNumberedLevel()
        {
            ReadFolder();
            foreach (var (path, level) in loaded)
                if (path != KestrovaUtil.LEVELS_HOME_PATH && level is not null) return true;
            // Each read takes its file out of the unread ones.
            while (unparsed!.Count > 0)
            {
                string path = FirstUnread();
                if (Load(path) is not null && path != KestrovaUtil.LEVELS_HOME_PATH) return true;
            }
            return false;
        }

        private static string FirstUnread()
        {
            foreach (var path in unparsed!.Keys) return path;
            return string.Empty;
        }

        /// <summary>
        /// The level asset at <paramref name="path"/>, read and checked; null when it is missing or
        /// breaks a rule the builder relies on (logged once, so a bad file never stops the game).
        /// </summary>
        public static LevelScriptable? Load(string path)
        {
            ReadFolder();
            if (loaded.TryGetValue(path, out var cached)) return cached;
            LevelScriptable? level = null;
            string? text = TakeText(path);
            if (text is not null)
            {
                string name = path.Substring(path.LastIndexOf('/') + 1);
                var asset = LevelAsset.Read(name, text);
                var problems = LevelAssetChecker.Check(asset, out level, out var blocking);
                if (level is not null)
                {
                    if (blocking.Count > 0)
                    {
                        broken.Add(path);
                        Log.ErrorMessage("Level asset \"" + path + "\" is skipped: " + string.Join("; ", blocking));
                        level = null;
                    }
                    else if (problems.Count > 0)
                    {
                        Log.WarningMessage("Level asset \"" + path + "\": " + string.Join("; ", problems));
                    }
                }
                else
                {
                    broken.Add(path);
                    Log.ErrorMessage("Level asset \"" + path + "\" is skipped: " + string.Join("; ", problems));
                }
            }
            loaded[path] = level;
            return level;
        }

        private static readonly Dictionary<int, string> paths = new();

        /// <summary>The path of numbered level <paramref name="number"/> ("Levels/Level 7"), made once per number.</summary>
        public static string PathOf(int number)
        {
            if (!paths.TryGetValue(number, out var path))
                paths[number] = path = KestrovaUtil.LEVELS_PATH + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return path;
        }

        /// <summary>
        /// Looks up the numbered levels from <paramref name="first"/> on, <paramref name="count"/> of
        /// them, the ones past the folder's end too (remembered as missing, as a number looked up
        /// in play is), so that a level reached in play finds its answer kept.
        /// </summary>
        public static void WarmNumbers(int first, int count)
        {
            ReadFolder();
            for (int n = Math.Max(first, 1); n < first + count; n++)
            {
                string path = PathOf(n);
                if (!loaded.ContainsKey(path)) Load(path);
            }
        }

        /// <summary>The most rows and the most cells in a row among the levels read.</summary>
        public static (int Rows, int Columns) LargestGrid()
        {
            int rows = 0, columns = 0;
            foreach (var level in loaded.Values)
            {
                if (level is null) continue;
                rows = Math.Max(rows, level.RowCount);
                columns = Math.Max(columns, level.ColumnCount);
            }
            return (rows, columns);
        }

        /// <summary>Makes the name the copies of every level read are given, while there is time for it.</summary>
        public static void WarmCopyNames()
        {
            foreach (var level in loaded.Values) _ = level?.CopyName;
        }

        /// <summary>Forgets every file read, so the next request reads the folder again.</summary>
        public static void Forget()
        {
            loaded.Clear();
            broken.Clear();
            unparsed = null;
            readGeneration = -1;
        }

        private static void ReadFolder()
        {
            if (readGeneration != ContentStore.Generation) Forget();
            if (unparsed is not null) return;
            readGeneration = ContentStore.Generation;
            var assets = ContentStore.LoadAll(KestrovaUtil.LEVELS);
            unparsed = new Dictionary<string, string>(assets.Count, StringComparer.Ordinal);
            foreach (var asset in assets) unparsed[asset.Path] = asset.Text;
            assetCount = assets.Count - 1;
        }

        /// <summary>The text of a level asset: from the folder sweep, or from the store for one that is not in it.</summary>
        private static string? TakeText(string path)
        {
            if (unparsed!.Remove(path, out var text)) return text;
            return ContentStore.Exists(path) ? ContentStore.LoadText(path) : null;
        }
    }
}
