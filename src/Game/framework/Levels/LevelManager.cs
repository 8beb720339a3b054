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
        public LevelGenerator Generator
        {
            // One for the game: its buffers, grown once, serve every scene.
            get => generator ??= sharedGenerator ??= new LevelGenerator();
            set => generator = value;
        }

        private LevelGenerator? generator;
        private static LevelGenerator? sharedGenerator;

        // Numbers whose generation failed, said once each.
        private readonly HashSet<int> generationFailedSaid = new();

        private KestrovaManagers? managers;

        /// <summary>Where the levels' decorations come from; the scene's managers' when not set.</summary>
        public PrefabManager? Decorations { get; set; }

        private PrefabManager? DecorationSource()
        {
            if (Decorations is not null) return Decorations;
            if (!managers.IsAlive()) managers = World.FindFirst<KestrovaManagers>();
            return managers?.PrefabManager;
        }

        /// <summary>
        /// Copies kept waiting once a scene is built: besides the active and the next part, a part
        /// just left (put away a second after it is dropped) and the one being built hold theirs.
        /// </summary>
        public const int SPARE_COPIES = 4;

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
            var (rows, columns) = LargestGrid();
            LevelScriptable.PartRoom = LevelScriptable.PiecesAtMost(rows, columns);
            // The first two levels are written into kept copies too, so none is made later for a bigger level.
            if (cloneLevelData) LevelCopies.Warm(SPARE_COPIES, rows, columns);
            if (!await CreateHomeAsync())
            {
                Fail("the home level (\"" + KestrovaUtil.LEVELS_HOME_PATH + "\") is missing or broken: no part of the road can be built");
                return;
            }
            CreateNewLevel(currentLevel, false);
            CreateNewLevel(currentLevel + 1, false);
            if (!AnyNumberedLevel()) Fail("no numbered level in \"" + KestrovaUtil.LEVELS + "\" can be built: every one is missing or broken");
            ReadEveryLevel();
            WarmForPlay();
        }

        /// <summary>The largest grid a part may get: of the level files read, and of the generated levels.</summary>
        private (int Rows, int Columns) LargestGrid()
        {
            var (rows, columns) = LevelLibrary.LargestGrid();
            if (!generateLevels) return (rows, columns);
            return (Math.Max(rows, LevelGenerator.MAX_ROWS), Math.Max(columns, LevelGenerator.MAX_COLUMNS));
        }

        /// <summary>
        /// What the levels built in play take, made while the scene loads: kept copies with room
        /// for the largest level, and the names of the numbers ahead.
        /// </summary>
        private void WarmForPlay()
        {
            SceneLoader.Unloading -= LevelCopies.TakeBackAll;
            SceneLoader.Unloading += LevelCopies.TakeBackAll;
            var (rows, columns) = LargestGrid();
            LevelCopies.Warm(SPARE_COPIES, rows, columns);
            LevelScriptable.PartRoom = LevelScriptable.PiecesAtMost(rows, columns);
            HomeController.FindInScene()?.KeepSparePart();
            if (generateLevels) Generator.Reserve();
            LevelNames.Warm(currentLevel);
            // The numbers past the last file are generated: looked up now, not when their turn comes in play.
            if (generateLevels) LevelLibrary.WarmNumbers(currentLevel, LevelNames.AHEAD);
            LevelLibrary.WarmCopyNames();
            DecorationSource()?.WarmKept();
        }

        /// <summary>
        /// Reads and checks the rest of the level files now, while the scene loads (unless the logo
        /// already did): a level reached in play then costs no reading and makes no garbage.
        /// </summary>
        private static void ReadEveryLevel() => LevelLibrary.ReadAll();

        private static void Fail(string problem)
        {
            FatalProblem ??= problem;
            Log.ErrorMessage("Slidefire cannot start: " + problem);
        }

        private static bool AnyNumberedLevel() => LevelLibrary.AnyNumberedLevel();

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
            // A kept copy to write the level into; back to the keeper if nothing is built from it.
            var spare = cloneLevelData ? LevelCopies.Take() : null;
            var asset = LevelFor(levelIndex, out bool generated, out bool notGenerated, spare);
            if (!generated || asset is null || asset.levelMap is null) LevelCopies.GiveBack(spare);
            if (asset is null)
            {
                if (!LevelLibrary.IsBroken(KestrovaUtil.LEVELS_PATH + levelIndex.ToString(CultureInfo.InvariantCulture)) && missingSaid.Add(levelIndex))
                    Log.WarningMessage("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " has no usable level file (\"" + KestrovaUtil.LEVELS_PATH
                        + levelIndex.ToString(CultureInfo.InvariantCulture) + "\"): it is skipped");
                return;
            }
            if (asset.levelMap is null) return;
            // A generated level is made for this build alone: there is no shared asset to keep apart.
            LevelScriptable built = asset;
            if (cloneLevelData && !generated)
            {
                built = asset.CloneInto(LevelCopies.Take());
                LevelCopies.Lend(built);
            }
            activeLevel = built;

            var root = await built.SpawnLevel(isSlowCreate);
            if (root is null)
            {
                LevelCopies.GiveBack(built);
                return;
            }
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
        public LevelScriptable? GetLevel(int levelIndex) => LevelFor(levelIndex, out _, out _, null);

        private LevelScriptable? LevelFor(int levelIndex, out bool generated, out bool notGenerated, LevelScriptable? into)
        {
            generated = notGenerated = false;
            var asset = Load(LevelLibrary.PathOf(levelIndex));
            if (asset is not null) return asset;
            int n = totalLevelCount == 0 ? levelIndex - 1 : (levelIndex - 1) % totalLevelCount;
            if (generateLevels && totalLevelCount > 0 && levelIndex > totalLevelCount)
            {
                var fresh = Generator.Generate(levelIndex, into);
                if (fresh is not null)
                {
                    generated = true;
                    fresh.prefabManager = DecorationSource();
                    return fresh;
                }
                notGenerated = true;
                if (generationFailedSaid.Add(levelIndex))
                    // Said in the game's log file, where a maintainer looks, not only in a development build.
                    EngineLog.Warning("Level " + levelIndex.ToString(CultureInfo.InvariantCulture) + " could not be generated in "
                        + Generator.LastAttempts.ToString(CultureInfo.InvariantCulture) + " tries: the authored \"" + KestrovaUtil.LEVELS_PATH
                        + (n + 1).ToString(CultureInfo.InvariantCulture) + "\" is played in its place");
            }
            return Load(LevelLibrary.PathOf(n + 1));
        }

        /// <summary>The number of level assets in "Levels", less the home.</summary>
        public int GetTotalLevelCount() => LevelLibrary.AssetCount;

        /// <summary>
        /// A level asset, read and checked once for the game (<see cref="LevelLibrary"/>), with this
        /// scene's decorations; null when it is missing or broken.
        /// </summary>
        private LevelScriptable? Load(string path)
        {
            var level = LevelLibrary.Load(path);
            if (level is null) return null;
            level.prefabManager = DecorationSource();
            return level;
        }
    }
}
