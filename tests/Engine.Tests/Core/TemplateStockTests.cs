/*
 * Compares copies taken from TemplateStock with copies built on demand. Fill builds copies ahead
 * of time, Instantiate uses one if the stock has any and builds otherwise, and the test component
 * writes each lifecycle hook to a shared log. Equal logs, positions and root counts show that the
 * stock makes no difference to a copy's life. Further tests cover scene loads, the build budget
 * and clearing.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Core;

/// <summary>A copy built ahead of need must be indistinguishable from one built when asked for.</summary>
public sealed class TemplateStockTests
{
    public TemplateStockTests() => EngineRuntime.Reset();

    /// <summary>
    /// Static because the components have no link to the test instance. Entries of earlier tests
    /// stay in it, so a test clears it before the part it checks.
    /// </summary>
    private static readonly List<string> log = new();

    private sealed class Part : Behaviour
    {
        public string Label = "";
        public int SiblingsAtCreate = -1;

        protected internal override void OnCreate()
        {
            log.Add(Label + ":create");
            SiblingsAtCreate = Transform.Parent?.ChildCount ?? Transform.ChildCount;
        }

        protected internal override void OnEnabled() => log.Add(Label + ":enabled");
        protected internal override void OnStart() => log.Add(Label + ":start");
        protected internal override void OnDisabled() => log.Add(Label + ":disabled");
    }

    private static Prefab Fighter() => new("fighter", () =>
    {
        var root = new SceneObject("fighter");
        root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var gun = new SceneObject("gun", root.Transform);
        gun.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        // The label is set after Add returns, yet the log expects "gun:create", so OnCreate may
        // not run until the build function has got past this line.
        gun.Add<Part>().Label = "gun";
        // Added after its child: the build still creates it after the gun.
        root.Add<Part>().Label = "body";
        return root;
    });

    /// <summary>What happens to a copy from its making to two frames of play, and where it ends up.</summary>
    private static (List<string> Hooks, Vector3 GunAt, int Roots) Play(Prefab prefab, Transform parent, bool stocked)
    {
        if (stocked)
        {
            // Asks for a stock of 1 with a budget of 5 builds. The log must stay empty, since no
            // hook may run while a copy waits in stock.
            TemplateStock.Fill(prefab, 1, 5);
            Assert.Empty(log);
        }
        // With keepWorld false the copy keeps its local position under the parent. The gun ends at
        // x = 10 + 0 + 0.5 = 10.5 and y = 0 + 1 + 0 = 1.
        var copy = prefab.Instantiate(parent, keepWorld: false);
        new HeadlessDriver().Step(2);
        var gun = copy.Transform.GetChild(0);
        return (new List<string>(log), gun.Position, World.Roots.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StockedAndFreshCopiesLiveTheSameLife(bool stocked)
    {
        var prefab = Fighter();
        var parent = new SceneObject("road").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        log.Clear();

        var (hooks, gunAt, roots) = Play(prefab, parent, stocked);

        // Each part is created and enabled before the next one is created, child first; the starts
        // follow once all parts are enabled.
        Assert.Equal(new[] { "gun:create", "gun:enabled", "body:create", "body:enabled", "gun:start", "body:start" }, hooks);
        Assert.Equal(new Vector3(10.5f, 1f, 0f), gunAt);
        // The road is the one root: the copy hangs under it.
        Assert.Equal(1, roots);
        Assert.Equal(0, TemplateStock.Count(prefab));
        Assert.Equal(stocked ? 1 : 0, TemplateStock.Taken);
    }

    [Fact]
    public void StockedCopiesAreOutOfTheSceneAndSurviveLoads()
    {
        var prefab = Fighter();
        SceneLoader.Register(0, "A", () => _ = new SceneObject("a"));
        SceneLoader.Register(1, "B", () => _ = new SceneObject("b"));
        SceneLoader.LoadImmediately(0);
        log.Clear();

        Assert.Equal(3, TemplateStock.Fill(prefab, 3, 10));
        // Three copies are already there, so a second call with the same target builds nothing.
        Assert.Equal(0, TemplateStock.Fill(prefab, 3, 10));
        Assert.Single(World.Roots);
        // Even a search that includes inactive objects must miss stocked copies, as they are
        // outside the world and not merely switched off.
        Assert.Null(World.FindFirst<Part>(includeInactive: true));
        SceneLoader.LoadImmediately(1);
        new HeadlessDriver().Step(2);

        Assert.Empty(log);
        Assert.Equal(3, TemplateStock.Count(prefab));
        var copy = prefab.Instantiate();
        Assert.False(copy.IsDestroyed);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(2, TemplateStock.Count(prefab));
        Assert.Same(copy.Get<Part>(), World.FindFirst<Part>());
    }

    [Fact]
    public void ABudgetBoundsTheCopiesBuiltAndClearingThrowsThemAway()
    {
        var prefab = Fighter();
        // The target is 5 but the budget stops the call after 2.
        Assert.Equal(2, TemplateStock.Fill(prefab, 5, 2));
        Assert.Equal(2, TemplateStock.Total);
        TemplateStock.Clear();
        Assert.Equal(0, TemplateStock.Total);

        // An empty stock builds afresh.
        log.Clear();
        var copy = prefab.Instantiate();
        Assert.Equal(0, TemplateStock.Taken);
        Assert.Contains("body:create", log);
        Assert.True(copy.ActiveInHierarchy);
    }
}
