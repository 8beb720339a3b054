using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// How the autoplay keeps out of a boss's touch, as a careful player would: it sees each live
/// boss nearby and the line it is about to slide along (a boss turns to where it goes), never
/// plans a slide across a boss or its line, and steps off the line when it stands on it.
/// </summary>
internal sealed class AutoplayBoss
{
    /// <summary>Bosses farther than this cannot reach the player before it moves again.</summary>
    private const float WATCH_DISTANCE = 14f;

    /// <summary>Closer than this to a boss's cell or line counts as a touch (a cube and a margin).</summary>
    private const float CLEARANCE = 1.1f;

    private readonly List<(Vector3 From, Vector3 To)> lines = new();

    // Every boss in the scene, asleep, pooled or not, gathered again only once new objects were
    // made: walking the whole scene each frame cost the headless runs an eighth of their time.
    private readonly List<BossMovementController> bosses = new();
    private int gatheredAt = -1;

    public bool Any => lines.Count > 0;

    /// <summary>False makes it blind to bosses (development, for pictures of a touch).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Reads where the live bosses near <paramref name="player"/> stand and slide to.</summary>
    public void Refresh(Vector3 player)
    {
        lines.Clear();
        if (!Enabled) return;
        if (EngineObject.MadeCount != gatheredAt)
        {
            bosses.Clear();
            World.FindAll(bosses, includeInactive: true);
            gatheredAt = EngineObject.MadeCount;
        }
        foreach (var boss in bosses)
        {
            if (boss.IsDestroyed || boss.Owner.IsDestroyed) continue;
            // A sleeping boss stands still until the player steps into its level: it guards nothing yet.
            if (!boss.Owner.ActiveInHierarchy || boss.Get<ControlBase>() is { IsAwake: false }) continue;
            var at = boss.Transform.Position;
            if (Flat(at - player).Length() > WATCH_DISTANCE) continue;
            Watch(at, boss.SlideTarget);
        }
    }

    /// <summary>Keeps clear of a boss standing at <paramref name="at"/> that slides to <paramref name="to"/>.</summary>
    public void Watch(Vector3 at, Vector3 to) => lines.Add((at, to));

    /// <summary>True when standing on <paramref name="cell"/> may be touched by a boss.</summary>
    public bool Threatens(Vector3 cell)
    {
        foreach (var (from, to) in lines)
            if (DistanceToSegment(cell, from, to) < CLEARANCE) return true;
        return false;
    }

    /// <summary>True when a slide from <paramref name="from"/> to <paramref name="to"/> would pass through a boss or its line.</summary>
    public bool Crosses(Vector3 from, Vector3 to)
    {
        foreach (var (a, b) in lines)
            if (SegmentDistance(from, to, a, b) < CLEARANCE) return true;
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = Flat(b - a);
        var ap = Flat(p - a);
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
        return (ap - ab * t).Length();
    }

    private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (Intersect(Flat(a), Flat(b), Flat(c), Flat(d))) return 0f;
        return MathF.Min(
            MathF.Min(DistanceToSegment(a, c, d), DistanceToSegment(b, c, d)),
            MathF.Min(DistanceToSegment(c, a, b), DistanceToSegment(d, a, b)));
    }

    private static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(d - c, a - c), d2 = Cross(d - c, b - c);
        float d3 = Cross(b - a, c - a), d4 = Cross(b - a, d - a);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
