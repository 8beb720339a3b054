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
internal sealed class AutoplayFight
{
    private const int MAX_STATES = 600;
    private const int MAX_HOLD_FRAMES = 900;

    /// <summary>How close to a pickup a slide must pass to take it.</summary>
    private const float PICKUP_REACH = 0.6f;


    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Down];

    private readonly List<RayHit> hits = new();
    private readonly Dictionary<long, int> seen = new();
    private readonly List<(Vector3 Cell, SwipeDirection First, int Depth)> states = new();
    private readonly List<Vector3> enemies = new();
    private readonly List<Vector3> pickups = new();
    private int holdFrames;

    /// <summary>True when the last plan found the active level's enemies alive but no slide that brings one into range.</summary>
    public bool OutOfReach { get; private set; }

    /// <summary>A longer reach is on its way: the next plan finds out whether it is enough.</summary>
    public void ReachBought() => OutOfReach = false;

    /// <summary>The live bosses near the player and the lines they slide along.</summary>
    public readonly AutoplayBoss Bosses = new();

    /// <summary>True while the character should stand and shoot: a target in range and bullets to spend (for a while at most).</summary>
    public bool ShouldHold(PlayerMovementController p)
    {
        var radar = p.Get<PlayerController>()?.radar;
        // A boss about to slide into it: move rather than stand.
        Bosses.Refresh(p.Transform.Position);
        if (radar is null || !radar.HasController() || PrefManager.GetBulletCount <= 0 || Bosses.Threatens(p.Transform.Position))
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
                if (b.meshRenderer is { ActiveSelf: true }) pickups.Add(b.Transform.Position);
        }
        // The same reach the level check promises every enemy is within, so that a level that
        // passes the check never leaves this player searching for a way into range.
        float reach = asleep ? ENTER_REACH : LevelReachability.ShotReach(p.Get<PlayerController>()?.radar?.range ?? LevelReachability.BaseRange);

        var start = p.Transform.Position;
        Bosses.Refresh(start);
        seen.Clear();
        states.Clear();
        states.Add((start, SwipeDirection.None, 0));
        seen[Key(start)] = 0;
        int best = -1;
        float bestZ = start.Z + 0.5f;
        OutOfReach = false;
        for (int s = 0; s < states.Count && states.Count < MAX_STATES; s++)
        {
            var (cell, first, depth) = states[s];
            foreach (var d in directions)
            {
                if (Slide(p, cell, KestrovaEnum.GetDirection(d)) is not { } to) continue;
                // A slide through a boss costs health and throws the player back.
                if (Bosses.Crosses(cell, to)) continue;
                var firstMove = first == SwipeDirection.None ? d : first;
                if (pickups.Count > 0)
                {
                    if (PassesNear(pickups, cell, to, PICKUP_REACH)) return firstMove;
                    // Without bullets there is nothing else worth going to.
                }
                else if (enemies.Count > 0)
                {
                    // An enemy standing off the road may come in range only on the way past: it fires then too.
                    if (PassesNear(enemies, cell, to, reach) && !Bosses.Threatens(to)) return firstMove;
                }
                if (!seen.TryAdd(Key(to), states.Count)) continue;
                states.Add((to, firstMove, depth + 1));
                if (enemies.Count == 0 && pickups.Count == 0 && to.Z > bestZ)
                {
                    bestZ = to.Z;
                    best = states.Count - 1;
                }
            }
        }
        // Every way searched and none comes near: only a longer reach (or a wander) helps.
        OutOfReach = enemies.Count > 0 && pickups.Count == 0 && states.Count < MAX_STATES;
        return best >= 0 ? states[best].First : SwipeDirection.None;
    }

    /// <summary>True when a slide from <paramref name="from"/> to <paramref name="to"/> passes within <paramref name="reach"/> of one of <paramref name="points"/> (on the ground).</summary>
    private static bool PassesNear(List<Vector3> points, Vector3 from, Vector3 to, float reach)
    {
        foreach (var q in points)
        {
            var c = ClosestOnSegment(from, to, q);
            float dx = c.X - q.X, dz = c.Z - q.Z;
            if (dx * dx + dz * dz < reach * reach) return true;
        }
        return false;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-8f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Where a swipe from <paramref name="from"/> would end, by the rule the movement follows; null when there is no way.</summary>
    private Vector3? Slide(PlayerMovementController p, Vector3 from, Vector3 dir)
    {
        int count = PhysicsWorld.RayCastAll(from, dir, PlayerMovementController.WAY_RAY_LENGTH, p.layerMask, hits);
        if (count == 0) return null;
        hits.Sort((a, b) => Vector3.Distance(from, a.Transform.Position).CompareTo(Vector3.Distance(from, b.Transform.Position)));
        if (Vector3.Distance(from, hits[0].Transform.Position) > PlayerMovementController.NEIGHBOUR_DISTANCE) return null;
        int last = 0;
        while (last + 1 < hits.Count
               && Vector3.Distance(hits[last].Transform.Position, hits[last + 1].Transform.Position) < PlayerMovementController.LINE_GAP)
            last++;
        return hits[last].Transform.Position;
    }

    private static long Key(Vector3 p) =>
        ((long)(int)MathF.Round(p.X * 4f) << 32) ^ (uint)(int)MathF.Round(p.Z * 4f);
}
