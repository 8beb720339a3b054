using System.Numerics;
using Kestrova;
using Slidefire.App;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

/// <summary>How the walker fights in the game itself: when it stands to shoot, and where it expects a swipe to end.</summary>
public sealed class AutoplayFightTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slidefire-fight-" + Guid.NewGuid().ToString("N"));

    public AutoplayFightTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        PreferenceStore.DeleteAll();
        PrefManager.SetTutorialIndex(100);
        PrefManager.SetBulletCount(100);
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The game scene of level 1, started.</summary>
    private static (HeadlessDriver Driver, PlayerMovementController Mover) Play()
    {
        var driver = StartedLevel.Play();
        return (driver, World.FindFirst<PlayerMovementController>()!);
    }

    /// <summary>
    /// Many enemies around a standing player hit it faster than its hit clip plays, and a
    /// standing player in its hit clip never fires: the walker used to stand there for fifteen
    /// seconds without a shot, then move on past the enemies. Hits every <paramref name="hitEvery"/>
    /// frames (the clip lasts 36): a pause of one clip is waited out, a clip that keeps restarting is not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(120, true)]
    [InlineData(20, false)]
    public void A_player_kept_in_its_hit_clip_moves_rather_than_stands(int hitEvery, bool holds)
    {
        var (driver, mover) = Play();
        var player = mover.Get<PlayerController>()!;
        var enemy = HomeController.FindInScene()!.activeLevel!.enemyList[0];
        // An enemy in the radar: a target to stand and shoot at. Its shots never come, so it stays one.
        player.radar!.EnterEnemy(enemy);
        player.fireRate = 1e6f;

        var fight = new AutoplayFight();
        int held = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // Hits that take no health: only the pause they give counts here.
            if (hitEvery > 0 && frame % hitEvery == 0) player.Damage(0.5f);
            driver.Step(1);
            if (fight.ShouldHold(mover)) held++;
        }
        Assert.True(player.IsAlive() && mover.moveType == MoveType.CanMove);
        if (holds) Assert.Equal(240, held);
        // Held through the first clip, not the ones that follow it.
        else Assert.InRange(held, 36, 90);
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    /// <summary>
    /// The walker plans its way by where each swipe ends. A slide that touches a pickup runs on
    /// along the pickup's chain, which may carry the player past a point it cannot come back
    /// from: the walker that took it for a plain slide misjudged exactly those moves. Up the
    /// first level, each swipe ends where the walker expected, chain runs among them.
    /// </summary>
    [Fact]
    public void Each_swipe_ends_where_the_walker_expects_it_to_chain_runs_included()
    {
        var (driver, mover) = Play();
        // The pickups find their chains a moment after they are placed.
        driver.StepSeconds(BulletCollectable.LINK_WAIT_MS / 1000f + 0.5f);
        var fight = new AutoplayFight();
        SwipeDirection[] order = [SwipeDirection.Up, SwipeDirection.Right, SwipeDirection.Left, SwipeDirection.Down];
        var last = SwipeDirection.None;
        int runs = 0;
        for (int swipe = 0; swipe < 12; swipe++)
        {
            var heading = SwipeDirection.None;
            var expected = Vector3.Zero;
            // On along the road, turning back only at a dead end.
            for (int pass = 0; pass < 2 && heading == SwipeDirection.None; pass++)
            {
                foreach (var d in order)
                {
                    if ((pass == 0 && KestrovaEnum.IsReverse(d, last)) || !fight.Foresee(mover, d, out expected)) continue;
                    heading = d;
                    break;
                }
            }
            Assert.NotEqual(SwipeDirection.None, heading);
            var from = mover.Transform.Position;
            mover.SwipeCommand(heading);
            bool ran = false;
            Assert.True(driver.StepUntil(() =>
            {
                ran |= mover.moveType == MoveType.BulletPath;
                // The upgrade pad opens its panel, which holds the character until it is closed.
                if (mover.moveType == MoveType.Stop && !Tweens.IsRunning("PlayerMove")) ActionManager.UpgradePanelStatus?.Invoke(false);
                return mover.moveType == MoveType.CanMove;
            }, 1200), $"swipe {swipe} {heading} from {from} still {mover.moveType}");
            var at = mover.Transform.Position;
            Assert.True(MathF.Abs(at.X - expected.X) < 0.1f && MathF.Abs(at.Z - expected.Z) < 0.1f,
                $"swipe {swipe} {heading} from {from}: expected {expected}, ended at {at}{(ran ? " after a chain run" : "")}");
            if (ran) runs++;
            last = heading;
        }
        Assert.True(runs > 0, "no swipe ran along a chain");
        Assert.Equal(0, EngineLog.ExceptionCount);
    }
}
