/*
 * Checks that pool copies carried over a scene reload bring nothing along from the run they
 * served. The main test plays a scene, reloads it from one seed with the kept copies dropped and
 * then with them in use, and compares text snapshots of the object tree right after each load and
 * 120 steps later. Other tests follow single copies by reference through a reload, or put one copy
 * through CopyPose. Play wears the pieces, Retry reloads, and Snapshot turns the scene into
 * comparable lines. Engine and action hub are static state, so they are cleared before and after
 * each test.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

namespace Game.Tests.Framework;

/// <summary>
/// A retry keeps the pools' level pieces for the next scene instead of building them again; the
/// scene it builds from them must be the one it would have built from new copies.
/// </summary>
public sealed class KeptPoolCopyTests : IDisposable
{
    public KeptPoolCopyTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    [Fact]
    public void A_reload_from_kept_copies_builds_and_plays_the_scene_a_reload_from_new_copies_does()
    {
        SceneLoader.LoadImmediately("Main");
        var driver = new HeadlessDriver(seed: 3);
        driver.Step(30);
        // Played before the first reload too, so that both reloads follow a worn scene and differ
        // in the kept copies.
        Play();

        // Reload once with nothing kept (the copies dropped as the scene goes) and once from kept copies.
        Action dropKept = KeptCopies.Clear;
        // Runs while the old scene unloads and empties the store, so the load that follows finds
        // no copy to take. It is unhooked right after, or the second retry would lose its copies
        // as well.
        SceneLoader.Unloading += dropKept;
        // The same seed goes in before each retry. Without it the two builds could draw different
        // numbers, and a difference between snapshots would not have to come from a reused copy.
        GameRandom.Seed(11);
        Retry();
        SceneLoader.Unloading -= dropKept;
        Assert.Equal(0, KeptCopies.Total);
        Assert.Equal(0, Bullet.InFlight);
        // Shows that a load without kept copies does create effects, which gives the zero expected
        // after the second retry its meaning.
        Assert.True(ActionManager.ParticleManager!()!.CreatedCount > 0);
        var fresh = Snapshot();
        driver.Step(120);
        var freshPlayed = Snapshot();
        // Snapshot does not cover delayed calls, so their count is added by hand. A call left over
        // from a kept copy would make the two counts differ.
        freshPlayed.Add("calls due " + DelayedCalls.PendingCount);
        Play();

        // The count is taken as a difference, so whatever stood there before this retry does not
        // matter. The floor of 400 keeps the test from passing on a reload that reused next to
        // nothing.
        int taken = KeptCopies.Taken;
        GameRandom.Seed(11);
        Retry();
        Assert.True(KeptCopies.Taken - taken >= 400, "only " + (KeptCopies.Taken - taken) + " copies reused");
        // Every effect of the scene came back from the one before: none made anew.
        Assert.Equal(0, ActionManager.ParticleManager!()!.CreatedCount);
        Assert.Equal(0, Bullet.InFlight);
        Assert.Equal(fresh, Snapshot());
        // A copy can look right at load and still act on old state later, so the scenes are
        // compared again after the same 120 steps.
        driver.Step(120);
        var played = Snapshot();
        played.Add("calls due " + DelayedCalls.PendingCount);
        Assert.Equal(freshPlayed, played);
        AssertCubesPaintedByThisScene();
    }

    /// <summary>
    /// The flag says whether copies of this type outlive the scene. Enemy and Boss are false here,
    /// and the same two types have a pose that is not renewable in the template test further down.
    /// </summary>
    [Theory]
    [InlineData(PoolType.Way, true)]
    [InlineData(PoolType.Wall, true)]
    [InlineData(PoolType.EnemyWay, true)]
    [InlineData(PoolType.PlayerBullet, true)]
    [InlineData(PoolType.EnemyBullet, true)]
    [InlineData(PoolType.EnemyHealthCanvas, true)]
    [InlineData(PoolType.PlayerHealthCanvas, true)]
    [InlineData(PoolType.GhostText, true)]
    [InlineData(PoolType.AreaText, true)]
    [InlineData(PoolType.Coin, true)]
    [InlineData(PoolType.CollectableBullet, true)]
    [InlineData(PoolType.Enemy, false)]
    [InlineData(PoolType.Boss, false)]
    [InlineData(PoolType.UpgradeTrigger, true)]
    public void A_copy_idle_or_handed_out_serves_the_next_scenes_pool_once_or_goes_with_its_scene(PoolType type, bool kept)
    {
        SceneLoader.LoadImmediately("Main");
        new HeadlessDriver(seed: 3).Step(30);
        var first = World.FindFirst<PoolManager>()!;
        string key = PoolManager.KeyOf(type);
        // Taken before the Peek, so that the test follows one copy in use and one still waiting in
        // the queue.
        var handedOut = ActionManager.GetItemFromPool!(type, new Vector3(3f, 0f, 3f), null)!;
        var waiting = first.poolDictionary[key];
        // Null when the hand-out left the queue empty; the check on the waiting copy is then
        // skipped.
        var idleBefore = waiting.Count > 0 ? waiting.Peek() : null;

        Retry();

        var pool = World.FindFirst<PoolManager>()!;
        // A new manager proves that the queue read below was filled by this load and is not the
        // old one seen again.
        Assert.NotSame(first, pool);
        int entry = pool.pools.FindIndex(p => p.type == type);
        var idle = pool.poolDictionary[key];
        // A copy queued twice would be handed to two callers at once, so the count must equal the
        // count of distinct copies.
        Assert.Equal(idle.Count, idle.Distinct().Count());
        Assert.All(idle, c => Assert.False(c.IsDestroyed));
        // The parents are looked up by the index of the pool's entry, so poolParents has to keep
        // the order of pools.
        Assert.All(idle, c => Assert.Same(pool.poolParents[entry], c.Transform.Parent));
        Assert.All(idle, c => Assert.False(c.ActiveSelf));
        // Beyond the pool's start size a kept copy waits for the pool to grow.
        Assert.Equal(kept, idle.Contains(handedOut) || handedOut.Transform.Parent == KeptCopies.Holder);
        // The waiting copy has to be in the new queue itself; unlike the handed-out one, it may
        // not be left under the holder.
        if (idleBefore is not null) Assert.Equal(kept, idle.Contains(idleBefore));
        // Kept and destroyed are exact opposites: an Enemy copy must be destroyed with its scene,
        // and a Way copy must not be.
        Assert.Equal(!kept, handedOut.IsDestroyed);
    }

    // Its creation joined the old scene's hub, which the retry emptied: a kept pad must hear the
    // next scene's tutorial and open its panel as a new one does.
    [Fact]
    public void A_kept_upgrade_pad_hears_the_next_scenes_tutorial_and_opens_its_panel()
    {
        SceneLoader.LoadImmediately("Main");
        var driver = new HeadlessDriver(seed: 3);
        driver.Step(30);
        var old = ActionManager.GetItemFromPool!(PoolType.UpgradeTrigger, new Vector3(0f, 0f, 60f), null)!;
        // Called on the pad directly, so that it goes into the reload with a tutorial step already
        // begun.
        old.GetInChildren<UpgradeAreaTrigger>()!.OnTutorialStarted(TutorialStepType.UpgradePlayer);

        Retry();
        driver.Step(2);
        SceneObject? pad = null;
        // The old pad need not be first in the queue, so up to eight are drawn until the same
        // object turns up. If it never does, the next assert fails.
        for (int i = 0; i < 8 && pad != old; i++) pad = ActionManager.GetItemFromPool!(PoolType.UpgradeTrigger, new Vector3(4f, 0f, 60f), null);
        Assert.Same(old, pad);
        var area = pad!.GetInChildren<UpgradeAreaTrigger>()!;
        // The particle and the waiting flag must be gone before this scene's tutorial begins, or
        // the checks below would pass on leftovers.
        Assert.Null(area.squareParticle);
        Assert.False(area.IsWaitingForPlayerToLeave);

        // Raised through the hub and not on the pad. The retry emptied the hub, so only a pad that
        // has joined it again can react.
        ActionManager.OnTutorialStepStarted!(TutorialStepType.UpgradePlayer);
        Assert.NotNull(area.squareParticle);
        Assert.True(area.squareParticle!.Owner.ActiveSelf);
        // The pad stood at x = 0 in the old scene and at x = 4 in this one, so a marker placed
        // from the old position would fail here.
        Assert.Equal(pad.Transform.Position.X, area.squareParticle.Transform.Position.X, 4);
        ActionManager.OnTutorialStepCompleted!(TutorialStepType.UpgradePlayer);
        Assert.False(area.squareParticle.Owner.ActiveSelf);

        // Only openings are counted. Exactly one is expected, so a panel opened twice by a single
        // entry fails too.
        int opened = 0;
        ActionManager.UpgradePanelStatus += open => { if (open) opened++; };
        driver.Step(1);
        area.OnPlayerEnter();
        Assert.Equal(1, opened);
        Assert.True(area.IsWaitingForPlayerToLeave);
    }

    /// <summary>
    /// Each row wears a wall copy in the same way and adds at most one special change. A refused
    /// copy must come back untouched by name, which is how a half-done renewal would show.
    /// </summary>
    [Theory]
    [InlineData("as played", true)]
    [InlineData("a grid address added", true)]
    [InlineData("still active", false)]
    [InlineData("a child added", false)]
    [InlineData("a behaviour added", false)]
    [InlineData("a material copy made", false)]
    public void Only_a_copy_of_the_templates_shape_is_put_back_as_new(string change, bool renewed)
    {
        var template = PrefabLibrary.Get(nameof(PoolType.Wall))!;
        // The pose is taken from an instance of its own, so the copy worn below is measured
        // against the template and not against itself.
        var pose = CopyPose.Of(template.Instantiate());
        Assert.True(pose.Renewable);
        var copy = template.Instantiate();
        copy.Transform.Position = new Vector3(4f, -2f, 9f);
        copy.Transform.GetChild(1).LocalScale = Vector3.Zero;
        copy.Get<MeshRenderer>()!.Enabled = false;
        copy.Name = "Wall :-12";
        // Being inactive is a condition for renewal, and the "still active" row differs from "as
        // played" in this step alone.
        if (change != "still active") copy.SetActive(false);
        // An added GridCell is accepted while an added MaterialChanger is refused, so not every
        // extra component rules a copy out.
        if (change == "a grid address added") copy.Add<GridCell>();
        if (change == "a child added") new SceneObject("coin", copy.Transform);
        if (change == "a behaviour added") copy.Add<MaterialChanger>();
        // Reading Material is enough to give the renderer a material of its own; the value is
        // discarded because only that side effect is wanted.
        if (change == "a material copy made") _ = copy.Get<MeshRenderer>()!.Material;

        Assert.Equal(renewed, pose.TryRenew(copy));
        // Renewal restores the template's name. A refused copy still reads "Wall :-12".
        Assert.Equal(renewed, copy.Name == nameof(PoolType.Wall));
        Assert.Equal(renewed, copy.Get<MeshRenderer>()!.Enabled && copy.Transform.GetChild(1).LocalScale != Vector3.Zero && copy.Transform.LocalPosition == Vector3.Zero);
    }

    [Theory]
    [InlineData(PoolType.Enemy, false)]
    [InlineData(PoolType.Boss, false)]
    [InlineData(PoolType.UpgradeTrigger, true)]
    [InlineData(PoolType.PlayerBullet, true)]
    [InlineData(PoolType.Coin, true)]
    [InlineData(PoolType.EnemyHealthCanvas, true)]
    public void A_template_with_a_behaviour_that_cannot_renew_itself_is_never_kept(PoolType type, bool renewable)
    {
        SceneLoader.LoadImmediately("Main");
        // The pose is read from an instance that has never been used, so the answer depends on the
        // template's behaviours and not on wear.
        var pose = CopyPose.Of(PrefabLibrary.Get(PoolManager.KeyOf(type))!.Instantiate());
        Assert.Equal(renewable, pose.Renewable);
    }

    // As the retry button does: the hub emptied, then the scene loaded again.
    private static void Retry()
    {
        // The hub is emptied before the load because the new scene fills it while loading. Done
        // the other way round, GetItemFromPool and the other new handlers would be wiped.
        ActionManager.ClearActionManagerData();
        SceneLoader.LoadImmediately("Main");
    }

    /// <summary>What a player's run does to level pieces: places, paints, hides, moves and leaves some out.</summary>
    private static void Play()
    {
        var level = World.FindFirst<HomeController>()!;
        Assert.NotEmpty(level.levelParts);
        var spawn = ActionManager.GetItemFromPool!;
        // Cubes 0, 3, 6 and 9 go back to the pool with a tween just begun and half scale; the
        // other eight are still out when the scene goes. Both ways into the store are thus
        // exercised.
        for (int i = 0; i < 12; i++)
        {
            var cube = spawn(PoolType.Way, new Vector3(i, 0f, 40f), null)!;
            cube.GetOrAddComponent<GridCell>().Init(i, 40);
            Tweens.MoveY(cube.Transform, -3f, 5f);
            cube.Transform.LocalScale = new Vector3(0.5f);
            if (i % 3 == 0) ActionManager.ReturnItemToPool!(cube, PoolType.Way);
        }
        var door = spawn(PoolType.Wall, new Vector3(0f, 0f, 44f), null)!;
        door.Get<MeshRenderer>()!.Enabled = false;
        door.Transform.GetChild(0).Owner.SetActive(false);
        var stand = spawn(PoolType.EnemyWay, new Vector3(0f, 0f, 46f), null)!;
        stand.Layer = 0;
        // Shots still in the air when the scene goes.
        for (int i = 0; i < 3; i++)
        {
            // One enemy shot, then two player shots, so both bullet pools have copies in flight.
            var type = i == 0 ? PoolType.EnemyBullet : PoolType.PlayerBullet;
            spawn(type, new Vector3(i, 1f, 30f), null)!.Get<Bullet>()!.Init(Vector3.UnitZ, 2f + i, i > 0);
        }
        Assert.True(Bullet.InFlight >= 3);
        // A bar mid-pop with a hide due, a rising text, a label with its level's words.
        var bar = spawn(PoolType.EnemyHealthCanvas, new Vector3(0f, 2f, 30f), null)!.Get<HealthCanvas>()!;
        bar.SetHealthBar(3f, 10f, true, HealthCanvas.VISIBILITY_TIME);
        ActionManager.CreateGhostText!(new Vector3(1f, 0f, 30f), "+7");
        var label = spawn(PoolType.AreaText, new Vector3(0f, 3f, 50f), null)!.Get<AreaText>()!;
        label.SetText("Area-99");
        label.areaText!.Alpha = 0.2f;
        // A coin flying into the player, a pickup just collected and waiting for the gun to empty.
        var player = Player.Instance!.Transform;
        spawn(PoolType.Coin, player.Position + new Vector3(0f, 0f, 5f), null)!.Get<Coin>()!.Fly(player);
        var pickup = spawn(PoolType.CollectableBullet, player.Position + new Vector3(0f, 0f, 8f), null)!.Get<BulletCollectable>()!;
        pickup.bulletAmount = 3;
        pickup.OnPlayerEnter();
        // Effects playing when the scene goes: one moved, turned, scaled and tinted by its caller.
        var particles = ActionManager.ParticleManager!()!;
        var tint = new Material("tint") { Color = new Color(10, 200, 30, 255) };
        tint.SetEmissionColor(new Color(250, 20, 20, 255));
        var hit = particles.GetParticle(ParticleType.PlayerHit, new Vector3(1f, 1f, 30f), new Vector3(2f), new Vector3(0f, 90f, 0f), null, 3f, tint)!;
        // Advanced by hand so that the effect holds live particles when the scene goes; one that
        // had emitted nothing would not show whether they are cleared.
        hit.Advance(0.2f);
        Assert.True(hit.ParticleCount > 0);
        particles.GetParticle(ParticleType.Muzzle, new Vector3(0f, 1f, 30f), Vector3.Zero, Vector3.Zero, player, 3f);
        // An upgrade pad the player stands on, shut until they walk away.
        var pad = spawn(PoolType.UpgradeTrigger, player.Position, null)!.GetInChildren<UpgradeAreaTrigger>()!;
        pad.OnPlayerEnter();
        Assert.True(pad.IsWaitingForPlayerToLeave);
    }

    /// <summary>
    /// Snapshot records materials by name, so a cube still wearing the last scene's material of the
    /// same name would pass there. Here the material must be the very object this scene's manager
    /// hands out.
    /// </summary>
    private static void AssertCubesPaintedByThisScene()
    {
        var colours = ActionManager.MaterialManager!()!;
        int painted = 0;
        foreach (var cell in World.FindAll<GridCell>())
        {
            var material = cell.Owner.Get<MeshRenderer>()!.SharedMaterial;
            // The lowest bit gives the parity for negative sums as well: (3, 5) sums to 8 and is
            // even, (-4, 1) sums to -3 and is odd.
            bool even = ((cell.Coordinate.x + cell.Coordinate.y) & 1) == 0;
            Assert.Same(colours.GetWayMaterial(even), material);
            painted++;
        }
        // Guards against a loop that found hardly any cells and so proved nothing.
        Assert.True(painted > 20, painted + " cubes painted");
    }

    /// <summary>Every object of the scene: name (without identifiers), switches, place, layer, parts and their materials.</summary>
    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        var pool = World.FindFirst<PoolManager>()!;
        // Queue lengths and pool sizes are part of the comparison, so a pool that starts fuller,
        // emptier or larger because of kept copies is noticed.
        foreach (var (key, queue) in pool.poolDictionary) lines.Add(key + " idle " + queue.Count);
        foreach (var p in pool.pools) lines.Add(p.type + " size " + p.size);
        // Subscriber counts expose a kept copy that joined the hub twice or not at all. A delegate
        // without subscribers is null and counts as 0.
        lines.Add("hearing moves " + (ActionManager.MoveEnd?.GetInvocationList().Length ?? 0));
        lines.Add("hearing tutorial steps " + (ActionManager.OnTutorialStepStarted?.GetInvocationList().Length ?? 0)
            + " " + (ActionManager.OnTutorialStepCompleted?.GetInvocationList().Length ?? 0));
        // Goes depth first and indents by depth, so the parent of an object and the order of
        // siblings count in the comparison too.
        void Walk(Transform t, int depth)
        {
            // Which decorations grow where is drawn afresh by every build.
            if (t.Owner.Get<Decoration>() is not null) return;
            var o = t.Owner;
            var line = new StringBuilder();
            line.Append(' ', depth);
            // Digits and minus signs are left out, so "Wall :-12" becomes "Wall :" and copies that
            // differ only in their number compare equal.
            foreach (char c in o.Name) if (!char.IsDigit(c) && c != '-') line.Append(c);
            line.Append(CultureInfo.InvariantCulture, $" {o.ActiveSelf} {o.Layer} {o.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} |");
            foreach (var part in o.Components)
            {
                // A grid address stays on a cube that served a level; the next build writes it over.
                if (part is GridCell && !o.ActiveInHierarchy) continue;
                line.Append(' ').Append(part.GetType().Name).Append(part.Enabled ? "+" : "-");
                if (part is Renderer r) line.Append('(').Append(r.SharedMaterial?.Name).Append(')');
                if (part is Collider col) line.Append(col.IsTrigger ? "T" : "S");
                if (part is Text3D text) line.Append(CultureInfo.InvariantCulture, $"'{text.Text}' {text.Color}");
                // Reads SharedMaterial because reading Material could itself make a copy and so
                // change what is being recorded. The -1 is printed when the material has no fill
                // amount.
                if (part is Renderer own && own.CopiesMade > 0) line.Append(CultureInfo.InvariantCulture, $"={own.SharedMaterial!.GetFloat(HealthCanvas.FILL_AMOUNT, -1f)}");
                if (part is FollowConstraint follow) line.Append(CultureInfo.InvariantCulture, $"^{follow.Active} {follow.Offset} {follow.Weight} {follow.Source?.Owner.Name}");
                if (part is BulletCollectable pickup) line.Append(CultureInfo.InvariantCulture, $"*{pickup.bulletAmount} {pickup.isPass} {pickup.neighbour.Count} {pickup.IsAvailable}");
                if (part is Coin coin) line.Append(CultureInfo.InvariantCulture, $"${coin.IsCollected} {coin.value}");
                if (part is TrailRenderer trail) line.Append(CultureInfo.InvariantCulture, $"~{trail.PointCount}");
                if (part is Bullet shot) line.Append(CultureInfo.InvariantCulture, $"!{shot.Damage}");
                if (part is ParticleEmitter fx)
                    line.Append(CultureInfo.InvariantCulture, $"%{fx.IsPlaying} {fx.ParticleCount} {fx.Material?.Color} {fx.Material?.EmissionColor} {fx.Material?.EmissionEnabled}");
                if (part is UpgradeAreaTrigger area)
                    line.Append(CultureInfo.InvariantCulture, $"#{area.IsWaitingForPlayerToLeave} {area.squareParticle is null} {area.player is null || ReferenceEquals(area.player, Player.Instance)}");
                if (part is GridCell cell) line.Append(CultureInfo.InvariantCulture, $"@{cell.Coordinate.x},{cell.Coordinate.y}");
            }
            lines.Add(line.ToString());
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1);
        }
        foreach (var root in World.Roots) Walk(root.Transform, 0);
        return lines;
    }
}
