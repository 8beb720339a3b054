using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// The autoplay's way to the upgrade pad: when an upgrade pad of the scene would open and the
/// money pays for a level there, it plans the slides (as the movement would make them) to the pad
/// and gives the first one. A person goes shopping when they can buy something.
/// </summary>
public sealed class AutoplayShop
{
    private const int MAX_STATES = 256;
    private const float PAD_REACH = 0.3f;
    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Down];

    private readonly UpgradePanelScriptable?[] tables;
    private readonly List<UpgradeAreaTrigger> pads = new();
    private readonly List<(Vector3 cell, SwipeDirection first)> states = new();
    private readonly HashSet<long> seen = new();
    private readonly List<RayHit> hits = new();
    private readonly Comparison<RayHit> nearerFirst;
    private Vector3 rayOrigin;

    private readonly ShopPolicy policy;

    public AutoplayShop(ShopPolicy policy = ShopPolicy.All)
    {
        this.policy = policy;
        tables = new UpgradePanelScriptable?[EconomyTemplates.PanelUpgrades.Length];
        for (int i = 0; i < tables.Length; i++) tables[i] = UpgradeAssets.Load(EconomyTemplates.PanelUpgrades[i]);
        nearerFirst = (a, b) => Vector3.DistanceSquared(rayOrigin, a.Transform.Position).CompareTo(Vector3.DistanceSquared(rayOrigin, b.Transform.Position));
    }

    /// <summary>
    /// The first slide towards an open upgrade pad worth a visit, or None. <paramref name="needRange"/>:
    /// an enemy stands beyond the radar's reach, so the range is worth a visit even without the money.
    /// </summary>
    public SwipeDirection Plan(PlayerMovementController p, bool needRange = false)
    {
        pads.Clear();
        World.FindAll(pads);
        // With the level's advertisement allowance spent, a visit for the range could only look and leave.
        if (pads.Count == 0 || !(CanBuySomething() || needRange && RangeLeft() && RewardedUpgradeAllowance.CanWatch)) return SwipeDirection.None;

        var start = p.Transform.Position;
        states.Clear();
        seen.Clear();
        states.Add((start, SwipeDirection.None));
        seen.Add(Key(start));
        for (int s = 0; s < states.Count && states.Count < MAX_STATES; s++)
        {
            var (cell, first) = states[s];
            foreach (var d in directions)
            {
                if (Slide(p, cell, KestrovaEnum.GetDirection(d)) is not { } to) continue;
                var firstMove = first == SwipeDirection.None ? d : first;
                if (IsOpenPad(to)) return firstMove;
                if (seen.Add(Key(to))) states.Add((to, firstMove));
            }
        }
        return SwipeDirection.None;
    }

    private bool CanBuySomething()
    {
        if (ActionManager.GetData?.Invoke() is not { } data) return false;
        int money = PrefManager.GetMoney;
        foreach (var table in tables)
        {
            if (table is null) continue;
            int level = table.GetLevel(data);
            if (table.HasUpdate(level) && table.GetPrice(level) <= money && policy.Buys(table.GetPrice(level))) return true;
        }
        return false;
    }

    private bool RangeLeft()
    {
        if (ActionManager.GetData?.Invoke() is not { } data) return false;
        foreach (var table in tables)
        {
            if (table is { upgradeType: UpgradeType.Range } && table.HasUpdate(table.GetLevel(data))) return true;
        }
        return false;
    }

    private bool IsOpenPad(Vector3 to)
    {
        foreach (var pad in pads)
        {
            if (pad.coll is not { Enabled: true }) continue;
            var at = pad.Transform.Position;
            if (MathF.Abs(at.X - to.X) < PAD_REACH && MathF.Abs(at.Z - to.Z) < PAD_REACH) return true;
        }
        return false;
    }

    /// <summary>Where a slide from <paramref name="from"/> along <paramref name="dir"/> ends: the far end of the unbroken line of floor.</summary>
    private Vector3? Slide(PlayerMovementController p, Vector3 from, Vector3 dir)
    {
        int count = PhysicsWorld.RayCastAll(from, dir, PlayerMovementController.WAY_RAY_LENGTH, p.layerMask, hits);
        if (count == 0) return null;
        rayOrigin = from;
        hits.Sort(nearerFirst);
        if (Vector3.Distance(from, hits[0].Transform.Position) > PlayerMovementController.NEIGHBOUR_DISTANCE) return null;
        int last = 0;
        while (last + 1 < hits.Count
               && Vector3.Distance(hits[last].Transform.Position, hits[last + 1].Transform.Position) < PlayerMovementController.LINE_GAP)
            last++;
        return hits[last].Transform.Position;
    }

    private static long Key(Vector3 p) => ((long)(int)MathF.Round(p.X * 4f) << 32) ^ (uint)(int)MathF.Round(p.Z * 4f);
}
