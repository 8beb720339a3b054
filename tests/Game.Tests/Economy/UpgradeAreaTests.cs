/*
 * Tests the upgrade pad, the panel it opens, the toast message and the stored haptics switch
 * inside an EconomyWorld. The pad tests place a trigger with Area, call its methods or raise
 * tutorial events directly, and step the driver so that distance checks can run. Panel and toast
 * tests look up the components built from the interface templates. Time scale and the haptics
 * switch are static, so a test that changes them sets them back before it ends.
 */
using System.Numerics;
using System.Text.Json;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Economy;

public sealed class UpgradeAreaTests
{
    /// <summary>
    /// The position is set before the step, so the pad is already in place on its first frame.
    /// </summary>
    private static UpgradeAreaTrigger Area(EconomyWorld world, Vector3 at)
    {
        var pad = PrefabLibrary.Get(nameof(PoolType.UpgradeTrigger))!.Instantiate();
        pad.Transform.Position = at;
        world.Driver.Step(1);
        return pad.GetInChildren<UpgradeAreaTrigger>()!;
    }

    [Fact]
    public void EnteringOpensThePanelOnceAndRearmsOnlyMoreThanTwoUnitsAway()
    {
        using var world = new EconomyWorld(withInterface: true);
        var statuses = new List<bool>();
        ActionManager.UpgradePanelStatus += statuses.Add;
        var area = Area(world, new Vector3(5f, 0f, 5f));
        Assert.True(area.coll!.IsTrigger);
        world.Player.Transform.Position = area.Transform.Position;

        // Entering is called directly, without a collision. The area disables its own collider
        // when it opens the panel.
        area.OnPlayerEnter();
        Assert.Equal([true], statuses);
        Assert.False(area.coll.Enabled);
        Assert.True(World.FindFirst<UpgradePanel>()!.IsOpen);

        // Closing while still on the pad, then standing 2 units away: the area stays shut.
        world.Driver.Step(1);
        World.FindFirst<ClosePanelButton>()!.Get<UiButton>()!.Click();
        Assert.Equal([true, false], statuses);
        Assert.False(World.FindFirst<UpgradePanel>()!.IsOpen);
        // Exactly 2 units away is still too near, while 2.01 rearms the area: the distance has to
        // exceed 2, not merely reach it.
        world.Player.Transform.Position = area.Transform.Position + new Vector3(2f, 0f, 0f);
        world.Driver.Step(5);
        Assert.False(area.coll.Enabled);
        // Bypasses the disabled collider, so the area itself must refuse to open again while it is
        // shut.
        area.OnPlayerEnter();
        Assert.Equal([true, false], statuses);

        world.Player.Transform.Position = area.Transform.Position + new Vector3(2.01f, 0f, 0f);
        world.Driver.Step(2);
        Assert.True(area.coll.Enabled);
        area.OnPlayerEnter();
        Assert.Equal([true, false, true], statuses);
    }

    [Fact]
    public void PanelReportsEachChangeAndFadesAtItsOwnAlpha()
    {
        using var world = new EconomyWorld(withInterface: true);
        FB_Init.Instance.Initialize();
        var panel = World.FindFirst<UpgradePanel>()!;
        var image = panel.playerPanel!.Get<UiImage>()!;
        // Taken before opening, because the fade has to end at the image's own alpha and not at
        // full opacity.
        float alpha = image.Alpha;

        panel.DoorPanelStatus(true);
        Assert.True(Tweens.IsRunning(UpgradePanel.OPEN_TWEEN_ID));
        world.Driver.Step(10);
        Assert.Equal(alpha, image.Alpha, 4);
        // Closing must stop the opening tween at once, with no step in between, and leave the
        // alpha at its own value for the next opening.
        panel.DoorPanelStatus(false);
        Assert.False(Tweens.IsRunning(UpgradePanel.OPEN_TWEEN_ID));
        Assert.Equal(alpha, image.Alpha, 4);

        var events = File.ReadAllLines(AnalyticsEventLog.FilePath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "upgrade_panel_status")
            .Select(e => e.GetProperty("params").GetProperty("upgrade_panel").GetBoolean())
            .ToList();
        // One event is logged per call, in call order: opened, then closed.
        Assert.Equal([true, false], events);
    }

    [Fact]
    public void TutorialUpgradeStepHighlightsTheArea()
    {
        using var world = new EconomyWorld();
        var particles = new SquareParticles();
        ActionManager.ParticleManager = () => particles;
        var area = Area(world, new Vector3(3f, 0f, 7f));

        // Another tutorial step must not create the highlight.
        ActionManager.OnTutorialStepStarted?.Invoke(TutorialStepType.CollectBullet);
        Assert.Null(area.squareParticle);
        ActionManager.OnTutorialStepStarted?.Invoke(TutorialStepType.UpgradePlayer);
        // The highlight takes x and z from the area and stands at height 0.55.
        Assert.Equal(new Vector3(3f, 0.55f, 7f), area.squareParticle!.Transform.Position);
        ActionManager.OnTutorialStepCompleted?.Invoke(TutorialStepType.UpgradePlayer);
        // Completing the step deactivates the highlight and does not clear the reference, so it
        // can still be inspected.
        Assert.False(area.squareParticle.Owner.ActiveSelf);
    }

    private sealed class SquareParticles : ParticleManager
    {
        /// <summary>
        /// Gives an emitter for the square type alone, so a request for another type would leave
        /// the area without a highlight. The position is ignored, which means the area must place
        /// the emitter itself.
        /// </summary>
        public override ParticleEmitter? GetParticle(ParticleType type, Vector3 position, Vector3 scale, Vector3 rotation,
            Transform? parent = null, float destroyTime = 3f, Material? material = null) =>
            type == ParticleType.SquareParticle ? new SceneObject("Square").Add<ParticleEmitter>() : null;
    }

    [Fact]
    public void ToastDropsAMessageWhileOneIsShownAndRisesOnRealTime()
    {
        using var world = new EconomyWorld(withInterface: true);
        var toast = World.FindFirst<ToastMessage>()!;
        var rect = toast.toastMessageGO!.Get<UiRect>()!;
        var rest = rect.AnchoredPosition;

        ActionManager.ShowToastMessage?.Invoke("Ad is not ready!");
        // The first message is still rising at 200 ms, so the second is counted as dropped and not
        // queued.
        world.StepMs(200);
        ActionManager.ShowToastMessage?.Invoke("Ad is not completed!");
        Assert.Equal("Ad is not ready!", toast.toastMessageText!.Text);
        Assert.Equal(1, toast.Dropped);

        // Paused, it still rises and goes: 0.5 s up, 0.5 s held.
        GameTime.Scale = 0f;
        // 200 + 350 = 550 ms: the 0.5 s rise is over and the hold has begun, so the toast stands
        // 200 units above its rest.
        world.StepMs(350);
        Assert.Equal(rest.Y + 200f, rect.AnchoredPosition.Y, 1);
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // 1100 ms in total, past the 1 s that rise and hold take together, so it is hidden.
        world.StepMs(550);
        Assert.False(toast.toastMessageGO.ActiveSelf);
        GameTime.Scale = 1f;

        ActionManager.ShowToastMessage?.Invoke("Again");
        Assert.True(toast.toastMessageGO.ActiveSelf);
        // A new message starts from the rest position, not from where the last one stopped.
        Assert.Equal(rest, rect.AnchoredPosition);
    }

    [Fact]
    public void HapticsAreRestoredFromTheStoredSwitch()
    {
        using var world = new EconomyWorld();
        // Stored before the interface is built, since building it applies the switch. The world's
        // constructor turned haptics on, so the false found below can come only from this value.
        PrefManager.SetVibration(0);
        var canvas = new SceneObject("Canvas");
        canvas.Add<Canvas>();
        EconomyTemplates.Build(canvas.Transform);
        Assert.False(Haptics.IsActive);
        // The switch is static and would otherwise stay off for later tests.
        Haptics.SetHapticsActive(true);
    }
}
