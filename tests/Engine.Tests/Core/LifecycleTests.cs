/*
 * Checks the life of scene objects: hook order, prefab building, parenting, delayed destruction,
 * scene loads and fixed steps. Objects join a static world when they are created, so the
 * constructor resets the engine, and the driver then supplies frames wherever an effect needs time
 * to pass. Recorder is the probe component that writes down which hooks ran and what it saw on
 * creation.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public LifecycleTests() => EngineRuntime.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Stays -1 if OnCreate never runs, which no real child count can be.
        /// </summary>
        public int ChildCountAtCreate = -1;

        protected internal override void OnCreate()
        {
            Calls.Add("create");
            ChildCountAtCreate = Transform.ChildCount;
        }

        /// <summary>
        /// One-time hooks are added without the duplicate check, so a hook that wrongly ran twice
        /// would show in the list.
        /// </summary>
        protected internal override void OnEnabled() => Calls.Add("enabled");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnPhysicsStep() => Add("physics");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnLateFrame() => Add("late");
        protected internal override void OnDisabled() => Calls.Add("disabled");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");

        // Repeated per-frame hooks are recorded once each, so the order reads clearly.
        private void Add(string call)
        {
            if (!Calls.Contains(call)) Calls.Add(call);
        }
    }

    [Fact]
    public void HooksRunInLifecycleOrder()
    {
        var obj = new SceneObject("fighter");
        var r = obj.Add<Recorder>();
        // One fixed step per frame, so the first frame already has a physics step.
        new HeadlessDriver(GameTime.FixedDelta).Step(3);
        // Disabling comes first, so the destruction that follows must not report "disabled" a
        // second time.
        obj.SetActive(false);
        SceneObject.Destroy(obj);

        Assert.Equal(new[] { "create", "enabled", "start", "physics", "frame", "late", "disabled", "destroyed" }, r.Calls);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void PrefabBuildDefersCreateUntilTheTreeExists()
    {
        Recorder? made = null;
        var prefab = new Prefab("enemy", () =>
        {
            var root = new SceneObject("enemy");
            // Added before the children exist: without deferral OnCreate would see 0 children here
            // instead of 2.
            made = root.Add<Recorder>();
            _ = new SceneObject("gun", root.Transform);
            _ = new SceneObject("bar", root.Transform);
            return root;
        });

        prefab.Instantiate();

        Assert.Equal(2, made!.ChildCountAtCreate);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsWorldPositionOnlyWhenAsked(bool keepWorld)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent, keepWorld);

        // Without keepWorld the numbers stay as local ones: 10 + 2 * 1 = 12, 2 * 2 = 4 and 2 * 3 =
        // 6. With it, the local position has to change to make up for the parent's shift and
        // scale.
        var expected = keepWorld ? new Vector3(1, 2, 3) : new Vector3(12, 4, 6);
        Assert.True(Vector3.Distance(expected, child.Position) < 1e-4f, $"got {child.Position}");
        Assert.Same(parent, child.Parent);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsLoggedAndRefused()
    {
        var top = new SceneObject("top").Transform;
        var below = new SceneObject("below", top).Transform;

        // Refused because a cycle would cut both objects off from the roots; being one's own
        // parent is the shortest cycle. Each attempt logs one error and leaves the tree as it was.
        top.SetParent(below);
        top.SetParent(top);

        Assert.Equal(2, EngineLog.ErrorCount);
        Assert.Null(top.Parent);
        Assert.Same(top, below.Parent);
        Assert.Contains(top.Owner, World.Roots);
    }

    [Fact]
    public void DelayedDestructionWaitsForItsGameTime()
    {
        var obj = new SceneObject("part");
        SceneObject.Destroy(obj, 1f);

        // Fifty frames are 0.83 s and 65 are 1.08 s, so the checks stand clear of the 1 s mark on
        // both sides and rounding cannot tip them.
        driver.Step(50);
        Assert.False(obj.IsDestroyed);
        driver.Step(15);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void SceneLoadReplacesObjectsButKeepsSurvivors()
    {
        int builds = 0;
        SceneLoader.Register(1, "Main", () =>
        {
            builds++;
            _ = new SceneObject("level");
        });
        SceneLoader.LoadImmediately("Main");
        var survivor = new SceneObject("core");
        survivor.KeepAcrossLoads();
        // The old object is kept by reference, since after the reload the same name finds its
        // replacement.
        var level = World.FindByName("level");

        SceneLoader.Reload();
        // The result of Reload is checked after a full frame, unlike that of LoadImmediately,
        // which is used at once.
        driver.Step();

        Assert.Equal(2, builds);
        Assert.True(level!.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.NotNull(World.FindByName("level"));
    }

    [Fact]
    public void LoadingAnUnknownSceneLogsAndKeepsTheCurrentOne()
    {
        SceneLoader.Register(1, "Main", () => _ = new SceneObject("level"));
        SceneLoader.LoadImmediately("Main");
        var level = World.FindByName("level");

        Assert.False(SceneLoader.Load("Missing"));
        // A step follows the refused load to show that nothing was left queued to replace the
        // scene.
        driver.Step();

        Assert.Equal(1, EngineLog.ErrorCount);
        Assert.Equal("Main", SceneLoader.Current!.Name);
        Assert.False(level!.IsDestroyed);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(1f, 50)]
    public void FixedStepsFollowTheTimeScale(float scale, int expectedSteps)
    {
        GameTime.Scale = scale;
        int steps = 0;
        // A frame may run no step or several, so the count is summed after each one.
        driver.AfterFrame = () => steps += GameLoop.StepsLastFrame;

        driver.Step(60);

        // Sixty frames are 1 s of real time; at scale 0.5 that leaves 0.5 / 0.02 = 25 steps. The
        // count must be exact, so rounding over the frames may not lose the last step.
        Assert.Equal(expectedSteps, steps);
    }
}
