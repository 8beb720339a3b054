/*
 * Tests how the game data controller loads, publishes, changes and saves the upgrade record, and
 * how it answers the hub's bullet, money, ghost text and hint events. Each test prepares
 * preferences or a record file in a scratch folder, creates a controller, then calls the handlers
 * it has put on the static hub. Results are read back from the published record, the file on disk,
 * the preferences and the analytics log. Listeners have to be attached before the controller
 * starts, because the first announcements come during start-up.
 */
using System.Numerics;
using System.Text.Json;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Economy;

public sealed class GameDataControllerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slidefire-gamedata-" + Guid.NewGuid().ToString("N"));
    private readonly DataManager store = new() { Name = "DataManager" };

    /// <summary>
    /// The test framework makes a new instance for each test case, so this set-up and Dispose
    /// surround every one. The folder is redirected before the preferences are wiped and the event
    /// service starts, which keeps both away from real data.
    /// </summary>
    public GameDataControllerTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        PreferenceStore.DeleteAll();
        PublisherServiceState.Reset();
        AppEventsService.InitializeNow();
    }

    /// <summary>The analytics events written so far: name and parameters.</summary>
    private List<(string name, JsonElement parameters)> Events()
    {
        var events = new List<(string, JsonElement)>();
        // No log file means that nothing has been sent, which the tests read as an empty list.
        if (!File.Exists(AppEventsService.Log.FilePath)) return events;
        foreach (string line in File.ReadAllLines(AppEventsService.Log.FilePath))
        {
            using var doc = JsonDocument.Parse(line);
            // Clone detaches the parameters from the document, which is disposed at the end of
            // each pass; without it the returned elements could not be read.
            events.Add((doc.RootElement.GetProperty("event").GetString()!, doc.RootElement.GetProperty("params").Clone()));
        }
        return events;
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string RecordPath => Path.Combine(folder, "GameData.json");

    /// <summary>
    /// The wildcard stands for whatever follows the fixed part of the name, so several set-aside
    /// records can be counted without knowing their exact names.
    /// </summary>
    private string[] KeptCopies() => Directory.GetFiles(folder, "GameData.json.corrupt-*");

    /// <summary>
    /// The defaults for health, speed and range all differ, so a level loaded into the wrong one of
    /// these fields shows up in an assertion.
    /// </summary>
    private static string Record(int damage, int fireRate = 1, int health = 2, int speed = 3, int range = 4) =>
        "{ \"name\": [ { \"playerDamage\": " + damage + ", \"playerFireRate\": " + fireRate + ", \"playerHealth\": " + health +
        ", \"playerMovementSpeed\": " + speed + ", \"playerRange\": " + range + " } ] }";

    /// <summary>
    /// The store is assigned inside the build scope, before any frame runs. The hub handlers are in
    /// place once this returns: some tests call them without stepping a frame.
    /// </summary>
    private GameDataController CreateController()
    {
        GameDataController controller;
        using (World.BeginBuild())
        {
            controller = new SceneObject("GameDataController").Add<GameDataController>();
            controller.dataManager = store;
        }
        return controller;
    }

    /// <summary>
    /// Both listeners are attached before the controller exists, or its first announcements would
    /// be missed. A result of -1 in bullets means that no count was announced, unless -1 itself was
    /// stored. The local variable is needed because a lambda cannot capture an out parameter.
    /// </summary>
    private GameData? Initialized(out int bullets)
    {
        GameData? published = null;
        int changed = -1;
        ActionManager.DataInitialized += d => published = d;
        ActionManager.ChangeBullet += n => changed = n;
        CreateController();
        new HeadlessDriver().Step(1);
        bullets = changed;
        return published;
    }

    private void WriteRecord(int damage) =>
        File.WriteAllText(RecordPath, "{ \"name\": [ { \"playerDamage\": " + damage + ", \"playerFireRate\": 1, \"playerHealth\": 2, \"playerMovementSpeed\": 3, \"playerRange\": 4 } ] }");

    [Fact]
    public void FirstStartPublishesZerosAndWritesNothing()
    {
        var data = Initialized(out int bullets);
        Assert.NotNull(data);
        Assert.Equal([0, 0, 0, 0, 0], new[] { data.playerDamage, data.playerFireRate, data.playerHealth, data.playerMovementSpeed, data.playerRange });
        // Zero shows that an empty count really was announced, as the helper would have left -1
        // otherwise.
        Assert.Equal(0, bullets);
        // The hub hands out the very instance that was published, so later changes to it are seen
        // by whoever holds it.
        Assert.Same(data, ActionManager.GetData?.Invoke());
        Assert.False(File.Exists(RecordPath));
    }

    // The tutorial's damage level is free; levels above it were paid for and are never taken back,
    // even when lost preferences send the player through the tutorial again.
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, -1, 0)]
    [InlineData(1, 100, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(3, 100, 3)]
    public void DamageBoughtDuringTheTutorialIsResetInMemoryOnly(int damage, int tutorialIndex, int expectedDamage)
    {
        // With damage 1, a tutorial index of 0 or -1 brings the level down to 0, while index 100
        // keeps it at 1. Damage 3 stays 3 at either index.
        WriteRecord(damage);
        PrefManager.SetTutorialIndex(tutorialIndex);
        var data = Initialized(out _);
        Assert.NotNull(data);
        Assert.Equal(expectedDamage, data.playerDamage);
        Assert.Equal(3, data.playerMovementSpeed);
        // The file still holds the level it was given, so the reset at load is not written back.
        Assert.Equal(damage, store.ReadJson<GameData>(false, false)![0].playerDamage);
    }

    [Fact]
    public void TwoRangePurchasesAreSavedAndReportedWithTheirNewLevel()
    {
        PrefManager.SetLevel(4);
        var updates = new List<(int range, UpgradeType type)>();
        // The listener ignores the record it is handed and reads the file instead, so the list
        // would show the old range if the notice came before the save.
        ActionManager.DataUpdated += (d, t) => updates.Add((store.ReadJson<GameData>(false, false)![0].playerRange, t));
        Initialized(out _);

        ActionManager.UpdateData!(UpgradeType.Range);
        ActionManager.UpdateData!(UpgradeType.Range);

        Assert.Equal(2, store.ReadJson<GameData>(false, false)!.Single().playerRange);
        // The file is the store's plain array form, keyed by the record's field names.
        using (var file = JsonDocument.Parse(File.ReadAllText(RecordPath)))
        {
            var record = Assert.Single(file.RootElement.GetProperty("name").EnumerateArray());
            Assert.Equal(["playerDamage", "playerFireRate", "playerHealth", "playerMovementSpeed", "playerRange"],
                record.EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, record.GetProperty("playerRange").GetInt32());
        }
        // Listeners only ever see a record that is already on disk.
        Assert.Equal([(1, UpgradeType.Range), (2, UpgradeType.Range)], updates);
        var events = Events();
        Assert.Equal(2, events.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal("shoot_range_upgrade", events[i].name);
            Assert.Equal(4, events[i].parameters.GetProperty("level").GetInt32());
            // Each event carries the level reached by its purchase: 1 for the first, 2 for the
            // second.
            Assert.Equal(i + 1, events[i].parameters.GetProperty("player_range_upgrade").GetInt32());
        }
        // A finished save leaves no temporary file beside the record.
        Assert.False(File.Exists(RecordPath + AtomicFile.TemporarySuffix));
    }

    [Theory]
    [InlineData(UpgradeType.Damage, "player_damage_upgrade")]
    [InlineData(UpgradeType.FireRate, "player_firerate_upgrade")]
    [InlineData(UpgradeType.MaxHP, "player_health_upgrade")]
    [InlineData(UpgradeType.MovementSpeed, "player_movement_speed_upgrade")]
    [InlineData(UpgradeType.Range, "player_range_upgrade")]
    public void A_purchase_raises_its_own_level_by_exactly_one_and_no_other(UpgradeType bought, string parameter)
    {
        File.WriteAllText(RecordPath, Record(damage: 1, fireRate: 1, health: 2, speed: 3, range: 4));
        // With an unfinished tutorial the damage level of 1 would be reset to 0 at load, and the
        // check of the starting levels would fail.
        PrefManager.SetTutorialIndex(100);
        // The levels are copied out as numbers because a purchase changes the published record in
        // place; holding the record itself would compare the new state with itself.
        var before = Levels(Initialized(out _)!);
        Assert.Equal([1, 1, 2, 3, 4], before.Values);

        ActionManager.UpdateData!(bought);

        var after = Levels(store.ReadJson<GameData>(false, false)!.Single());
        // Buying Range must turn 4 into 5 and leave 1, 1, 2 and 3 as they were. Walking through
        // all types also catches a purchase that raises a second level.
        foreach (var type in before.Keys)
            Assert.Equal(before[type] + (type == bought ? 1 : 0), after[type]);
        var sent = Assert.Single(Events());
        Assert.Equal(after[bought], sent.parameters.GetProperty(parameter).GetInt32());
    }

    /// <summary>
    /// Ties each upgrade type to its record field. The order of the entries matters to the caller
    /// that compares the values as a list.
    /// </summary>
    private static Dictionary<UpgradeType, int> Levels(GameData data) => new()
    {
        [UpgradeType.Damage] = data.playerDamage,
        [UpgradeType.FireRate] = data.playerFireRate,
        [UpgradeType.MaxHP] = data.playerHealth,
        [UpgradeType.MovementSpeed] = data.playerMovementSpeed,
        [UpgradeType.Range] = data.playerRange,
    };

    [Fact]
    public void UnknownUpgradeChangesNothingAndReportsNothing()
    {
        int updated = 0;
        ActionManager.DataUpdated += (_, _) => updated++;
        var data = Initialized(out _)!;
        // Only lines logged during the call are captured, so start-up messages cannot disturb the
        // comparison. The value 0 matches no upgrade the controller handles.
        var lines = LogLines.During(() => ActionManager.UpdateData!((UpgradeType)0));
        Assert.Equal([(LogSeverity.Info, "<color=magenta>Type Not Found</color>")], lines);
        Assert.Equal(0, updated);
        Assert.Empty(Events());
        Assert.False(File.Exists(RecordPath));
        Assert.Equal(0, data.playerDamage + data.playerFireRate + data.playerHealth + data.playerMovementSpeed + data.playerRange);
    }

    /// <summary>
    /// The rows include 0 with a change of -1, which gives -1: the count has no floor at zero.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 0)]
    [InlineData(0, -1, -1)]
    [InlineData(7, 5, 12)]
    public void AddBulletStoresAndAnnouncesTheNewCount(int stored, int change, int expected)
    {
        PrefManager.SetBulletCount(stored);
        Initialized(out int published);
        Assert.Equal(stored, published);
        // The starting value differs from every expected count, so a missing announcement cannot
        // pass as -1.
        int announced = int.MinValue;
        ActionManager.ChangeBullet += n => announced = n;
        ActionManager.AddBullet!(change);
        Assert.Equal(expected, PrefManager.GetBulletCount);
        Assert.Equal(expected, announced);
    }

    /// <summary>
    /// The balance runs 20 - 30 = -10, then -10 + 4 = -6. Both bookings share a source and are
    /// merged into one pending entry with a change of -30 + 4 = -26.
    /// </summary>
    [Fact]
    public void MoneyTransactionBooksTheAmountWithoutAFloor()
    {
        PrefManager.SetMoney(20);
        int changes = 0;
        ActionManager.OnMoneyChanged += () => changes++;
        var holder = new SceneObject(nameof(TransactionHolder)).Add<TransactionHolder>();
        Initialized(out _);
        ActionManager.OnMoneyTransaction!(TransactionSourceType.PlayerRangeUpgrade, -30);
        ActionManager.OnMoneyTransaction!(TransactionSourceType.PlayerRangeUpgrade, 4);
        Assert.Equal(-6, PrefManager.GetMoney);
        Assert.Equal(2, changes);
        // Booked for analytics under the source's text, with the balance after the change.
        var pending = Assert.Single(holder.transactionEventData);
        Assert.Equal((-26, -6, "player_range_upgrade"), (pending.changeAmount, pending.finalAmount, pending.source));
    }

    [Fact]
    public void NoBulletHintIsGivenOnceEver()
    {
        Initialized(out _);
        Assert.False(PreferenceStore.HasKey(GameDataController.PKEY_NO_BULLET));
        ActionManager.NoBullet!();
        Assert.Equal(1, PreferenceStore.GetInt(GameDataController.PKEY_NO_BULLET, 0));
        // The first call stored the flag and hooked up a pickup handler. Counting handlers shows
        // whether the second call adds another.
        int hideHandlers = ActionManager.OnBulletCollect!.GetInvocationList().Length;

        ActionManager.NoBullet!();
        Assert.Equal(hideHandlers, ActionManager.OnBulletCollect!.GetInvocationList().Length);

        // A new scene (a restart) still remembers the hint was shown.
        foreach (var old in World.FindAll<GameDataController>()) SceneObject.Destroy(old.Owner);
        // Clearing the hub empties the pickup event while the stored flag remains, so a null event
        // at the end proves that the new controller did not give the hint again.
        ActionManager.ClearActionManagerData();
        Initialized(out _);
        ActionManager.NoBullet!();
        Assert.Null(ActionManager.OnBulletCollect);
    }

    /// <summary>Hands out an arrow for every request and remembers what it was asked.</summary>
    private sealed class HintParticles : ParticleManager
    {
        public readonly List<(ParticleType type, Vector3 position, float destroyTime)> Requests = [];
        public readonly List<ParticleEmitter> Given = [];

        /// <summary>
        /// Only type, position and lifetime are recorded, and every request gets a new emitter, so
        /// a repeated hint would appear as a second entry.
        /// </summary>
        public override ParticleEmitter? GetParticle(ParticleType type, Vector3 position, Vector3 scale, Vector3 rotation,
            Transform? parent = null, float destroyTime = 3f, Material? material = null)
        {
            Requests.Add((type, position, destroyTime));
            var emitter = new SceneObject("Hint").Add<ParticleEmitter>();
            Given.Add(emitter);
            return emitter;
        }
    }

    [Fact]
    public void NoBulletArrowStandsBesideTheAreaLabelUntilAPickup()
    {
        var particles = new HintParticles();
        ActionManager.ParticleManager = () => particles;
        var home = new SceneObject("Home").Add<HomeController>();
        home.activeLevel = new SceneObject("Part").Add<LevelPart>();
        home.activeLevel.areaText = new SceneObject("Label").Add<AreaText>();
        // The label at (3, 1, 40) leads to an arrow at (-3, 1, 42): same height, other side of the
        // x axis and 2 further along z.
        home.activeLevel.areaText.Transform.Position = new Vector3(3f, 1f, 40f);
        ActionManager.GetHome = () => home;
        Initialized(out _);

        ActionManager.NoBullet!();
        ActionManager.NoBullet!();
        // Two calls lead to one request. The arrow is asked for at the origin and moved
        // afterwards, so its final place is checked on the object itself.
        Assert.Equal([(ParticleType.Arrow, Vector3.Zero, 1000f)], particles.Requests);
        var arrow = particles.Given.Single().Owner;
        Assert.Equal(new Vector3(-3f, 1f, 42f), arrow.Transform.Position);
        Assert.True(arrow.ActiveSelf);

        ActionManager.OnBulletCollect!();
        Assert.False(arrow.ActiveSelf);
        // A further pickup must do no harm and must not bring the arrow back.
        ActionManager.OnBulletCollect!();
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void GhostTextIsTakenFromThePoolAndStartedInWhite()
    {
        var requests = new List<(PoolType type, Vector3 at, Transform? parent)>();
        SceneObject? handed = null;
        ActionManager.GetItemFromPool = (type, at, parent) =>
        {
            requests.Add((type, at, parent));
            if (handed is not null) return null;                   // the pool runs dry after one
            handed = new SceneObject("GhostText");
            new SceneObject("Text", handed.Transform).Add<Text3D>();
            handed.Add<GhostText>();
            return handed;
        };
        // No frame is stepped here, since the ghost text handler is already on the hub when the
        // controller has been built.
        var controller = CreateController();
        controller.Transform.Position = new Vector3(0f, 0f, 7f);

        ActionManager.CreateGhostText!(new Vector3(1f, 2f, 3f), "+3");
        // The pool answers this second request with null. The controller has to accept that
        // without throwing, and the first text must keep its "+3".
        ActionManager.CreateGhostText!(new Vector3(5f, 5f, 5f), "+1");

        Assert.Equal([(PoolType.GhostText, controller.Transform.Position, controller.Transform), (PoolType.GhostText, controller.Transform.Position, controller.Transform)], requests);
        var text = handed!.GetInChildren<Text3D>()!;
        Assert.Equal("+3", text.Text);
        Assert.Equal(Color.White, text.Color);
    }

    /// <summary>
    /// The rows cover an empty file, a record cut off midway, text that is not JSON, and valid JSON
    /// of the wrong shape. All are treated alike: moved aside unchanged, with an error logged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"name\": [ { \"playerDamage\": 2, \"playerFire")]
    [InlineData("not json at all")]
    [InlineData("{ \"name\": [] }")]
    [InlineData("{}")]
    [InlineData("{ \"name\": null }")]
    [InlineData("{ \"name\": [ null ] }")]
    [InlineData("null")]
    [InlineData("[ { \"playerDamage\": 2 } ]")]
    public void UnreadableRecordIsKeptAsideAndPlayStartsFromZero(string content)
    {
        File.WriteAllText(RecordPath, content);
        // A finished tutorial rules out the damage reset, so the zeros can only come from the
        // rejected record.
        PrefManager.SetTutorialIndex(100);
        var data = Initialized(out _);
        Assert.NotNull(data);
        Assert.Equal(0, data.playerDamage + data.playerFireRate + data.playerHealth + data.playerMovementSpeed + data.playerRange);
        Assert.False(File.Exists(RecordPath));
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies())));
        Assert.True(EngineLog.ErrorCount > 0);

        // The next purchase starts a fresh, readable record.
        ActionManager.UpdateData!(UpgradeType.Damage);
        Assert.Equal(1, store.ReadJson<GameData>(false, false)!.Single().playerDamage);
    }

    [Fact]
    public void A_second_bad_record_file_is_kept_beside_the_first_not_over_it()
    {
        File.WriteAllText(RecordPath, "first");
        Initialized(out _);
        // Resetting the engine and hub imitates a restart, while the folder and its first kept
        // copy stay. The folder is then redirected again before the second record is written.
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(folder);
        File.WriteAllText(RecordPath, "second");
        Initialized(out _);

        // The contents are sorted because the directory listing promises no particular order.
        Assert.Equal(["first", "second"], KeptCopies().Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_left_in_place_and_never_written_over()
    {
        File.WriteAllText(RecordPath, Record(damage: 3));
        PrefManager.SetTutorialIndex(100);
        GameData? data;
        // Held exclusively, as another program or a backup tool may hold it for a moment.
        using (new FileStream(RecordPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            data = Initialized(out _);
        }

        Assert.Equal(0, data!.playerDamage);
        Assert.Empty(KeptCopies());
        ActionManager.UpdateData!(UpgradeType.Range);
        // The purchase still counts in memory, from 0 to 1, although the file keeps its old
        // content.
        Assert.Equal(1, data.playerRange);
        Assert.Equal(Record(damage: 3), File.ReadAllText(RecordPath));
        Assert.StartsWith(SaveProblems.NOTICE_PREFIX + "GameData.json cannot be read", ScreenNotice.Visible);
    }

    [Fact]
    public void A_folder_in_place_of_the_record_is_said_and_every_purchase_failure_shown()
    {
        Directory.CreateDirectory(RecordPath);
        var data = Initialized(out _);

        Assert.Equal(0, data!.playerRange);
        // Loading reports the first problem and the failed save adds the second, so the player is
        // told about each one.
        Assert.Equal(1, SaveProblems.Count);
        ActionManager.UpdateData!(UpgradeType.Range);
        Assert.Equal(2, SaveProblems.Count);
        Assert.True(Directory.Exists(RecordPath));
    }

    [Fact]
    public void A_record_past_the_size_limit_is_kept_aside_unread()
    {
        // Trailing spaces are valid after JSON, so the record would parse if it were read. The
        // padding alone equals the limit, and the record's own text takes the file past it.
        File.WriteAllText(RecordPath, Record(damage: 3) + new string(' ', (int)StoredFile.MaxBytes));
        PrefManager.SetTutorialIndex(100);
        var data = Initialized(out _);

        Assert.Equal(0, data!.playerDamage);
        Assert.Single(KeptCopies());
    }

    [Fact]
    public void Levels_outside_their_tables_are_clamped_once_at_load()
    {
        // The upper limit comes from the upgrade table itself, so the test still holds when levels
        // are added to it.
        int maxRange = UpgradeAssets.Load(UpgradeType.Range)!.GetUpgradeCount();
        File.WriteAllText(RecordPath, Record(damage: 2, fireRate: -5, range: 1000));
        PrefManager.SetTutorialIndex(100);
        var lines = new List<string>();
        EngineLog.Sink = (_, l) => lines.Add(l);

        var data = Initialized(out _);

        Assert.Equal((2, 0, 2, 3, maxRange), (data!.playerDamage, data.playerFireRate, data.playerHealth, data.playerMovementSpeed, data.playerRange));
        // Both corrections must stand in one log line. Levels already in range, such as damage 2,
        // pass through unchanged.
        Assert.Single(lines, l => l.Contains("clamped") && l.Contains("FireRate -5 to 0") && l.Contains($"Range 1000 to {maxRange}"));
    }

    /// <summary>
    /// Plain addition would wrap int.MaxValue + 14 round to a negative count, and int.MinValue - 1
    /// to a huge positive one. The count has to stay at the limit instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 14, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    public void Bullets_stop_at_the_32_bit_limits(int stored, int change, int expected)
    {
        PrefManager.SetBulletCount(stored);
        CreateController();
        ActionManager.AddBullet!(change);
        Assert.Equal(expected, PrefManager.GetBulletCount);
    }
}
