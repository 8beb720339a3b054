using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>
/// A pooled fighter is built with the scene, so even its first hit in play must make no garbage:
/// the warm fight test hides first-time costs behind its long warm-up.
/// </summary>
public sealed class FirstHitAllocationTests : IDisposable
{
    private readonly FightWorld world = new(withPlayer: false);

    public void Dispose() => world.Dispose();

    public enum FirstTime { Flash, TargetPop }

    [Theory]
    [InlineData(FirstTime.Flash)]
    [InlineData(FirstTime.TargetPop)]
    public void A_fresh_fighters_first_time_allocates_nothing(FirstTime what)
    {
        var warm = world.Enemy(new Vector3(0f, 0f, 3f));
        var fresh = world.Enemy(new Vector3(2f, 0f, 3f));
        var target = FightWorld.Cube(new Vector3(0f, 0f, -3f)).Transform;
        world.Driver.Step(2);
        // The other fighter goes first, so the tween pools are warm and only the fighter's own first time is measured.
        Act(warm, what, target);
        world.Driver.Step(2);
        Assert.True(fresh.flashRenderer.Length > 0, "the fighter has nothing to flash");
        Assert.False(fresh.rigController!.fireTarget!.Owner.ActiveSelf, "the fresh fighter's marker is already out");

        long before = GC.GetAllocatedBytesForCurrentThread();
        Act(fresh, what, target);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }

    private static void Act(ControlBase fighter, FirstTime what, Transform target)
    {
        switch (what)
        {
            case FirstTime.Flash:
                fighter.Flash(ControlBase.FLASH_TIME, 1, true);
                break;
            case FirstTime.TargetPop:
                var rig = Assert.IsType<RigController>(fighter.rigController);
                // The marker is switched on with the first opponent seen, and pops at once.
                rig.SetActiveRig(true);
                rig.SetCurrentTarget(target);
                Assert.Same(target, rig.fireTarget!.lastTarget);
                break;
        }
    }
}
