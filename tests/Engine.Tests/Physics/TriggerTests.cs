/*
 * Runs trigger pairing through small scenes and checks which colliders hear an enter or an exit,
 * and in which step. Tests place colliders that write to one shared log, advance the driver and
 * compare the entries: "a+b" means a heard b enter, "a-b" that a heard b leave. xUnit builds a new
 * instance for each case, so the engine reset and an empty log come before every one. Entries only
 * pile up, so a test with several phases clears the log between them. Body attachment and velocity
 * drift are read directly instead of through the log.
 */
using System.Numerics;
using Slidefire.Engine;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsCase
{
    private readonly List<string> log = new();
    private readonly HeadlessDriver driver;

    public TriggerTests()
    {
        // The physics world is static and outlives a test instance, so it is reset before the
        // driver and any collider of this test exist.
        EngineRuntime.Reset();
        driver = new HeadlessDriver(GameTime.FixedDelta); // one physics step per frame
    }

    /// <summary>
    /// Brings both the trigger and the body a pair needs, so it reports against a collider that has
    /// neither.
    /// </summary>
    private SphereCollider Bullet(Vector3 at) => Add<SphereCollider>("bullet", at, Layers.Bullet, trigger: true, body: true, log: log);

    /// <summary>
    /// A plain static collider, neither trigger nor body: it hears something only when the other
    /// side supplies both.
    /// </summary>
    private CapsuleCollider Enemy(Vector3 at) => Add<CapsuleCollider>("enemy", at, Layers.Enemy, log: log);

    [Fact]
    public void BulletFlyingThroughAnEnemyEntersOnceAndExitsOnce()
    {
        var bullet = Bullet(new Vector3(-3, 0, 0));
        Enemy(Vector3.Zero);

        var seen = new List<string>();
        // 0.25 is exact in binary, so x lands precisely on -1, 1 and 1.25 and the last pass really
        // is x = 3. That makes 25 steps, and the text keys looked up below match.
        for (float x = -3f; x <= 3f; x += 0.25f)
        {
            bullet.Transform.Position = new Vector3(x, 0, 0);
            driver.Step();
            // One entry per step, keyed by position. The colon after the number keeps a search for
            // "-1:" from finding "-1.25:", and a step that logged nothing ends in that colon.
            seen.Add($"{x}:{string.Join(",", log)}");
            log.Clear();
        }

        // Touching from x = -1 (radii 0.5 + 0.5) to x = 1 inclusive.
        Assert.Equal("-1:bullet+enemy,enemy+bullet", seen.Find(s => s.StartsWith("-1:")));
        Assert.Equal("1.25:bullet-enemy,enemy-bullet", seen.Find(s => s.StartsWith("1.25:")));
        // Only two of the steps may have logged anything, the enter and the exit, so a repeated
        // enter while the two overlap would fail here.
        Assert.Equal(2, seen.FindAll(s => !s.EndsWith(':')).Count);
    }

    /// <summary>
    /// Ways a contact can end between two steps. The first five act on the enemy's side, through
    /// its collider, its object or its parent, and the last on the bullet's.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DeactivateParent, DestroyObject, DestroyCollider, DisableOtherCollider }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyCollider)]
    [InlineData(Ending.DisableOtherCollider)]
    public void ContactEndingOutsideTheStepStillExitsBothSidesOnce(Ending ending)
    {
        var parent = new SceneObject("parent");
        var enemy = Add<CapsuleCollider>("enemy", Vector3.Zero, Layers.Enemy, parent: parent.Transform, log: log);
        // Centres 0.5 apart against radii adding up to 1, so the pair overlaps from the first
        // step.
        var bullet = Bullet(new Vector3(0.5f, 0, 0));
        driver.Step();
        // Compared unsorted, so the order counts too: the bullet hears first, although the enemy
        // was created first here.
        Assert.Equal(new[] { "bullet+enemy", "enemy+bullet" }, log);
        log.Clear();

        switch (ending)
        {
            case Ending.DisableCollider: enemy.Enabled = false; break;
            case Ending.DeactivateObject: enemy.Owner.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DestroyObject: SceneObject.Destroy(enemy.Owner); break;
            case Ending.DestroyCollider: SceneObject.Destroy(enemy); break;
            case Ending.DisableOtherCollider: bullet.Enabled = false; break;
        }

        // No step has run since the switch, so the exits must come from the change itself, and the
        // side that was disabled or destroyed still hears its own.
        Assert.Equal(new[] { "bullet-enemy", "enemy-bullet" }, Sorted(log));
        Assert.Equal(0, PhysicsWorld.ContactCount);
        log.Clear();
        // Further steps must not report the same ending a second time.
        driver.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void ReEnabledColliderEntersAgainInTheNextStep()
    {
        var enemy = Enemy(Vector3.Zero);
        Bullet(Vector3.Zero);
        driver.Step();
        // The exits of this switch-off arrive at once, so the log is cleared after it, not before.
        enemy.Owner.SetActive(false);
        log.Clear();

        enemy.Owner.SetActive(true);
        // Switching on does not pair by itself; the enter waits for the next step.
        Assert.Empty(log);
        driver.Step();

        Assert.Equal(new[] { "bullet+enemy", "enemy+bullet" }, log);
    }

    public enum Pairing { TwoStaticTriggers, BodyWithoutTriggers, SameBody, TwoBodyTriggers, BodyTriggerAndStatic }

    [Theory]
    [InlineData(Pairing.TwoStaticTriggers, false)]
    [InlineData(Pairing.BodyWithoutTriggers, false)]
    [InlineData(Pairing.SameBody, false)]
    [InlineData(Pairing.TwoBodyTriggers, true)]
    [InlineData(Pairing.BodyTriggerAndStatic, true)]
    public void TriggersNeedATriggerAndABodyFromDifferentBodies(Pairing pairing, bool reports)
    {
        switch (pairing)
        {
            case Pairing.TwoStaticTriggers:
                Add<SphereCollider>("a", Vector3.Zero, trigger: true, log: log);
                Add<SphereCollider>("b", Vector3.Zero, trigger: true, log: log);
                break;
            case Pairing.BodyWithoutTriggers:
                Add<SphereCollider>("a", Vector3.Zero, body: true, log: log);
                Add<SphereCollider>("b", Vector3.Zero, log: log);
                break;
            case Pairing.SameBody:
                var owner = Add<CapsuleCollider>("a", Vector3.Zero, body: true, log: log);
                // Has no body of its own, so it belongs to its parent's. There is a trigger and a
                // body here, but both colliders are on the same body.
                Add<SphereCollider>("b", Vector3.Zero, parent: owner.Transform, trigger: true, log: log);
                break;
            case Pairing.TwoBodyTriggers:
                Add<SphereCollider>("a", Vector3.Zero, trigger: true, body: true, log: log);
                Add<SphereCollider>("b", Vector3.Zero, trigger: true, body: true, log: log);
                break;
            case Pairing.BodyTriggerAndStatic:
                Add<SphereCollider>("a", Vector3.Zero, trigger: true, body: true, log: log);
                Add<BoxCollider>("b", Vector3.Zero, log: log);
                break;
        }

        // The second step would show an enter that is repeated while the pair keeps touching.
        driver.Step(2);

        Assert.Equal(reports ? new[] { "a+b", "b+a" } : Array.Empty<string>(), Sorted(log));
    }

    [Fact]
    public void ChildCollidersBelongToTheNearestBodyAbove()
    {
        var player = new SceneObject("player");
        var body = player.Add<PhysicsBody>();
        var capsule = player.Add<CapsuleCollider>();
        var radarObj = new SceneObject("radar", player.Transform);
        var radar = radarObj.Add<SphereCollider>();
        var gun = new SceneObject("gun", radarObj.Transform);
        var gunBody = gun.Add<PhysicsBody>();
        var muzzle = new SceneObject("muzzle", gun.Transform).Add<BoxCollider>();
        var loose = Cube("cube", new Vector3(9, 0, 0));

        Assert.Same(body, capsule.AttachedBody);
        Assert.Same(body, radar.AttachedBody);
        Assert.Same(gunBody, muzzle.AttachedBody);
        Assert.Null(loose.AttachedBody);
        // Capsule, radar and muzzle count; the loose cube has no body above it.
        Assert.Equal(3, PhysicsWorld.BodyColliderCount);

        gunBody.Enabled = false;
        // With the gun's body off, the search goes on up the parents, past the radar, to the
        // player's body.
        Assert.Same(body, muzzle.AttachedBody);

        body.Enabled = false;
        Assert.Null(radar.AttachedBody);
        Assert.Equal(0, PhysicsWorld.BodyColliderCount);

        // Moved under a body: the cube now moves with it.
        loose.Transform.SetParent(gun.Transform);
        gunBody.Enabled = true;
        Assert.Same(gunBody, loose.AttachedBody);
        loose.Transform.SetParent(null);
        // Takes in the changed parent without running a step, so the attachment can be read right
        // away.
        PhysicsWorld.SyncTransforms();
        Assert.Null(loose.AttachedBody);
    }

    [Fact]
    public void BodyAddedLaterStartsReportingItsChildTriggers()
    {
        var player = new SceneObject("player");
        // The radar reaches 3 and the enemy stands at 2, so they overlap from the start; only the
        // missing body keeps them silent.
        var radar = Add<SphereCollider>("radar", Vector3.Zero, parent: player.Transform, trigger: true, log: log);
        radar.Radius = 3f;
        Enemy(new Vector3(2, 0, 0));
        driver.Step();
        Assert.Empty(log);

        player.Add<PhysicsBody>();
        driver.Step();

        Assert.Equal(new[] { "enemy+radar", "radar+enemy" }, Sorted(log));
    }

    [Fact]
    public void RadiusGrownAtRunTimeReachesAnEnemyInTheNextStep()
    {
        var radar = Add<SphereCollider>("radar", Vector3.Zero, trigger: true, body: true, log: log);
        radar.Radius = 1f;
        Enemy(new Vector3(4, 0, 0));
        driver.Step();
        Assert.Empty(log);

        // The enemy's near side is at 4 - 0.5 = 3.5, so a radius of 3.6 reaches it and 3.4 below
        // does not.
        radar.Radius = 3.6f;
        driver.Step();
        Assert.Equal(new[] { "enemy+radar", "radar+enemy" }, Sorted(log));

        log.Clear();
        radar.Radius = 3.4f;
        driver.Step();
        Assert.Equal(new[] { "enemy-radar", "radar-enemy" }, Sorted(log));
    }

    [Fact]
    public void IgnoredPairsNeverTouchAndIgnoringATouchingPairExitsIt()
    {
        var player = Add<CapsuleCollider>("player", Vector3.Zero, trigger: true, body: true, log: log);
        var coin = Add<SphereCollider>("coin", Vector3.Zero, log: log);
        var pickup = Add<SphereCollider>("pickup", new Vector3(0.2f, 0, 0), log: log);
        PhysicsWorld.IgnorePair(player, coin);
        driver.Step();
        Assert.Equal(new[] { "pickup+player", "player+pickup" }, Sorted(log));
        // Asked with the sides swapped: an ignored pair has no order.
        Assert.True(PhysicsWorld.IsPairIgnored(coin, player));
        log.Clear();

        PhysicsWorld.IgnorePair(pickup, player);
        driver.Step();
        Assert.Equal(new[] { "pickup-player", "player-pickup" }, Sorted(log));
        log.Clear();

        // The two have overlapped all along, so lifting the ignore brings their enter without any
        // movement.
        PhysicsWorld.IgnorePair(player, coin, ignore: false);
        driver.Step();
        Assert.Equal(new[] { "coin+player", "player+coin" }, Sorted(log));

        // Destroying one side forgets its pairs.
        SceneObject.Destroy(pickup.Owner);
        Assert.False(PhysicsWorld.IsPairIgnored(player, pickup));
    }

    [Fact]
    public void SideSwitchedOffByTheOthersEnterHearsNothing()
    {
        var bullet = Bullet(Vector3.Zero);
        var enemy = Enemy(Vector3.Zero);
        // The bullet hears the enter first and kills the enemy in its handler.
        bullet.Owner.Get<TriggerRecorder>()!.OnEnter = other => other.Owner.SetActive(false);

        driver.Step();

        // The enemy was switched off before its turn, so it hears neither the enter nor the exit,
        // while the bullet gets both.
        Assert.Equal(new[] { "bullet+enemy", "bullet-enemy" }, log);
        Assert.False(enemy.IsInWorld);
    }

    [Fact]
    public void ThrowingHandlerIsLoggedAndTheOtherSideStillHears()
    {
        var bullet = Bullet(Vector3.Zero);
        Enemy(Vector3.Zero);
        bullet.Owner.Get<TriggerRecorder>()!.OnEnter = _ => throw new InvalidOperationException("boom");
        ExpectExceptions(1);
        var before = EngineLog.ExceptionCount;

        driver.Step();

        Assert.Equal(new[] { "bullet+enemy", "enemy+bullet" }, log);
        // Measured against the count taken before the step, so only the handler's own exception is
        // counted.
        Assert.Equal(before + 1, EngineLog.ExceptionCount);
    }

    [Fact]
    public void StaticAreaMovedOntoAStandingPlayerIsEntered()
    {
        Add<CapsuleCollider>("player", Vector3.Zero, body: true, log: log);
        var area = Add<BoxCollider>("area", new Vector3(10, 0, 0), trigger: true, log: log);
        var level = new SceneObject("level");
        area.Transform.SetParent(level.Transform);
        driver.Step();
        Assert.Empty(log);

        // Only the parent moves, carrying the area from x = 10 to 0; the area's own local position
        // is never set. The body is on the player and the trigger on the area, which is enough for
        // a pair.
        level.Transform.Position = new Vector3(-10, 0, 0);
        driver.Step();

        Assert.Equal(new[] { "area+player", "player+area" }, Sorted(log));
    }

    public enum Shapes { BoxBox, TurnedBoxBox, BoxCapsule, CapsuleCapsule }

    [Theory]
    [InlineData(Shapes.BoxBox, 0.99f, true)]
    [InlineData(Shapes.BoxBox, 1.01f, false)]
    [InlineData(Shapes.TurnedBoxBox, 1.2f, true)]   // the turned box's corner reaches 0.707
    [InlineData(Shapes.TurnedBoxBox, 1.22f, false)]
    [InlineData(Shapes.BoxCapsule, 0.99f, true)]
    [InlineData(Shapes.BoxCapsule, 1.01f, false)]
    [InlineData(Shapes.CapsuleCapsule, 0.99f, true)]
    [InlineData(Shapes.CapsuleCapsule, 1.01f, false)]
    public void PairShapesTouchWhereTheirSurfacesMeet(Shapes shapes, float distance, bool touches)
    {
        var at = new Vector3(distance, 0, 0);
        Collider mover = shapes == Shapes.CapsuleCapsule
            ? Add<CapsuleCollider>("a", Vector3.Zero, trigger: true, body: true, log: log)
            : Add<BoxCollider>("a", Vector3.Zero, trigger: true, body: true, log: log);
        // The corner now points along x at 0.5 × √2 = 0.707. With the other box's half size of 0.5
        // they meet at 1.207, between the tested 1.2 and 1.22.
        if (shapes == Shapes.TurnedBoxBox) mover.Transform.EulerAngles = new Vector3(0, 45, 0);
        if (shapes is Shapes.BoxCapsule or Shapes.CapsuleCapsule)
        {
            // Lying along z, so its side faces the mover.
            var cap = Add<CapsuleCollider>("b", at, log: log);
            cap.Direction = CapsuleAxis.Z;
            cap.Height = 3f;
        }
        else
        {
            Add<BoxCollider>("b", at, log: log);
        }

        driver.Step();

        // A touching pair gives two entries, one enter for each side.
        Assert.Equal(touches ? 2 : 0, log.Count);
    }

    [Fact]
    public void NonKinematicBodyDriftsByItsVelocityWithinItsConstraints()
    {
        var obj = new SceneObject("drifter");
        var body = obj.Add<PhysicsBody>();
        body.IsKinematic = false;
        body.Velocity = new Vector3(1, 2, 3);
        body.Constraints = BodyConstraints.FreezePositionY;

        // Fifty steps at 1 and 3 units a second move the body by 1 in x and 3 in z, while the
        // frozen y stays at 0 despite its velocity of 2.
        driver.Step(50); // one second of physics steps

        var p = obj.Transform.Position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(3f, p.Z, 3);
    }

    [Fact]
    public void StaticTurnedIntoATriggerAtRunTimeStartsReporting()
    {
        Add<SphereCollider>("player", Vector3.Zero, body: true, log: log);
        var area = Add<BoxCollider>("area", new Vector3(0.5f, 0, 0), log: log);
        driver.Step();
        Assert.Empty(log);

        // Nothing moves in this test: flipping the flag alone starts the pair in the next step,
        // and clearing it ends the pair with exits.
        area.IsTrigger = true;
        driver.Step();
        Assert.Equal(new[] { "area+player", "player+area" }, Sorted(log));

        log.Clear();
        area.IsTrigger = false;
        driver.Step();
        Assert.Equal(new[] { "area-player", "player-area" }, Sorted(log));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)] // the sphere sits in the turned box's bounds but off its faces
    public void StaticBoxesArePairedByTheirRealShape(float turn, bool touches)
    {
        var box = Add<BoxCollider>("box", Vector3.Zero, log: log);
        box.Size = new Vector3(2, 2, 2);
        box.Transform.EulerAngles = new Vector3(0, turn, 0);
        // Unturned, the box's nearest corner is at (1, 1), 0.14 away and within the radius of 0.2.
        // Turned by 45 degrees its bounds reach 1.41, but a face lies 1 from the centre along the
        // diagonal where the probe sits at 1.56, leaving a gap of 0.56.
        var probe = Add<SphereCollider>("probe", new Vector3(1.1f, 0, 1.1f), trigger: true, body: true, log: log);
        probe.Radius = 0.2f;

        driver.Step();

        Assert.Equal(touches ? 2 : 0, log.Count);
    }
}
