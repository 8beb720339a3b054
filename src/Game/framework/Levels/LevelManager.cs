using System.Globalization;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The level sequence: builds the home area and the current and next levels at start, and one
    /// more level ahead whenever the home controller asks. After the last numbered asset the
    /// sequence starts again from Level 1 while the stored level keeps counting.
    /// </summary>
    public class LevelManager : ScriptableBase
    {
        public LevelScriptable? activeLevel;
        public SceneObject? level;
        public int totalLevelCount;
        public int currentLevel;
        public bool cloneLevelData = true;

        // Level files do not change while the game runs; each is read and checked once.
        private readonly Dictionary<string, LevelScriptable?> loaded = new(StringComparer.Ordinal);
        private int? assetCount;

        /// <summary>Numbered parts built since the game started, across scene loads.</summary>
        public static int PartsBuilt { get; private set; }

        /// <summary>Wall-clock milliseconds the last start-up spent building the home and the first two levels.</summary>
        public static double BootBuildMilliseconds { get; private set; }

        static LevelManager() => RunReport.AddContributor(ReportLevels);

        private static void ReportLevels(RunReport report)
        {
            report.Set("partsBuilt", PartsBuilt);
            report.Set("levelBootBuildMs", Math.Round(BootBuildMilliseconds, 2));
            var names = new List<string>();
            var home = World.FindFirst<HomeController>();
            if (home is not null)
                foreach (var part in home.levelParts) names.Add(part.Owner.Name);
            report.Set("levelParts", names);
        }

        public override void Initialize()
        {
            base.Initialize();
            foreach (var leftover in World.FindAll<LevelController>(includeInactive: true))
                SceneObject.Destroy(leftover.Owner);
            currentLevel = PrefManager.GetLevel;
            // None of the three start-up builds waits, so the whole build happens inside this call.
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            SetLevel().Forget();
            BootBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public async GameTask SetLevel()
        {
            if (!await CreateHomeAsync()) return;
            CreateNewLevel(currentLevel, false);
            CreateNewLevel(currentLevel + 1, false);
        }

        /// <summary>Builds the home in one go and opens its door; false when there is no usable home.</summary>
        public async GameTask<bool> CreateHomeAsync()
        {
            var home = Load(KestrovaUtil.LEVELS_HOME_PATH);
            if (home is null)
            {
                Log.Message("Home Null", Colors.aqua);
                return false;
            }
            var root = await home.SpawnLevel(false);
            var controller = root?.Get<HomeController>();
            if (controller is null) return false;
            controller.Init();
            return true;
        }

        public void CreateNewLevel(int levelIndex, bool isSlowCreate) => CreateNewLevelAsync(levelIndex, isSlowCreate).Forget();

        public async GameTask CreateNewLevelAsync(int levelIndex, bool isSlowCreate)
        {
            totalLevelCount = GetTotalLevelCount();
            var asset = GetLevel(levelIndex);
            if (asset?.levelMap is null) return;
            var built = cloneLevelData ? asset.Clone() : asset;
            activeLevel = built;

            var root = await built.SpawnLevel(isSlowCreate);
            if (root is null) return;
            level = root;
            PartsBuilt++;
            var controller = root.Get<LevelController>();
            if (controller is null) return;
            controller.levelIndex = levelIndex;
            controller.ActiveLevelScriptable = built;
        }

        /// <summary>The asset of that number, or the one it wraps round to once the numbers run out.</summary>
        public LevelScriptable? GetLevel(int levelIndex)
        {
            var asset = Load(KestrovaUtil.LEVELS_PATH + levelIndex.ToString(CultureInfo.InvariantCulture));
            if (asset is not null) return asset;
            int n = totalLevelCount == 0 ? levelIndex - 1 : (levelIndex - 1) % totalLevelCount;
            return Load(KestrovaUtil.LEVELS_PATH + (n + 1).ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The number of level assets in "Levels", less the home.</summary>
        public int GetTotalLevelCount()
        {
            assetCount ??= ContentStore.LoadAll(KestrovaUtil.LEVELS).Count - 1;
            return assetCount.Value;
        }

        /// <summary>
        /// Reads and checks a level asset. One that breaks a rule the builder relies on is logged
        /// and treated as missing, so a bad file never stops the game.
        /// </summary>
        private LevelScriptable? Load(string path)
        {
            if (loaded.TryGetValue(path, out var cached)) return cached;
            LevelScriptable? level = null;
            if (ContentStore.Exists(path))
            {
                string name = path.Substring(path.LastIndexOf('/') + 1);
                var asset = LevelAsset.Read(name, ContentStore.LoadText(path));
                var problems = LevelAssetChecker.Check(asset);
                level = asset.ToLevel();
                if (level is not null)
                {
                    var blocking = LevelAssetChecker.CheckLevel(level);
                    if (blocking.Count > 0)
                    {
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
                    Log.ErrorMessage("Level asset \"" + path + "\" is skipped: " + string.Join("; ", problems));
                }
                if (level is not null) level.prefabManager = World.FindFirst<KestrovaManagers>()?.PrefabManager;
            }
            loaded[path] = level;
            return level;
        }
    }
}
