using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// How the autoplay fights: it stands still while its radar has a target and it holds bullets,
/// and otherwise plans its next swipe by a search over the slides the road allows, towards
/// bullets when it has none, into range of the active level's enemies while they live, and
/// onwards through the open door once they are dead. It reads the world only to choose.
/// </summary>
internal sealed class AutoplayFight : ISlideRule
{
    private const int MAX_STATES = 600;
    private const int MAX_HOLD_FRAMES = 900;

    /// <summary>
    /// Frames a standing player may stay in its hit clip before the walker moves it: more than
    /// one clip, so only hits that keep restarting the clip count.
    /// </summary>
    private const int PINNED_FRAMES = 60;

    /// <summary>How close to a pickup a slide must pass to take it.</summary>
    private const float PICKUP_REACH = 0.6f;

    /// <summary>How far ahead of the rearmost enemy the enemies still count as the ones to clear first.</summary>
    private const float REAR_BAND = 4f;

    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Down];

    private readonly List<RayHit> hits = new();
    private readonly Dictionary<long, int> seen = new();
    private readonly List<(Vector3 Cell, SwipeDirection First, int Depth)> states = new();
    private readonly List<Vector3> enemies = new();
    private readonly List<Vector3> pickups = new();
    private readonly List<Vector3> rear = new();
    private readonly AutoplayRoute route = new();
    private readonly Comparison<RayHit> nearerFirst;
    private Vector3 rayOrigin;
    private PlayerMovementController? slideFrom;
    private readonly List<BulletCollectable> chainPickups = new();
    private readonly HashSet<BulletCollectable> chainRun = new();
    private int holdFrames;
    private int pinnedFrames;

    public AutoplayFight() =>
        nearerFirst = (a, b) => Vector3.DistanceSquared(rayOrigin, a.Transform.Position).CompareTo(Vector3.DistanceSquared(rayOrigin, b.Transform.Position));

    /// <summary>True when the last plan found the active level's enemies alive but no slide that brings one into range.</summary>
    public bool OutOfReach { get; private set; }

    /// <summary>A longer reach is on its way: the next plan finds out whether it is enough.</summary>
    public void ReachBought() => OutOfReach = false;

    /// <summary>The live bosses near the player and the lines they slide along.</summary>
    public readonly AutoplayBoss Bosses = new();

    /// <summary>
    /// True while the character should stand and shoot: a target in range and bullets to spend
    /// (for a while at most), and not pinned by hits.
    /// </summary>
    public bool ShouldHold(PlayerMovementController p)
    {
        var player = p.Get<PlayerController>();
        var radar = player?.radar;
        // Among many enemies each hit restarts the hit clip before it ends, and a standing player
        // in its hit clip never fires; a slide clears it and fires on the way.
        pinnedFrames = player is { IsHit: true } ? pinnedFrames + 1 : 0;
        // A boss about to slide into it: move rather than stand.
        Bosses.Refresh(p.Transform.Position);
        if (radar is null || !radar.HasController() || PrefManager.GetBulletCount <= 0 || Bosses.Threatens(p.Transform.Position)
            || pinnedFrames >= PINNED_FRAMES)
        {
            holdFrames = 0;
            return false;
        }
        return ++holdFrames < MAX_HOLD_FRAMES;
    }

    /// <summary>How near a slide must pass a level's start cube to step into the level.</summary>
    private const float ENTER_REACH = 0.6f;

    /// <summary>The first swipe of the shortest way to the current goal; None when no goal is reachable.</summary>
    public SwipeDirection Plan(PlayerMovementController p)
    {
        var home = HomeController.FindInScene();
        var level = home?.activeLevel;
        enemies.Clear();
        bool asleep = false;
        if (level is not null)
        {
            foreach (var e in level.enemyList)
            {
                if (!e.IsAlive() || !e.Owner.ActiveInHierarchy) continue;
                enemies.Add(e.Transform.Position);
                asleep |= !e.IsAwake;
            }
        }
        // Its fighters sleep until the player stands in the level: the first goal is its start cube.
        if (asleep && level is not null)
        {
            enemies.Clear();
            enemies.Add(level.GetStartPos());
        }
        pickups.Clear();
        if (PrefManager.GetBulletCount <= 0 || (enemies.Count > 0 && PrefManager.GetBulletCount < 3))
        {
            foreach (var b in World.FindAll<BulletCollectable>())
                if (Shows(b)) pickups.Add(b.Transform.Position);
        }
        // The same reach the level check promises every enemy is within, so that a level that
        // passes the check never leaves this player searching for a way into range.
        float reach = asleep ? ENTER_REACH : LevelReachability.ShotReach(p.Get<PlayerController>()?.radar?.range ?? LevelReachability.BaseRange);

        var start = p.Transform.Position;
        Bosses.Refresh(start);
        LookAtRoad(p);
        OutOfReach = false;
        // The fight itself, and bullets for it: a way that keeps every enemy within reach.
        if (enemies.Count > 0 && !asleep)
        {
            if (pickups.Count > 0) return route.Plan(this, start, pickups, PICKUP_REACH, foes: false, enemies, reach, Bosses);
            // The enemies nearest the level's start first: a road that only leads on leaves them
            // behind for good, and the bullets may run out (the pickups may lie past that point)
            // before the walker could come back for them.
            float rearmost = float.MaxValue;
            foreach (var e in enemies) rearmost = MathF.Min(rearmost, e.Z);
            rear.Clear();
            foreach (var e in enemies)
                if (e.Z <= rearmost + REAR_BAND) rear.Add(e);
            var fight = rear.Count < enemies.Count ? route.Plan(this, start, rear, reach, foes: true, enemies, reach, Bosses) : SwipeDirection.None;
            if (fight == SwipeDirection.None) fight = route.Plan(this, start, enemies, reach, Bosses);
            // Every way searched and none comes near: only a longer reach (or a wander) helps.
            OutOfReach = fight == SwipeDirection.None && route.Complete;
            return fight;
        }
        var move = Search(start, reach, avoidBosses: true);
        // A boss standing still beside the only way on never comes to the player: slide past it.
        if (move == SwipeDirection.None && Bosses.Any) move = Search(start, reach, avoidBosses: false);
        return move;
    }

    /// <summary>The first swipe of the shortest way to bullets, into a sleeping level, or on through its open door.</summary>
    private SwipeDirection Search(Vector3 start, float reach, bool avoidBosses)
    {
        seen.Clear();
        states.Clear();
        states.Add((start, SwipeDirection.None, 0));
        seen[AutoplayRoute.Key(start)] = 0;
        int best = -1;
        float bestZ = start.Z + 0.5f;
        for (int s = 0; s < states.Count && states.Count < MAX_STATES; s++)
        {
            var (cell, first, depth) = states[s];
            foreach (var d in directions)
            {
                if (!TrySlide(cell, KestrovaEnum.GetDirection(d), out var to)) continue;
                if (avoidBosses && Bosses.Crosses(cell, to)) continue;
                var firstMove = first == SwipeDirection.None ? d : first;
                if (pickups.Count > 0)
                {
                    if (PassesNear(pickups, cell, to, PICKUP_REACH)) return firstMove;
                    // Without bullets there is nothing else worth going to.
                }
                else if (enemies.Count > 0)
                {
                    if (PassesNear(enemies, cell, to, reach) && !Bosses.Threatens(to)) return firstMove;
                }
                if (!seen.TryAdd(AutoplayRoute.Key(to), states.Count)) continue;
                states.Add((to, firstMove, depth + 1));
                if (enemies.Count == 0 && pickups.Count == 0 && to.Z > bestZ)
                {
                    bestZ = to.Z;
                    best = states.Count - 1;
                }
            }
        }
        return best >= 0 ? states[best].First : SwipeDirection.None;
    }

    /// <summary>True when a slide from <paramref name="from"/> to <paramref name="to"/> passes within <paramref name="reach"/> of one of <paramref name="points"/> (on the ground).</summary>
    private static bool PassesNear(List<Vector3> points, Vector3 from, Vector3 to, float reach)
    {
        foreach (var q in points)
        {
            var c = AutoplayRoute.ClosestOnSegment(from, to, q);
            float dx = c.X - q.X, dz = c.Z - q.Z;
            if (dx * dx + dz * dz < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Where a swipe from <paramref name="from"/> would end, by the rule the movement follows; false when there is no way.</summary>
    public bool TrySlide(Vector3 from, Vector3 dir, out Vector3 to)
    {
        to = default;
        if (slideFrom is not { } p) return false;
        int count = PhysicsWorld.RayCastAll(from, dir, PlayerMovementController.WAY_RAY_LENGTH, p.layerMask, hits);
        if (count == 0) return false;
        rayOrigin = from;
        hits.Sort(nearerFirst);
        if (Vector3.Distance(from, hits[0].Transform.Position) > PlayerMovementController.NEIGHBOUR_DISTANCE) return false;
        int last = 0;
        while (last + 1 < hits.Count
               && Vector3.Distance(hits[last].Transform.Position, hits[last + 1].Transform.Position) < PlayerMovementController.LINE_GAP)
            last++;
        to = hits[last].Transform.Position;
        if (FirstPickupOn(from, to) is { } touched) to = ChainEnd(touched);
        return true;
    }

    /// <summary>Where a swipe would take the character from where it stands, as the walker plans it.</summary>
    internal bool Foresee(PlayerMovementController p, SwipeDirection d, out Vector3 to)
    {
        LookAtRoad(p);
        return TrySlide(p.Transform.Position, KestrovaEnum.GetDirection(d), out to);
    }

    private void LookAtRoad(PlayerMovementController p)
    {
        slideFrom = p;
        // A slide that touches a pickup showing on the road turns into a run along its chain.
        chainPickups.Clear();
        World.FindAll(chainPickups);
        for (int i = chainPickups.Count - 1; i >= 0; i--)
            if (!Shows(chainPickups[i])) chainPickups.RemoveAt(i);
    }

    /// <summary>
    /// Whether a pickup shows on the road by the time a swipe planned now is made: the collected
    /// ones show again the moment the gun is empty, so with none left they count already (else the
    /// nearest pickup still showing, maybe past a one-way point, looks like the only one).
    /// </summary>
    private static bool Shows(BulletCollectable b) =>
        b.Owner.ActiveInHierarchy && (b.IsAvailable || PrefManager.GetBulletCount <= 0 && b.meshRenderer is not null);

    /// <summary>How near the middle of a slide a pickup's point must lie for the character to touch it.</summary>
    private const float PICKUP_TOUCH = 0.5f;

    /// <summary>The first showing pickup a slide from <paramref name="from"/> to <paramref name="to"/> touches (not the one it starts on).</summary>
    private BulletCollectable? FirstPickupOn(Vector3 from, Vector3 to)
    {
        BulletCollectable? first = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < chainPickups.Count; i++)
        {
            var point = chainPickups[i].PathPoint;
            var c = AutoplayRoute.ClosestOnSegment(from, to, point);
            float dx = c.X - point.X, dz = c.Z - point.Z;
            if (dx * dx + dz * dz >= PICKUP_TOUCH * PICKUP_TOUCH) continue;
            float along = Vector3.DistanceSquared(from, c);
            if (along < PICKUP_TOUCH * PICKUP_TOUCH || along >= nearest) continue;
            nearest = along;
            first = chainPickups[i];
        }
        return first;
    }

    /// <summary>Where the run along the chain from <paramref name="first"/> ends, linking as the pickups lay their path.</summary>
    private Vector3 ChainEnd(BulletCollectable first)
    {
        chainRun.Clear();
        var current = first;
        var end = first.PathPoint;
        while (current is not null && chainRun.Add(current))
        {
            end = current.PathPoint;
            BulletCollectable? next = null;
            var links = current.neighbour;
            for (int i = links.Count - 1; i >= 0; i--)
            {
                if (chainRun.Contains(links[i]) || !Shows(links[i])) continue;
                next = links[i];
                break;
            }
            current = next;
        }
        return end;
    }
}
