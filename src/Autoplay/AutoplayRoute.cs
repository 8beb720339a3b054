using System.Numerics;
using Kestrova;

namespace Slidefire.Autoplay;

/// <summary>Where a swipe from a cell ends, by the rule the movement follows.</summary>
internal interface ISlideRule
{
    /// <summary>False when there is no way from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    bool TrySlide(Vector3 from, Vector3 direction, out Vector3 to);
}

/// <summary>
/// The walker's way in a level: a search over every stop the slides can reach, for the shortest
/// way to a slide that passes near a goal (an enemy to shoot, a pickup to take). Slides only stop
/// at the ends of lines, so a road can be one way: a line entered from its end may be left
/// sideways into a row that never stops on it again, and the enemies behind that point are out
/// of reach for good. So the route goes only through stops from which every enemy in reach now
/// stays reachable, as a player who knows the road keeps the level clearable.
/// </summary>
internal sealed class AutoplayRoute
{
    public const int MAX_STATES = 600;

    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Down];

    private readonly List<Vector3> cells = new(MAX_STATES);
    private readonly Dictionary<long, int> seen = new(MAX_STATES);
    // Per stop and direction: the stop the slide ends on (-1: no way), whether it passes a goal,
    // and the enemies it passes in reach (one bit each).
    private readonly int[] edgeTo = new int[MAX_STATES * 4];
    private readonly bool[] edgeGoal = new bool[MAX_STATES * 4];
    private readonly ulong[] edgeHits = new ulong[MAX_STATES * 4];
    // The enemies still in reach from a stop, over every way on from it.
    private readonly ulong[] reachable = new ulong[MAX_STATES];
    private readonly int[] queue = new int[MAX_STATES];
    private readonly SwipeDirection[] firstMove = new SwipeDirection[MAX_STATES];
    private readonly bool[] queued = new bool[MAX_STATES];

    /// <summary>True when the last search saw every stop the slides reach (the road was not too big to search whole).</summary>
    public bool Complete { get; private set; }

    /// <summary>True when the last search found a slide that passes near a goal.</summary>
    public bool AnyInReach { get; private set; }

    /// <summary>
    /// The first swipe of the shortest way from <paramref name="start"/> to a slide that passes
    /// within <paramref name="reach"/> of one of <paramref name="enemies"/> (and ends where no
    /// boss threatens), keeping every enemy in reach that is in reach now; None when no slide
    /// comes near one. No slide crosses a boss or its line while another way serves: a boss
    /// standing still beside the only way on never comes to the player, so then it is passed.
    /// </summary>
    public SwipeDirection Plan(ISlideRule rule, Vector3 start, List<Vector3> enemies, float reach, AutoplayBoss bosses) =>
        Plan(rule, start, enemies, reach, foes: true, enemies, reach, bosses);

    /// <summary>
    /// As <see cref="Plan(ISlideRule, Vector3, List{Vector3}, float, AutoplayBoss)"/> towards
    /// <paramref name="goals"/> passed within <paramref name="goalReach"/>, keeping every one of
    /// <paramref name="enemies"/> within <paramref name="reach"/> reachable. Goals that are
    /// <paramref name="foes"/> count only from a slide that ends where no boss threatens (the
    /// player stands there to shoot); pickups are taken on the way.
    /// </summary>
    public SwipeDirection Plan(ISlideRule rule, Vector3 start, List<Vector3> goals, float goalReach, bool foes, List<Vector3> enemies, float reach,
        AutoplayBoss bosses)
    {
        var move = Plan(rule, start, goals, goalReach, foes, enemies, reach, bosses, avoidBosses: true);
        if (move == SwipeDirection.None && bosses.Any) move = Plan(rule, start, goals, goalReach, foes, enemies, reach, bosses, avoidBosses: false);
        return move;
    }

    private SwipeDirection Plan(ISlideRule rule, Vector3 start, List<Vector3> goals, float goalReach, bool foes, List<Vector3> enemies, float reach,
        AutoplayBoss bosses, bool avoidBosses)
    {
        Explore(rule, start, goals, goalReach, foes, enemies, reach, bosses, avoidBosses);
        if (!AnyInReach) return SwipeDirection.None;
        SpreadReach();
        // A search cut short knows nothing of the stops beyond it: every stop would look like a dead end.
        if (Complete)
        {
            var safe = Shortest(reachable[0]);
            if (safe != SwipeDirection.None) return safe;
        }
        // Every way to a goal leaves some enemy behind (or the road is too big to judge): the nearest, as before.
        return Shortest(0);
    }

    private void Explore(ISlideRule rule, Vector3 start, List<Vector3> goals, float goalReach, bool foes, List<Vector3> enemies, float reach,
        AutoplayBoss bosses, bool avoidBosses)
    {
        cells.Clear();
        seen.Clear();
        cells.Add(start);
        seen[Key(start)] = 0;
        Complete = true;
        AnyInReach = false;
        for (int s = 0; s < cells.Count; s++)
        {
            var cell = cells[s];
            for (int k = 0; k < directions.Length; k++)
            {
                int edge = s * 4 + k;
                edgeTo[edge] = -1;
                edgeGoal[edge] = false;
                edgeHits[edge] = 0;
                if (!rule.TrySlide(cell, KestrovaEnum.GetDirection(directions[k]), out var to)) continue;
                // A slide through a boss costs health and throws the player back.
                if (avoidBosses && bosses.Crosses(cell, to)) continue;
                if (!seen.TryGetValue(Key(to), out int next))
                {
                    if (cells.Count == MAX_STATES)
                    {
                        Complete = false;
                        continue;
                    }
                    next = cells.Count;
                    seen[Key(to)] = next;
                    cells.Add(to);
                }
                edgeTo[edge] = next;
                // An enemy standing off the road may come in range only on the way past: it fires then too.
                ulong hits = InReach(enemies, cell, to, reach);
                edgeHits[edge] = hits;
                bool goal = ReferenceEquals(goals, enemies) ? hits != 0 : InReach(goals, cell, to, goalReach) != 0;
                edgeGoal[edge] = goal && !(foes && bosses.Threatens(to));
                AnyInReach |= edgeGoal[edge];
            }
        }
    }
    /// <summary>What each stop can still bring into reach: its own slides, and whatever the stops they end on can.</summary>
    private void SpreadReach()
    {
        int count = cells.Count;
        for (int s = 0; s < count; s++)
        {
            ulong own = 0;
            for (int k = 0; k < 4; k++) own |= edgeHits[s * 4 + k];
            reachable[s] = own;
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            // Later stops first: most ways lead on, so one sweep settles nearly all of it.
            for (int s = count - 1; s >= 0; s--)
            {
                ulong r = reachable[s];
                for (int k = 0; k < 4; k++)
                {
                    int t = edgeTo[s * 4 + k];
                    if (t >= 0) r |= reachable[t];
                }
                if (r == reachable[s]) continue;
                reachable[s] = r;
                changed = true;
            }
        }
    }

    /// <summary>
    /// The first swipe of the shortest way to a slide that passes a goal, through stops (and
    /// ending on one) from which all of <paramref name="keep"/> stays reachable; 0 keeps nothing.
    /// </summary>
    private SwipeDirection Shortest(ulong keep)
    {
        int count = cells.Count;
        Array.Clear(queued, 0, count);
        int head = 0, tail = 0;
        queue[tail++] = 0;
        queued[0] = true;
        firstMove[0] = SwipeDirection.None;
        while (head < tail)
        {
            int s = queue[head++];
            for (int k = 0; k < 4; k++)
            {
                int t = edgeTo[s * 4 + k];
                if (t < 0 || (reachable[t] & keep) != keep) continue;
                var move = s == 0 ? directions[k] : firstMove[s];
                if (edgeGoal[s * 4 + k]) return move;
                if (queued[t]) continue;
                queued[t] = true;
                firstMove[t] = move;
                queue[tail++] = t;
            }
        }
        return SwipeDirection.None;
    }

    /// <summary>
    /// The enemies a slide from <paramref name="from"/> to <paramref name="to"/> passes within
    /// <paramref name="reach"/> of (on the ground), one bit each; past 64 enemies bits are shared,
    /// which only makes the one-way check more lenient.
    /// </summary>
    private static ulong InReach(List<Vector3> enemies, Vector3 from, Vector3 to, float reach)
    {
        ulong hits = 0;
        for (int i = 0; i < enemies.Count; i++)
        {
            var q = enemies[i];
            var c = ClosestOnSegment(from, to, q);
            float dx = c.X - q.X, dz = c.Z - q.Z;
            if (dx * dx + dz * dz < reach * reach) hits |= 1UL << (i & 63);
        }
        return hits;
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-8f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    internal static long Key(Vector3 p) =>
        ((long)(int)MathF.Round(p.X * 4f) << 32) ^ (uint)(int)MathF.Round(p.Z * 4f);
}
