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

        /// <summary>
        /// When true, a number past the last numbered asset gets a level generated from the number
        /// (<see cref="LevelGenerator"/>); when false, or when no sound level comes of it, the
        /// sequence wraps round the assets.
        /// </summary>
        public bool generateLevels = true;

        /// <summary>Makes the levels past the authored ones; checks them against the base range.</summary>
        public LevelGenerator Generator { get; set; } = new();

        // Numbers whose generation failed, said once each.
        private readonly HashSet<int> generationFailedSaid = new();

        // Level files do not change while the game runs; each is read and checked once.
        private readonly Dictionary<string, LevelScriptable?> loaded = new(StringComparer.Ordinal);
        private int? assetCount;

        // Texts of the "Levels" folder, read in one sweep at the first request and parsed when a
        // level is first asked for: a level built during play then costs no file access.
        private Dictionary<string, string>? unparsed;
        private KestrovaManagers? managers;

        /// <summary>
        /// Set when the road cannot be built at all (no usable home, or not one usable numbered
        /// level): one line saying why. The program ends the run on it rather than leave the
        /// player in an empty world.
        /// </summary>
        public static string? FatalProblem { get; private set; }

        /// <summary>Forgets the last run's problem: a new run in the same process starts clean.</summary>
        public static void ClearFatalProblem() => FatalProblem = null;

        // Numbers whose missing asset was already said, so a wrap that meets the gap again stays quiet.
        private readonly HashSet<int> missingSaid = new();
        // Level files already logged as skipped for a broken rule.
        private readonly HashSet<string> brokenSaid = new(StringComparer.Ordinal);

        /// <summary>Numbered parts built since the game started, across scene loads.</summary>
        public static readonly RunCounter PartsBuilt = new("partsBuilt");

        /// <summary>Parts built from a level generated from its number.</summary>
        public static readonly RunCounter LevelsGenerated = new("levelsGenerated");

        /// <summary>Parts past the authored levels built from an authored map because no generated level passed.</summary>
        public static readonly RunCounter LevelsNotGenerated = new("levelsNotGenerated");

        /// <summary>Wall-clock milliseconds the last start-up spent building the home and the first two levels.</summary>
        public static double BootBuildMilliseconds { get; private set; }

        public override void Initialize()
        {
            base.Initialize();
            foreach (var leftover in World.FindAll<LevelController>(includeInactive: true))
                SceneObject.Destroy(leftover.Owner);
            currentLevel = PrefManager.GetLevel;
            FatalProblem = null;
            LevelArming.Reload();
            // None of the three start-up builds waits, so the whole build happens inside this call.
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            SetLevel().Forget();
            BootBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }

        public async GameTask SetLevel()
        {
            if (!await CreateHomeAsync())
            {
                Fail("the home level (\"" + KestrovaUtil.LEVELS_HOME_PATH + "\") is missing or broken: no part of the road can be built");
                return;
            }
            CreateNewLevel(currentLevel, false);
            CreateNewLevel(currentLevel + 1, false);
            if (!AnyNumberedLevel()) Fail("no numbered level in \"" + KestrovaUtil.LEVELS + "\" can be built: every one is missing or broken");
            ReadEveryLevel();
        }

        /// <summary>
        /// Reads and checks the rest of the level files now, while the scene loads: a level reached
        /// in play then costs no reading and makes no garbage.
        /// </summary>
        private void ReadEveryLevel()
        {
            ReadLevelFolder();
            if (unparsed!.Count == 0) return;
            foreach (var path in unparsed.Keys.ToArray()) Load(path);
        }

        private static void Fail(string problem)
        {
            FatalProblem ??= problem;
            Log.ErrorMessage("Slidefire cannot start: " + problem);
        }

        /// <summary>Whether at least one numbered level file reads and checks as buildable (the home aside).</summary>
        private bool AnyNumberedLevel()
        {
            ReadLevelFolder();
            foreach (var path in loaded.Keys)
                if (path != KestrovaUtil.LEVELS_HOME_PATH && loaded[path] is not null) return true;
            foreach (var path in unparsed!.Keys.ToArray())
                if (path != KestrovaUtil.LEVELS_HOME_PATH && Load(path) is not null) return true;
            return false;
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
            var asset = LevelFor(levelIndex, out bool generated, out bool notGenerated);
            if (asset is null)
            {
                if (!brokenSaid.Contains(KestrovaUtil.LEVELS_PATH + levelIndex.ToString(CultureInfo.InvariantCulture)) && missingSaid.Add(levelIndex))
                    Log.WarningMessage("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " has no usable level file (\"" + KestrovaUtil.LEVELS_PATH
                        + levelIndex.ToString(CultureInfo.InvariantCulture) + "\"): it is skipped");
                return;
            }
            if (asset.levelMap is null) return;
            // A generated level is made for this build alone: there is no shared asset to keep apart.
            var built = cloneLevelData && !generated ? asset.Clone() : asset;
            activeLevel = built;

            var root = await built.SpawnLevel(isSlowCreate);
            if (root is null) return;
            level = root;
            PartsBuilt.Add();
            if (generated) LevelsGenerated.Add();
            if (notGenerated) LevelsNotGenerated.Add();
            var controller = root.Get<LevelController>();
            if (controller is null) return;
            controller.levelIndex = levelIndex;
            controller.ActiveLevelScriptable = built;
            LevelArming.Arm(controller, levelIndex);
        }

        /// <summary>
        /// The asset of that number; past the last one, a level generated from the number, or the
        /// asset the number wraps round to when generation is off or fails.
        /// </summary>
        public LevelScriptable? GetLevel(int levelIndex) => LevelFor(levelIndex, out _, out _);

        private LevelScriptable? LevelFor(int levelIndex, out bool generated, out bool notGenerated)
        {
            generated = notGenerated = false;
            var asset = Load(KestrovaUtil.LEVELS_PATH + levelIndex.ToString(CultureInfo.InvariantCulture));
            if (asset is not null) return asset;
            int n = totalLevelCount == 0 ? levelIndex - 1 : (levelIndex - 1) % totalLevelCount;
            if (generateLevels && totalLevelCount > 0 && levelIndex > totalLevelCount)
            {
                var fresh = Generator.Generate(levelIndex);
                if (fresh is not null)
                {
                    generated = true;
                    if (!managers.IsAlive()) managers = World.FindFirst<KestrovaManagers>();
                    fresh.prefabManager = managers?.PrefabManager;
                    return fresh;
                }
                notGenerated = true;
                if (generationFailedSaid.Add(levelIndex))
                    // Said in the game's log file, where a maintainer looks, not only in a development build.
                    EngineLog.Warning("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " could not be generated in "
                        + Generator.LastAttempts.ToString(CultureInfo.InvariantCulture) + " tries: the authored \"" + KestrovaUtil.LEVELS_PATH
                        + (n + 1).ToString(CultureInfo.InvariantCulture) + "\" is played in its place");
            }
            return Load(KestrovaUtil.LEVELS_PATH + (n + 1).ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>The number of level assets in "Levels", less the home.</summary>
        public int GetTotalLevelCount()
        {
            ReadLevelFolder();
            return assetCount!.Value;
        }

        private void ReadLevelFolder()
        {
            if (unparsed is not null) return;
            var assets = ContentStore.LoadAll(KestrovaUtil.LEVELS);
            unparsed = new Dictionary<string, string>(assets.Count, StringComparer.Ordinal);
            foreach (var asset in assets) unparsed[asset.Path] = asset.Text;
            assetCount = assets.Count - 1;
        }

        /// <summary>The text of a level asset: from the folder sweep, or from the store for one that is not in it.</summary>
        private string? TakeText(string path)
        {
            ReadLevelFolder();
            if (unparsed!.Remove(path, out var text)) return text;
            return ContentStore.Exists(path) ? ContentStore.LoadText(path) : null;
        }

        /// <summary>
        /// Reads and checks a level asset. One that breaks a rule the builder relies on is logged
        /// and treated as missing, so a bad file never stops the game.
        /// </summary>
        private LevelScriptable? Load(string path)
        {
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
                        brokenSaid.Add(path);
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
                    brokenSaid.Add(path);
                    Log.ErrorMessage("Level asset \"" + path + "\" is skipped: " + string.Join("; ", problems));
                }
                if (level is not null)
                {
                    if (!managers.IsAlive()) managers = World.FindFirst<KestrovaManagers>();
                    level.prefabManager = managers?.PrefabManager;
                }
            }
            loaded[path] = level;
            return level;
        }
    }
}
