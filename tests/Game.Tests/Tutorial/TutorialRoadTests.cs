using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Tutorial;

/// <summary>A new player's first swipes on the shipped home and first level, as the prompts ask for them.</summary>
public sealed class TutorialRoadTests : IDisposable
{
    private readonly HeadlessDriver driver = new();

    public TutorialRoadTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();
        SceneLoader.LoadImmediately(KestrovaUtil.MAIN_SCENE);
        driver.Step();
        World.FindFirst<PlayButton>()!.ButtonClick();
        // The pickups find their chain a second after they stand.
        driver.StepSeconds(1.5f);
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    private static PlayerMovementController Mover => World.FindFirst<PlayerMovementController>()!;

    private void Swipe(SwipeDirection direction)
    {
        Mover.KeyCommand(direction);
        for (int i = 0; i < 600 && Mover.IsMoving(); i++) driver.Step();
        Assert.False(Mover.IsMoving(), direction + ": still moving after 10 s");
    }

    private static Vector3 HomePad()
    {
        var start = ActionManager.GetHome!()!.startCube!.Position;
        return World.FindAll<UpgradeAreaTrigger>().Select(u => u.Transform.Position).OrderBy(p => Vector3.Distance(p, start)).First();
    }

    // Up collects the chain; every later swipe back down must slide over the collected cubes to the start,
    // and from there the glowing pad is one swipe away.
    [Theory]
    [InlineData("Up Down", "start")]
    [InlineData("Up Down Up Down", "start")]
    [InlineData("Up Down Right", "pad")]
    public void ASlideBackOverCollectedBulletsGoesWhereTheSwipePoints(string swipes, string goal)
    {
        var start = Mover.Transform.Position;
        bool padOpened = false;
        ActionManager.UpgradePanelStatus += open => padOpened |= open;

        var moves = swipes.Split(' ').Select(Enum.Parse<SwipeDirection>).ToArray();
        Swipe(moves[0]);
        driver.StepSeconds(SwipeTutorialObject.MIN_PROMPT_SECONDS);
        Assert.Equal(TutorialStepType.UpgradePlayer, ActionManager.CurrentTutorial!());
        Assert.True(Mover.Transform.Position.Z > start.Z + 5f, "the first swipe did not reach the bullets");
        Assert.All(World.FindAll<BulletCollectable>().Where(b => b.Transform.Position.Z < Mover.Transform.Position.Z + 0.5f && b.Transform.Position.Z > start.Z),
            b => Assert.False(b.meshRenderer!.ActiveSelf));
        foreach (var move in moves.Skip(1)) Swipe(move);

        var at = Mover.Transform.Position;
        Assert.Equal(goal == "pad", padOpened);
        if (goal == "pad")
        {
            // The pad's panel stops the character as it steps on.
            Assert.True(Vector3.Distance(HomePad(), at) < 1f, "stopped at " + at + ", the pad is at " + HomePad());
            return;
        }
        Assert.Equal(start.X, at.X, 2);
        Assert.Equal(start.Z, at.Z, 2);
    }

    // The first slide swipes and collects at once; each prompt still stays up long enough to read.
    [Fact]
    public void ThePromptsOfTheFirstSlideEachStayUpLongEnoughToRead()
    {
        var started = new List<(TutorialStepType Step, float At)>();
        ActionManager.OnTutorialStepStarted += step => started.Add((step, GameTime.UnscaledNow));
        var prompt = World.FindFirst<SwipeTutorialObject>()!.tutorialText!;

        Swipe(SwipeDirection.Up);
        driver.StepSeconds(2f * SwipeTutorialObject.MIN_PROMPT_SECONDS);

        Assert.Equal([TutorialStepType.CollectBullet, TutorialStepType.UpgradePlayer], started.Select(s => s.Step));
        Assert.True(started[1].At - started[0].At >= SwipeTutorialObject.MIN_PROMPT_SECONDS - 0.02f,
            $"the bullet prompt stayed {started[1].At - started[0].At:F2} s");
        Assert.Equal(TutorialScene.Texts().First(t => t.tutorialStep == TutorialStepType.UpgradePlayer).text, prompt.Text);
    }
}
