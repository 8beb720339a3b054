/*
 * Checks the signs of life an Animator gives a figure (breath, stride, squash on landing, the fall
 * when it is taken away), and with them FallenFigures, ContactShadow and the fog of SkyLook. Much
 * of what is asserted lives in engine-wide statics, so the constructor resets the engine before
 * each test. Figure builds a character, the test moves its transform or switches its owner off,
 * and driver.Step runs the frames in which the animator notices the movement. A hide needs no
 * step: its fall is there at once.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class FigureLifeTests
{
    /// <summary>
    /// Sixty frames make a second, so Step(30) is half a second and a move of 0.1 units per step is
    /// 6 units a second.
    /// </summary>
    private readonly HeadlessDriver driver = new(1f / 60f);

    public FigureLifeTests() => EngineRuntime.Reset();

    private static Animator Figure(bool falls = false, float phase = 0f)
    {
        var body = new SceneObject("Body");
        body.Add(new MeshRenderer { Mesh = MeshKind.Character, Character = CharacterKind.Enemy });
        var animator = body.Add(new Animator { Setup = new AnimatorSetup().AddLayer("Body").AddState(0, "Idle", 1f), FallWhenHidden = falls });
        animator.Phase = phase;
        return animator;
    }

    [Fact]
    public void Figures_on_different_phases_never_breathe_in_step()
    {
        var a = Figure(phase: 0f);
        var b = Figure(phase: 0.37f);
        // The widest gap over two seconds is kept, because two breaths out of phase still cross
        // and are equal for a moment.
        float apart = 0f;
        for (int i = 0; i < 120; i++)
        {
            driver.Step(1);
            apart = MathF.Max(apart, MathF.Abs(a.Breath - b.Breath));
        }
        Assert.True(apart > 1f, $"breaths at most {apart} apart");
        // Phases wrap into one cycle.
        a.Phase = 2.25f;
        Assert.Equal(0.25f, a.Phase, 4);
        // NaN has no place in the cycle and must land on 0, or it would spread into what is
        // computed from the phase.
        a.Phase = float.NaN;
        Assert.Equal(0f, a.Phase);
    }

    [Fact]
    public void The_run_cycle_follows_the_ground_covered_and_stops_with_the_figure()
    {
        var a = Figure();
        driver.Step(10);
        Assert.False(a.IsMoving);

        // Sliding at 6 units a second: running, and one stride length is one full cycle.
        for (int i = 0; i < 30; i++)
        {
            a.Transform.Position += new Vector3(0f, 0f, 0.1f);
            driver.Step(1);
        }
        Assert.True(a.IsMoving);
        // 30 steps of 0.1 cover 3 units, so 3 / StrideLength cycles have passed and % 1 leaves the
        // part done of the current one. The margin takes up the rounding of summed floats.
        Assert.InRange(a.StridePhase, 3f / Animator.StrideLength % 1f - 0.01f, 3f / Animator.StrideLength % 1f + 0.01f);

        driver.Step(30);
        Assert.False(a.IsMoving);
    }

    [Fact]
    public void A_fall_that_stops_squashes_the_figure_which_then_springs_back()
    {
        var a = Figure();
        driver.Step(5);
        // Walking down a slope is not a landing; dropping fast and stopping is.
        for (int i = 0; i < 10; i++)
        {
            a.Transform.Position += new Vector3(0f, -0.005f, 0.05f);
            driver.Step(1);
        }
        Assert.Equal(0f, a.Squash);
        // This drops 6 units a second, against 0.3 on the slope. Squash stays 0 while the drop
        // lasts, since the landing is the first step without movement.
        for (int i = 0; i < 10; i++)
        {
            a.Transform.Position += new Vector3(0f, -0.1f, 0f);
            driver.Step(1);
        }
        Assert.Equal(0f, a.Squash);
        driver.Step(1);
        Assert.True(a.Squash > 0.9f);
        // The cast cuts off a part frame, so one more step makes sure the whole squash time has
        // passed.
        driver.Step((int)(Animator.SquashTime * 60f) + 1);
        Assert.Equal(0f, a.Squash);
    }

    [Fact]
    public void A_figure_taken_away_after_being_seen_falls_for_a_moment_without_waiting_for_it()
    {
        var seen = Figure(falls: true);
        var fresh = Figure(falls: true);
        var player = Figure(falls: false);
        // A pool's fresh copy is switched off before it was ever on show: no fall.
        fresh.Owner.SetActive(false);
        Assert.Equal(0, FallenFigures.Count);

        seen.Transform.Position = new Vector3(3f, 0.5f, 7f);
        driver.Step(30);
        seen.Owner.SetActive(false);
        // This figure was on show as long as the seen one, but with FallWhenHidden off it adds no
        // fall, so the count stays at one.
        player.Owner.SetActive(false);
        Assert.False(seen.Owner.ActiveSelf);
        Assert.Equal(1, FallenFigures.Count);
        var fallen = FallenFigures.Get(0);
        Assert.Equal(CharacterKind.Enemy, fallen.Kind);
        Assert.Equal(new Vector3(3f, 0.5f, 7f), fallen.World.Translation);

        driver.Step((int)(FallenFigures.Duration * 60f) + 2);
        Assert.Equal(0, FallenFigures.Count);
    }

    // A reload takes every figure of the old scene away at once: none of them may lie in the new
    // scene's first frames. A figure taken away in the new scene still falls.
    [Fact]
    public void Figures_taken_away_by_a_scene_load_leave_no_fall_in_the_next_scene()
    {
        Animator? standing = null;
        // The builder runs again on each load, so after Reload the variable points to the new
        // scene's figure, and the hide at the end acts on that one.
        SceneLoader.Register(1, "Main", () => standing = Figure(falls: true));
        SceneLoader.LoadImmediately("Main");
        driver.Step(30);
        Assert.True(standing!.LifeTime > 0.3f);

        SceneLoader.Reload();
        driver.Step(1);
        Assert.Equal(2, SceneLoader.LoadCount);
        Assert.Equal(0, FallenFigures.Count);

        driver.Step(30);
        standing.Owner.SetActive(false);
        Assert.Equal(1, FallenFigures.Count);
    }

    [Fact]
    public void Many_falls_at_once_keep_the_newest()
    {
        // X carries the order of adding. With five too many, X = 0 to 4 are pushed out, index 0
        // holds the oldest one left (5) and the last index the newest (Capacity + 4).
        for (int i = 0; i < FallenFigures.Capacity + 5; i++)
        {
            FallenFigures.Add(Matrix4x4.CreateTranslation(i, 0f, 0f), CharacterKind.Enemy, Color.White);
        }
        Assert.Equal(FallenFigures.Capacity, FallenFigures.Count);
        Assert.Equal(5f, FallenFigures.Get(0).World.Translation.X);
        Assert.Equal(FallenFigures.Capacity + 4f, FallenFigures.Get(FallenFigures.Count - 1).World.Translation.X);
    }

    [Fact]
    public void A_shadow_shrinks_and_pales_as_its_object_rises_and_is_gone_at_its_fade_height()
    {
        var s = new SceneObject("Crate").Add(new ContactShadow { Radius = 0.5f, Strength = 0.4f, FadeHeight = 4f });
        Assert.Equal((0.5f, 0.4f), s.AtHeight(0f));
        // Halfway to the fade height the strength is 0.4 * (1 - 2/4) = 0.2, while the radius keeps
        // more than half its size.
        var (r, k) = s.AtHeight(2f);
        Assert.True(r < 0.5f && r > 0.25f);
        Assert.Equal(0.2f, k, 4);
        Assert.Equal(0f, s.AtHeight(10f).Strength);
        // A height below zero counts as lying on the ground, so the strength does not grow past
        // its set value.
        Assert.Equal(0.4f, s.AtHeight(-1f).Strength);
        Assert.Equal(1, ContactShadow.All.Count);
        s.Owner.SetActive(false);
        Assert.Equal(0, ContactShadow.All.Count);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 1f)]
    [InlineData(40f, 1f)]
    public void Fog_covers_far_things_smoothly(float depth, float expected)
    {
        // Fog runs from depth 10 to 30, so 20 is halfway and gives 0.5, and 40 is held at 1.
        var sky = new SkyLook(Color.White, Color.White, 10f, 30f);
        Assert.Equal(expected, sky.FogAt(depth), 3);
        // A fog that ends before it starts covers nothing.
        Assert.Equal(0f, (sky with { FogEnd = 5f }).FogAt(depth));
    }
}
