using System.Numerics;
using Kestrova;
using Slidefire.Autoplay;

namespace Slidefire.Tests.Headless;

/// <summary>The walker's way to a level's enemies, on small maps of floor cells (one unit apart).</summary>
public sealed class AutoplayRouteTests
{
    /// <summary>
    /// A map drawn top row first ('#' floor, 'S' the player's cell, 'E' an enemy standing off the
    /// road), sliding by the movement's rule: to the far end of the unbroken line of floor.
    /// </summary>
    private sealed class Map : ISlideRule
    {
        private readonly HashSet<(int X, int Z)> floor = new();
        public readonly List<Vector3> Enemies = new();
        public Vector3 Start;

        public Map(params string[] rows)
        {
            for (int r = 0; r < rows.Length; r++)
            {
                int z = rows.Length - 1 - r;
                for (int x = 0; x < rows[r].Length; x++)
                {
                    char c = rows[r][x];
                    if (c is '#' or 'S') floor.Add((x, z));
                    if (c == 'S') Start = new Vector3(x, 0f, z);
                    if (c == 'E') Enemies.Add(new Vector3(x, 0f, z));
                }
            }
        }

        public bool TrySlide(Vector3 from, Vector3 direction, out Vector3 to)
        {
            int x = (int)MathF.Round(from.X), z = (int)MathF.Round(from.Z);
            int dx = (int)MathF.Round(direction.X), dz = (int)MathF.Round(direction.Z);
            int steps = 0;
            while (floor.Contains((x + dx, z + dz)))
            {
                x += dx;
                z += dz;
                steps++;
            }
            to = new Vector3(x, 0f, z);
            return steps > 0;
        }
    }

    private const float REACH = 2.5f;

    /// <summary>
    /// Plays the map as the walker would: plan, slide, and every enemy the slide passes in reach
    /// dies. Returns the enemies left when no plan comes any more.
    /// </summary>
    private static int PlayOut(Map map, AutoplayBoss bosses, List<SwipeDirection> moves)
    {
        var route = new AutoplayRoute();
        var at = map.Start;
        var alive = new List<Vector3>(map.Enemies);
        for (int step = 0; step < 40 && alive.Count > 0; step++)
        {
            var move = route.Plan(map, at, alive, REACH, bosses);
            if (move == SwipeDirection.None) break;
            moves.Add(move);
            Assert.True(map.TrySlide(at, KestrovaEnum.GetDirection(move), out var to), $"planned {move} from {at}, which goes nowhere");
            var from = at;
            alive.RemoveAll(e => Vector3.Distance(AutoplayRoute.ClosestOnSegment(from, to, e), e) < REACH);
            at = to;
        }
        return alive.Count;
    }

    // The climb from the player's cell ends in the middle of the top row, and once left sideways
    // no slide stops on that column again: the enemy on the right is then behind for good.
    private static readonly string[] OneWay =
    [
        "E.####...",
        "...#..#.E",
        "...#..#..",
        "...S###..",
    ];

    // The same road with a second way down from the top row: nothing there is one way.
    private static readonly string[] TwoWay =
    [
        "E.####...",
        "..##..#.E",
        "..##..#..",
        "..#S###..",
    ];

    [Theory]
    [InlineData(nameof(OneWay))]
    [InlineData(nameof(TwoWay))]
    public void Every_enemy_dies_wherever_the_road_goes_one_way(string name)
    {
        var map = new Map(name == nameof(OneWay) ? OneWay : TwoWay);
        Assert.Equal(2, map.Enemies.Count);
        var moves = new List<SwipeDirection>();
        Assert.True(PlayOut(map, new AutoplayBoss(), moves) == 0, name + ": " + string.Join(", ", moves));
    }

    [Fact]
    public void It_clears_the_way_it_cannot_come_back_to_before_it_climbs()
    {
        var map = new Map(OneWay);
        var route = new AutoplayRoute();
        // The climb is the shortest way to the enemy on the left, but leads away from the one on the right.
        Assert.Equal(SwipeDirection.Right, route.Plan(map, map.Start, map.Enemies, REACH, new AutoplayBoss()));
        Assert.True(route.Complete);
        // With the right one gone nothing is lost by the climb.
        var left = new List<Vector3> { map.Enemies[0] };
        Assert.Equal(new Vector3(0f, 0f, 3f), left[0]);
        Assert.Equal(SwipeDirection.Up, route.Plan(map, map.Start, left, REACH, new AutoplayBoss()));
    }

    /// <summary>Out of bullets, the walker fetches them without leaving an enemy behind for good.</summary>
    [Fact]
    public void Bullets_are_fetched_where_the_enemies_left_stay_in_reach()
    {
        var map = new Map(OneWay);
        var route = new AutoplayRoute();
        // One pickup at the far end of the top row (the nearer, but past the one-way climb), one at the top of the right column.
        var pickups = new List<Vector3> { new(2f, 0f, 3f), new(6f, 0f, 2f) };
        var right = new List<Vector3> { map.Enemies[1] };
        Assert.Equal(new Vector3(8f, 0f, 2f), right[0]);
        Assert.Equal(SwipeDirection.Right, route.Plan(map, map.Start, pickups, 0.6f, foes: false, right, REACH, new AutoplayBoss()));
        // With no enemy left to keep, the nearer one.
        Assert.Equal(SwipeDirection.Up, route.Plan(map, map.Start, pickups, 0.6f, foes: false, new List<Vector3>(), REACH, new AutoplayBoss()));
    }

    [Fact]
    public void Enemies_out_of_reach_of_every_stop_give_no_plan()
    {
        var map = new Map(OneWay);
        var route = new AutoplayRoute();
        var far = new List<Vector3> { new(30f, 0f, 30f) };
        Assert.Equal(SwipeDirection.None, route.Plan(map, map.Start, far, REACH, new AutoplayBoss()));
        Assert.False(route.AnyInReach);
        Assert.True(route.Complete);
    }

    /// <summary>
    /// A boss that stands still until the player is near stands beside the only way to the
    /// enemies. Kept clear of, it blocked the walker for good; now it is passed when nothing
    /// else serves, and kept clear of while another way does.
    /// </summary>
    [Theory]
    [InlineData(false, SwipeDirection.Up)]
    [InlineData(true, SwipeDirection.Right)]
    public void A_boss_beside_the_only_way_on_is_passed_and_otherwise_kept_clear_of(bool otherWay, SwipeDirection expected)
    {
        var map = otherWay
            ? new Map(
                ".E.....",
                "..#....",
                "..#....",
                "..S###.",
                "......E")
            : new Map(
                ".E.....",
                "..#....",
                "..#....",
                "..S....");
        var bosses = new AutoplayBoss();
        // The boss stands beside the column, still (it slides nowhere).
        var boss = new Vector3(map.Start.X - 1f, 0f, map.Start.Z + 1f);
        bosses.Watch(boss, boss);
        Assert.Equal(expected, new AutoplayRoute().Plan(map, map.Start, map.Enemies, REACH, bosses));
    }
}
