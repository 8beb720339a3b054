/*
 * Checks how the road of level parts grows and shrinks behind one HomeController: which level a
 * number gives, when a cleared part hands over to the next, when the part behind is dropped and
 * rebuilt, and what happens when a level file or a save fails. Each test opens its own LevelWorld,
 * and time passes there when the test steps the driver. Play is driven in a fixed order: KillAll
 * clears a part and advances the stored level, ActionManager.MoveEnd then drops the part behind,
 * and the next level is built after a wait. Log sinks, event hooks, counters and the content root
 * are static, so what one test leaves set can reach another.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Levels;

/// <summary>
/// Tests set up parts by two routes: LevelWorld.Build makes a part straight from a grid, while
/// world.Levels picks the level by its number first. The second route is the one that covers
/// wrapping, generation and file errors.
/// </summary>
public class LevelSequenceTests
{
    // Home door at the front; level parts: start at the back, one enemy, a label, the door at the front.
    private static LevelScriptable Home() => LevelWorld.Grid("Home", "...", "DWS", "...");

    /// <summary>
    /// With a single enemy, one KillAll clears the part. The map also fixes the count of nine
    /// objects that the rebuild test expects.
    /// </summary>
    private static LevelScriptable Numbered(string name) => LevelWorld.Grid(name, "DWWS", "..EL");

    /// <summary>
    /// The home has to exist before the parts, because they attach themselves to it as they are
    /// built. Afterwards home.levelParts holds the home at 0, the first part at 1 and the second at
    /// 2, with the first one active.
    /// </summary>
    private static (HomeController Home, LevelPart First, LevelPart Second) ThreeParts(LevelWorld world)
    {
        var home = world.BuildHome(Home());
        var first = LevelWorld.Build(Numbered("Level 1")).Get<LevelPart>()!;
        var second = LevelWorld.Build(Numbered("Level 2")).Get<LevelPart>()!;
        world.Driver.Step(1);
        return (home, first, second);
    }

    /// <summary>
    /// What follows depends on which part is active: clearing the active one opens its door and
    /// advances the stored level, while clearing the part ahead leaves the stored level alone until
    /// its turn comes.
    /// </summary>
    private static void KillAll(LevelPart part) => part.KillEnemies();

    /// <summary>Clears the first part and ends a move one cube into the second: the drop and its 500 ms wait begin.</summary>
    private static void ClearFirstAndStepIntoSecond(LevelWorld world, LevelPart first, LevelPart second)
    {
        // The order matters: the first part must be cleared so that the second is active, and the
        // player must stand past its start before MoveEnd is raised, since the drop is decided
        // from the position at that moment.
        KillAll(first);
        // The start itself is not far enough for a drop, as the test of the part behind shows;
        // 1.02 is just over one cell along z.
        world.Player!.Transform.Position = second.GetStartPos() + new Vector3(0f, 0f, 1.02f);
        ActionManager.MoveEnd!.Invoke();
    }

    [Fact]
    public void A_fresh_install_builds_the_home_and_levels_1_and_2_with_their_names_and_labels()
    {
        using var world = new LevelWorld();
        // A level part that is already in the scene when Initialize runs must be cleared away, or
        // it would stand among the newly built ones.
        var leftover = new SceneObject("Level 9 left in the scene").Add<LevelController>();
        world.Levels.Initialize();
        var home = World.FindFirst<HomeController>()!;
        Assert.True(leftover.Owner.IsDestroyed);
        Assert.Equal(3, home.levelParts.Count);              // all built within the call, before any frame
        home.levelManager = world.Levels;
        world.Driver.Step(1);

        Assert.Equal(["Level - Home", "Level - 1", "Level - 2"], home.levelParts.Select(p => p.Owner.Name));
        Assert.Equal(["Area-1", "Area-2"], home.levelParts.Skip(1).Select(p => p.areaText!.areaText!.Text));
        // The home sits at index 0 but is not the active part: play starts with the first numbered
        // level, which is why the home's own door must already be open.
        Assert.Same(home.levelParts[1], home.activeLevel);
        Assert.False(home.dungeonCube!.Owner.ActiveSelf);   // the way out of the home is open
        Assert.Equal(20, world.Levels.GetTotalLevelCount());
    }

    /// <summary>
    /// With 20 authored levels, 21 wraps to 1, 45 to 45 - 40 = 5, and 40 to 20 rather than to 0.
    /// The multiple of 20 is the edge case a plain remainder would get wrong.
    /// </summary>
    [Theory]
    [InlineData(21, "Level - 1", "Area-21")]
    [InlineData(40, "Level - 20", "Area-40")]
    [InlineData(45, "Level - 5", "Area-45")]
    public void Past_the_last_asset_the_sequence_wraps_while_the_label_keeps_counting(int stored, string name, string label)
    {
        using var world = new LevelWorld();
        // The wrap is what the game falls back on when no level is generated.
        world.Levels.generateLevels = false;
        world.BuildHome(Home());

        world.Levels.CreateNewLevel(stored, false);

        var part = (LevelController)World.FindFirst<HomeController>()!.levelParts[1];
        // The object's name comes from the asset that is played, while the label and LevelIndex
        // keep the stored number. LevelID is what leads back to the asset.
        Assert.Equal(name, part.Owner.Name);
        Assert.Equal(label, part.areaText!.areaText!.Text);
        Assert.Equal(stored, part.LevelIndex);
        // Built from a fresh copy, so play never touches the shared asset.
        Assert.NotSame(world.Levels.GetLevel(part.LevelID), part.ActiveLevelScriptable);
        Assert.Equal(world.Levels.GetLevel(part.LevelID)!.mapDatas.Count, part.ActiveLevelScriptable!.mapDatas.Count);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(40)]
    [InlineData(93)]
    public void Past_the_last_asset_a_level_is_generated_from_its_number(int stored)
    {
        using var world = new LevelWorld();
        world.BuildHome(Home());

        world.Levels.CreateNewLevel(stored, false);

        var part = (LevelController)World.FindFirst<HomeController>()!.levelParts[1];
        Assert.Equal("Level - " + stored, part.Owner.Name);
        Assert.Equal("Area-" + stored, part.areaText!.areaText!.Text);
        Assert.Equal(stored, part.LevelIndex);
        // These counters are static, so the exact values also require that they stand at zero when
        // the test begins.
        Assert.Equal(1, LevelManager.LevelsGenerated.Value);
        Assert.Equal(0, LevelManager.LevelsNotGenerated.Value);
        // A level is a function of its number, so a separate generator must draw the same map. The
        // digest covers the size and the cell types but not the name, which is why the name is
        // checked on its own above.
        var expected = new LevelGenerator().Generate(stored)!;
        Assert.Equal(LevelGeneratorTests.Digest(expected), LevelGeneratorTests.Digest(part.ActiveLevelScriptable!));
    }

    /// <summary>
    /// The fallback chain for a number past the assets is: try to generate, give up after
    /// MAX_ATTEMPTS, then wrap as if generation were off, so 45 plays level 5 under the label
    /// Area-45.
    /// </summary>
    [Fact]
    public void A_number_that_gives_no_sound_level_plays_the_authored_one_it_wraps_to_and_says_so()
    {
        using var world = new LevelWorld();
        // Nothing can be shot from anywhere: every drawing fails the check.
        world.Levels.Generator = new LevelGenerator(shotReach: 0f);
        world.BuildHome(Home());
        var lines = new List<string>();
        EngineLog.Sink = (_, line) => lines.Add(line);
        try
        {
            world.Levels.CreateNewLevel(45, false);
            // The same number is asked for twice on purpose: the failure counter goes up to 2, but
            // the log line must appear once.
            world.Levels.CreateNewLevel(45, false);
        }
        finally
        {
            // The sink is static, so it is taken off even when a build throws; otherwise later
            // tests would go on writing into this list.
            EngineLog.Sink = null;
        }

        var parts = World.FindFirst<HomeController>()!.levelParts;
        Assert.Equal(["Level - 5", "Level - 5"], parts.Skip(1).Select(p => p.Owner.Name));
        Assert.Equal("Area-45", parts[1].areaText!.areaText!.Text);
        Assert.Equal(2, LevelManager.LevelsNotGenerated.Value);
        Assert.Equal(0, LevelManager.LevelsGenerated.Value);
        string said = Assert.Single(lines);
        Assert.Equal("Level 45 could not be generated in " + LevelGenerator.MAX_ATTEMPTS + " tries: the authored \"Levels/Level 5\" is played in its place", said);
    }

    /// <summary>
    /// GetLevel on its own gives null for 21, whereas CreateNewLevel(21) in the wrapping test plays
    /// level 1: here nothing has counted the assets yet, so there is no number to wrap by.
    /// </summary>
    [Fact]
    public void Without_numbered_assets_a_missing_number_finds_nothing()
    {
        using var world = new LevelWorld();
        Assert.Null(world.Levels.GetLevel(0));
        Assert.Null(world.Levels.GetLevel(21)); // totalLevelCount not yet read: looks for 21 twice
    }

    [Fact]
    public void Clearing_a_part_opens_its_door_and_advances_the_stored_level_before_the_player_arrives()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);
        int killAll = 0;
        (bool DoorShut, LevelPart? Active, int Stored, int Events) seenByLastStep = default;
        // The handler records the state at the moment of the event. That proves the order: by then
        // the door is open, the next part is active, the level is stored and both analytics events
        // are written.
        ActionManager.OnKillAllEnemy += () =>
        {
            killAll++;
            seenByLastStep = (first.dungeonCube!.Owner.ActiveSelf, home.activeLevel, PrefManager.GetLevel, AnalyticsLevelEvents().Count);
        };

        KillAll(first);

        Assert.False(first.dungeonCube!.Owner.ActiveSelf);
        Assert.True(first.dungeonWayCube!.Owner.ActiveSelf);
        Assert.Same(second, home.activeLevel);
        Assert.Equal(2, PrefManager.GetLevel);
        Assert.Equal(1, killAll);
        // Clearing does not drop anything; the part behind goes when the player moves past the
        // next start.
        Assert.Equal(3, home.levelParts.Count);
        // Completed with the level just cleared, started with the advanced one, both before the last step.
        Assert.Equal([("level_completed", 1), ("level_started", 2)], AnalyticsLevelEvents());
        Assert.Equal((false, second, 2, 2), seenByLastStep);
    }

    /// <summary>
    /// Reads the level events back from the event log file, which holds one JSON object per line. A
    /// missing file counts as no events, and names without the level_ prefix are passed over before
    /// their parameters are read.
    /// </summary>
    private static List<(string Name, int Level)> AnalyticsLevelEvents()
    {
        var events = new List<(string, int)>();
        if (!File.Exists(AppEventsService.Log.FilePath)) return events;
        foreach (string line in File.ReadAllLines(AppEventsService.Log.FilePath))
        {
            var e = System.Text.Json.JsonDocument.Parse(line).RootElement;
            string name = e.GetProperty("event").GetString()!;
            if (name.StartsWith("level_", StringComparison.Ordinal))
                events.Add((name, e.GetProperty("params").GetProperty("level").GetInt32()));
        }
        return events;
    }

    [Fact]
    public void The_part_behind_is_dropped_only_once_the_player_is_past_the_active_start()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);
        KillAll(first);
        var player = world.Player!.Transform;

        // Standing exactly on the start is the boundary case: the move ends there and the three
        // parts stay.
        player.Position = second.GetStartPos();
        ActionManager.MoveEnd!.Invoke();
        Assert.Equal(3, home.levelParts.Count);

        player.Position = second.GetStartPos() + new Vector3(0f, 0f, 1.02f);
        ActionManager.MoveEnd!.Invoke();
        // The first part leaves the list at once, and the home moves up to one cell behind the
        // second part's start, so the road has its closed end right behind the player.
        Assert.Equal([home, second], home.levelParts);
        Assert.Empty(first.objects);
        LevelWorld.AssertNear(second.GetStartPos() - Vector3.UnitZ, home.Transform.Position);
        LevelWorld.AssertNear(home.Transform.Position, home.GetDungeonPos());

        // A second move during the wait finds the active part at index 1 and does nothing more.
        ActionManager.MoveEnd!.Invoke();
        int goNext = 0, slowBuildsBefore = LevelScriptable.SlowBuildsInProgress, slowBuildsWhenAnnounced = 0;
        ActionManager.OnGoNextLevel += () => { goNext++; slowBuildsWhenAnnounced = LevelScriptable.SlowBuildsInProgress; };
        // The times add up: 0.45 s is still inside the 500 ms wait, and 0.45 + 0.65 = 1.1 s is
        // past both that wait and the one second after which the dropped part leaves the world.
        world.Driver.StepSeconds(0.45f);
        Assert.Equal(0, goNext);                                   // the next level waits 500 ms
        // The first part is out of the home's list but still active in the world, so it does not
        // vanish while it may be in view.
        Assert.Equal(2, World.FindAll<LevelController>().Count());
        world.Driver.StepSeconds(0.65f);
        Assert.Equal(1, goNext);
        Assert.Equal(slowBuildsBefore + 1, slowBuildsWhenAnnounced); // requested as a slow build, still under way
        // Dropped a second after the player passed: out of the world, emptied, kept for a later build.
        Assert.False(first.Owner.ActiveSelf);
        Assert.Empty(first.enemyList);
        Assert.Equal(3, home.levelParts.Count);
        // Clearing level 1 stored 2, which is the part the player is in now, so the next build
        // takes 2 + 1 = 3.
        Assert.Equal("Level - 3", home.levelParts[2].Owner.Name);
        // Parts join end to end: a new part's start lies one unit along z beyond the door of the
        // part before it.
        LevelWorld.AssertNear(second.GetDungeonPos() + Vector3.UnitZ, home.levelParts[2].GetStartPos());
    }

    [Fact]
    public void A_scene_reloaded_during_the_wait_gets_no_part_from_the_old_home()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);
        ClearFirstAndStepIntoSecond(world, first, second);

        // A restart within the 500 ms: the old parts go, the new scene starts with its own home.
        foreach (var part in World.FindAll<LevelPart>().ToList()) SceneObject.Destroy(part.Owner);
        // Lets the destruction take effect before the new home is built, so that the old parts
        // cannot be found beside it.
        world.Driver.Step(1);
        var newHome = world.BuildHome(Home());
        // Runs past the 500 ms at which the old home would have asked for its next level.
        world.Driver.StepSeconds(1.1f);

        // A home does not list itself before a part is attached, so an empty list means that
        // nothing came over from the old road.
        Assert.Empty(newHome.levelParts);
        Assert.Empty(World.FindAll<LevelController>());
    }

    [Fact]
    public void A_dropped_part_is_built_into_again_and_a_warm_build_allocates_nothing()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);
        KillAll(first);
        world.Player!.Transform.Position = second.GetStartPos() + new Vector3(0f, 0f, 1.02f);
        ActionManager.MoveEnd!.Invoke();
        world.Driver.StepSeconds(1.2f);
        Assert.False(first.Owner.ActiveSelf);

        // A build after the drop takes the dropped part and its nodes.
        var level = Numbered("Level 4");
        var root = LevelWorld.Build(level);
        Assert.Same(first.Owner, root);

        // Dropped and built into again and again: once every pooled copy has been handed out
        // (its name is made on its first hand-out), a build allocates nothing.
        long allocated = -1;
        // Each round retires the part and builds into it again. The measured value is overwritten
        // every time, so the assertion sees the fourth round, after the earlier ones have paid for
        // first-time names and buffers.
        for (int round = 0; round < 4; round++)
        {
            // The part must leave the home's list before it is retired, since the build that
            // follows attaches it again at the end of the road.
            home.levelParts.Remove(first);
            // The test's fighters do not send themselves back as the game's do.
            foreach (var enemy in first.enemyList) ActionManager.ReturnItemToPool!(enemy.Owner, PoolType.Enemy);
            first.SendAllObjectToPool();
            first.RetireAfter(home, 0f);
            // Retiring with a delay of 0 still needs frames to take effect; without them the part
            // would not be free for the next build.
            world.Driver.Step(2);
            // The counter covers the current thread, so the build has to run on it from start to
            // end within the call. Nothing else may stand between the two readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            root = LevelWorld.Build(level);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Same(first.Owner, root);
        Assert.True(root.ActiveSelf);
        Assert.Equal(["Wall", "Ways", "Enemies", "CollectableBullets", "Other"], root.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal(9, first.objects.Count);   // door and its way, two ways, start, enemy and pedestal, label stand and label
        Assert.Single(first.enemyList);
        // The rebuilt part was attached last, so [^2] is the part before it. The check shows that
        // a reused part is placed afresh and does not keep its old position.
        LevelWorld.AssertNear(home.levelParts[^2].GetDungeonPos() + Vector3.UnitZ, first.GetStartPos());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_dropped_parts_decorations_and_level_copy_serve_the_next_build_of_that_level()
    {
        using var world = new LevelWorld();
        // The templates have to be registered first, because PrefabLibrary.Get("Bush") looks one
        // up on the next line.
        EnvironmentTemplates.RegisterAll();
        var decorations = new PrefabManager { environments = [PrefabLibrary.Get("Bush")!] };
        var home = world.BuildHome(Home());
        // Six cells of the two lower rows are empty all round, and decorated.
        var asset = LevelWorld.Grid("Level 1", "DWWS", "..EL", "....", "....");
        asset.environmentRange = 1000f;
        asset.prefabManager = decorations;
        var copy = asset.Clone();
        var first = LevelWorld.Build(copy).Get<LevelController>()!;
        // Building from a grid does not record the copy on the part, so the test sets it; retiring
        // must then let go of it, as the null check below shows.
        first.activeLevelScriptable = copy;
        LevelWorld.Build(Numbered("Level 2"));
        world.Driver.Step(1);
        var bushes = first.Transform.Find("Other")!.Children.Where(c => c.Owner.Name == "Bush").Select(c => c.Owner).ToList();
        // The six are the four cells of the bottom row and the two left ones above it. The other
        // two cells of that row lie right next to the enemy and the label.
        Assert.Equal(6, bushes.Count);

        home.levelManager = world.Levels;
        home.levelParts.Remove(first);
        first.SendAllObjectToPool();
        first.RetireAfter(home, 0f);
        world.Driver.Step(2);

        // Retiring hands the six bushes to the PrefabManager, alive but out of use, and the next
        // build takes the count back to 0.
        Assert.Equal(6, decorations.KeptCount);
        Assert.Null(first.activeLevelScriptable);
        Assert.All(bushes, b => Assert.False(b.IsDestroyed));
        // The next copy of that level is the old one written over; its decorations are the kept ones.
        var next = asset.CloneInto(null);
        Assert.NotSame(copy, next);
        var root = LevelWorld.Build(asset.CloneInto(copy));
        Assert.Same(first.Owner, root);
        Assert.Equal(0, decorations.KeptCount);
        var again = root.Transform.Find("Other")!.Children.Where(c => c.Owner.Name == "Bush").Select(c => c.Owner).ToList();
        // Compared by sorted identifier: the same six objects must come back, but which cell gets
        // which bush is left open.
        Assert.Equal(bushes.OrderBy(b => b.Id), again.OrderBy(b => b.Id));
        Assert.All(again, b => Assert.True(b.ActiveInHierarchy));
    }

    /// <summary>
    /// The file is read without stepping a frame after the kill, so the save must happen within the
    /// call itself. The two values of 2 are unrelated: one is the advanced level, the other the
    /// coins dropped but not yet booked.
    /// </summary>
    [Fact]
    public void A_finished_part_is_on_disk_in_its_frame_with_the_coins_still_on_their_way()
    {
        using var world = new LevelWorld();
        var (_, first, _) = ThreeParts(world);
        // Two coins of this level dropped and not booked yet.
        CoinLedger.Dropped();
        CoinLedger.Dropped();

        KillAll(first);

        // What a kill in this very frame leaves behind.
        using var disk = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PreferenceStore.FilePath));
        Assert.Equal(2, disk.RootElement.GetProperty(KestrovaUtil.PKEY_LEVEL).GetInt32());
        Assert.Equal(2, disk.RootElement.GetProperty(CoinLedger.PKEY_COINS_OWED).GetInt32());
        Assert.False(SaveGate.IsBlocked);
    }

    [Fact]
    public void A_finished_part_that_cannot_be_saved_stops_play_until_a_retry_saves_it()
    {
        using var world = new LevelWorld();
        var (_, first, _) = ThreeParts(world);
        // Makes the write fail before the new file takes the old one's place. The failure must not
        // come out of KillAll as an exception; it shows up as a blocked SaveGate with game time at
        // 0.
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device : '/x'");

        KillAll(first);

        Assert.True(SaveGate.IsBlocked);
        Assert.Equal(0f, GameTime.Scale);
        // The reason names the file and the system's message, with the path after the colon cut
        // off.
        Assert.Equal("prefs.json: No space left on device", SaveGate.Reason);
        // A retry while the fault remains fails and keeps the gate shut, so play cannot go on with
        // progress that is not on disk.
        Assert.False(SaveGate.Retry());
        Assert.True(SaveGate.IsBlocked);

        AtomicFile.FaultBeforeRename = null;
        Assert.True(SaveGate.Retry());
        Assert.False(SaveGate.IsBlocked);
        Assert.Equal(1f, GameTime.Scale);
        // Reads the preferences back from disk, so the level checked next is the saved one and not
        // what memory still held.
        PreferenceStore.Load();
        Assert.Equal(2, PrefManager.GetLevel);
    }

    [Fact]
    public void A_part_cleared_before_the_next_is_attached_hands_over_when_the_next_arrives()
    {
        using var world = new LevelWorld();
        var home = world.BuildHome(Home());
        var first = LevelWorld.Build(Numbered("Level 1")).Get<LevelPart>()!;
        int completions = 0;
        ActionManager.LevelCompleted += () => completions++;

        KillAll(first);
        // With no part to hand over to, the home keeps the cleared one active and remembers that
        // it is waiting. The level is stored at once all the same, so progress does not depend on
        // the next build.
        Assert.True(home.IsWaitingForNextPart);
        Assert.Same(first, home.activeLevel);
        Assert.Equal(2, PrefManager.GetLevel);

        var second = LevelWorld.Build(Numbered("Level 2")).Get<LevelPart>()!;

        Assert.False(home.IsWaitingForNextPart);
        Assert.Same(second, home.activeLevel);
        // The handover on arrival must not run the completion again: one event, and the stored
        // level stays 2 instead of going on to 3.
        Assert.Equal(1, completions);
        Assert.Equal(2, PrefManager.GetLevel);
    }

    [Fact]
    public void A_part_cleared_during_the_wait_before_the_next_build_is_followed_by_the_stored_level()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);
        ClearFirstAndStepIntoSecond(world, first, second);

        // In the usual case the next build takes the stored level plus one, because the stored
        // level is the part being played. Here the stored level 3 has no part yet, so adding one
        // would skip it and build 4.
        KillAll(second);                       // cleared within the 500 ms: stored level 3 has no part yet
        Assert.Equal(3, PrefManager.GetLevel);
        world.Driver.StepSeconds(1.1f);

        var next = Assert.IsType<LevelController>(home.levelParts[^1]);
        Assert.Equal("Level - 3", next.Owner.Name);
        Assert.Equal("Area-3", next.areaText!.areaText!.Text);
        Assert.Same(next, home.activeLevel);
        Assert.False(home.IsWaitingForNextPart);
    }

    [Fact]
    public void An_enemy_shot_in_the_part_ahead_is_not_waited_for_when_that_part_becomes_active()
    {
        using var world = new LevelWorld();
        var (home, first, second) = ThreeParts(world);

        // Clearing the part ahead early changes neither the active part nor the stored level.
        KillAll(second);
        Assert.Same(first, home.activeLevel);
        Assert.Equal(1, PrefManager.GetLevel);

        KillAll(first);
        Assert.False(second.dungeonCube!.Owner.ActiveSelf);
        // One clear moves on two levels: the first part stores 2, and the second, found empty as
        // it becomes active, opens its door and stores 3. There is no third part, so the home
        // waits.
        Assert.Equal(3, PrefManager.GetLevel);
        Assert.True(home.IsWaitingForNextPart);
    }

    [Fact]
    public void The_last_part_of_an_empty_home_is_the_home_itself()
    {
        using var world = new LevelWorld();
        var home = LevelWorld.Build(Home()).Get<HomeController>()!;
        // Asking an empty home for its last part puts the home into its own list, so the first
        // level has something to attach to.
        Assert.Same(home, home.GetLastPart());
        Assert.Equal([home], home.levelParts);
    }

    [Fact]
    public void A_missing_home_builds_nothing()
    {
        using var world = new LevelWorld();
        // Points the store at a folder that does not exist; the random name keeps it from meeting
        // a real one. Initialize has to report this and return without throwing.
        ContentStore.Root = Path.Combine(Path.GetTempPath(), "slidefire-no-content-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try
        {
            world.Levels.Initialize();
        }
        finally
        {
            Log.DevelopmentSink = null;
        }
        Assert.Contains("<color=aqua>Home Null</color>", lines);
        Assert.Null(World.FindFirst<LevelPart>());
    }

    /// <summary>
    /// A small map that passes the level check: door, way and enemy, then start and label. The
    /// broken levels below are the same map without the last line, so they lack a start and a
    /// label.
    /// </summary>
    private const string PLAIN_LEVEL = "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\", \"SL\"] }";

    /// <summary>A content folder holding a small home and the given level files; the store reads from it.</summary>
    private static string LevelContent(params (string Name, string Json)[] levels)
    {
        string dir = Path.Combine(Path.GetTempPath(), "slidefire-levels-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        // The home file is written in every case; a test that needs it missing deletes it
        // afterwards.
        File.WriteAllText(Path.Combine(dir, "Levels", "Home.json"), "{ \"isHome\": true, \"map\": [\"D\", \"S\"] }");
        foreach (var (name, json) in levels) File.WriteAllText(Path.Combine(dir, "Levels", name + ".json"), json);
        ContentStore.Root = dir;
        return dir;
    }

    [Fact]
    public void A_broken_level_file_is_skipped_with_a_log_line_and_the_walk_goes_on()
    {
        using var world = new LevelWorld();
        string dir = LevelContent(("Level 1", "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\"] }"), ("Level 2", PLAIN_LEVEL));
        int errors = Log.ErrorCount;

        world.Levels.Initialize();

        var home = World.FindFirst<HomeController>()!;
        // ErrorCount is a running total, so the test compares it with the value read before.
        Assert.Equal(errors + 1, Log.ErrorCount);
        // The home and level 2 make two: the skipped number is not made up for by another part.
        Assert.Equal(2, home.levelParts.Count);
        Assert.Equal("Level - 2", home.levelParts[1].Owner.Name);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_gap_in_the_numbering_is_said_once_and_the_walk_goes_on()
    {
        using var world = new LevelWorld();
        // Levels 1, 2 and 4: number 3 has no file, and wrapping by the count of three finds none either.
        string dir = LevelContent(("Level 1", PLAIN_LEVEL), ("Level 2", PLAIN_LEVEL), ("Level 4", PLAIN_LEVEL));
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try
        {
            world.Levels.Initialize();
            world.Levels.CreateNewLevel(3, false);
            world.Levels.CreateNewLevel(3, false);
            // Number 4 lies past the count of three files but has a file of its own, which is used
            // before any wrapping; wrapped, it would have been level 1.
            world.Levels.CreateNewLevel(4, false);
        }
        finally
        {
            Log.DevelopmentSink = null;
        }

        var home = World.FindFirst<HomeController>()!;
        Assert.Equal(["Level - 1", "Level - 2", "Level - 4"], home.levelParts.Skip(1).Select(p => p.Owner.Name));
        Assert.Single(lines, l => l.Contains("Level 3 has no usable level file (\"Levels/Level 3\"): it is skipped"));
        // A gap is not fatal as long as some numbered level can be built.
        Assert.Null(LevelManager.FatalProblem);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_broken_file_is_said_once_not_again_as_missing()
    {
        using var world = new LevelWorld();
        string dir = LevelContent(("Level 1", "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\"] }"), ("Level 2", PLAIN_LEVEL));
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        try { world.Levels.Initialize(); }
        finally { Log.DevelopmentSink = null; }

        // A broken file is reported when it is read; passing over its number later must not add a
        // second line saying that it is missing.
        Assert.Single(lines, l => l.Contains("Level 1"));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// In the first case both the home and the numbered levels are unusable, and the home is the
    /// problem that is named. In the second the home is sound, so the levels are reported.
    /// </summary>
    [Theory]
    [InlineData(false, "the home level (\"Levels/Home\") is missing or broken")]
    [InlineData(true, "no numbered level in \"Levels\" can be built")]
    public void Without_a_home_or_any_usable_level_the_game_says_it_cannot_start(bool withHome, string problem)
    {
        using var world = new LevelWorld();
        string dir = LevelContent(("Level 1", "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\"] }"), ("Level 2", "not json"));
        if (!withHome) File.Delete(Path.Combine(dir, "Levels", "Home.json"));

        world.Levels.Initialize();

        Assert.StartsWith(problem, LevelManager.FatalProblem);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_level_file_added_after_start_is_still_found_when_its_turn_comes()
    {
        using var world = new LevelWorld();
        string dir = LevelContent(("Level 1", PLAIN_LEVEL));
        // Level 2 wraps rather than being generated.
        world.Levels.generateLevels = false;
        world.Levels.Initialize();
        // Written after Initialize has counted one level, so number 3 is found because the build
        // looks for its own file before it wraps by that count.
        File.WriteAllText(Path.Combine(dir, "Levels", "Level 3.json"), PLAIN_LEVEL);

        world.Levels.CreateNewLevel(3, false);

        var home = World.FindFirst<HomeController>()!;
        // Level 2 has no file at start, so it wrapped round to Level 1.
        Assert.Equal(["Level - 1", "Level - 1", "Level - 3"], home.levelParts.Skip(1).Select(p => p.Owner.Name));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_ground_follows_the_player_along_the_road_and_stays_put_without_one()
    {
        // The first world is closed before the second opens, so the case without a player leaves
        // no ground or player behind for the other.
        using (var world = new LevelWorld(withPlayer: false))
        {
            var ground = new SceneObject("Ground").Add<Ground>();
            ground.Transform.Position = new Vector3(3f, -0.5f, 4f);
            world.Driver.Step(3);
            LevelWorld.AssertNear(new Vector3(3f, -0.5f, 4f), ground.Transform.Position);
        }
        using (var world = new LevelWorld())
        {
            world.Player!.Transform.Position = new Vector3(9f, 0f, 12f);
            var ground = new SceneObject("Ground").Add<Ground>();
            ground.Transform.Position = new Vector3(3f, -0.5f, 4f);
            world.Driver.Step(3);
            // The ground takes over the player's z of 12 and keeps its own x and y, although the
            // player stands at x = 9.
            LevelWorld.AssertNear(new Vector3(3f, -0.5f, 12f), ground.Transform.Position);
        }
    }
}
