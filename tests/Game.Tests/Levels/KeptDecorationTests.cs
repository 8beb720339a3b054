using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Levels;

/// <summary>
/// Decorations and level copies kept for reuse must come back exactly as new ones: a kept windmill
/// that still turned, or a copy that kept a cell play changed, would show in every later level.
/// </summary>
public sealed class KeptDecorationTests
{
    public KeptDecorationTests()
    {
        EngineRuntime.Reset();
        EnvironmentTemplates.RegisterAll();
        MovingPropTemplates.RegisterAll();
    }

    /// <summary>Every node's local placement and activity, and each slosh's values, in tree order.</summary>
    private static List<string> Pose(SceneObject root)
    {
        var lines = new List<string>();
        void Walk(Transform t)
        {
            lines.Add($"{t.Owner.Name} {t.Owner.ActiveSelf} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
            foreach (var wobble in t.Owner.Components.OfType<Wobble>()) lines.Add($"wobble {wobble.WobbleAmountX} {wobble.WobbleAmountZ}");
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.Transform);
        return lines;
    }

    /// <summary>Places the decoration as the level builder does and lets it move for a while.</summary>
    private static List<string> Live(SceneObject decoration, Transform other, HeadlessDriver driver)
    {
        // The props' random start delays are drawn at their start: the same draws for every life.
        GameRandom.Seed(11);
        decoration.Transform.SetParent(other, keepWorld: true);
        decoration.Transform.Position = new Vector3(3f, 0.6f, -2f);
        decoration.Transform.EulerAngles += new Vector3(0f, 40f, 0f);
        driver.Step(75);
        return Pose(decoration);
    }

    [Theory]
    [InlineData("Windmill")]
    [InlineData("Crystal")]
    [InlineData("Lantern")]
    [InlineData("Cauldron")]
    [InlineData("Tree")]
    public void A_kept_decoration_comes_back_and_moves_as_a_new_one(string name)
    {
        // One physics step a frame, so both lives see the same steps.
        var driver = new HeadlessDriver(GameTime.FixedDelta);
        var manager = new PrefabManager { environments = [PrefabLibrary.Get(name)!] };
        var other = new SceneObject("Other").Transform;

        var first = manager.GetRandomEnvironments()!;
        var asBuilt = Pose(first);
        var firstLife = Live(first, other, driver);
        Assert.NotEqual(asBuilt[0], firstLife[0]);

        Assert.True(first.Get<Decoration>()!.PutAway());
        Assert.Equal(1, manager.KeptCount);
        Assert.False(first.ActiveInHierarchy);
        // Waiting, it stands still as its template built it.
        driver.Step(30);
        Assert.Equal(asBuilt.Skip(1), Pose(first).Skip(1));

        var again = manager.GetRandomEnvironments()!;
        Assert.Same(first, again);
        Assert.Equal(0, manager.KeptCount);
        Assert.True(again.ActiveInHierarchy);
        Assert.Null(again.Transform.Parent);
        Assert.Equal(asBuilt, Pose(again));
        Assert.Equal(firstLife, Live(again, other, driver));
    }

    [Fact]
    public void Without_a_kept_one_each_request_makes_a_new_copy()
    {
        var manager = new PrefabManager { environments = [PrefabLibrary.Get("Rock")!] };
        var a = manager.GetRandomEnvironments()!;
        var b = manager.GetRandomEnvironments()!;
        Assert.NotSame(a, b);
        Assert.Same(manager, a.Get<Decoration>()!.Keeper);
        Assert.Null(new PrefabManager().GetRandomEnvironments());
    }

    private static LevelScriptable Asset(string name, params string[] rows) => LevelWorld.Grid(name, rows);

    private static string Cells(LevelScriptable level) =>
        string.Join("|", level.mapDatas.Select(r => string.Concat(r.cellDatas.Select(c => (int)c.type + ":" + c.color))));

    public enum Spare { None, ChangedCopy, OtherAssetsCopy, OtherShape, SmallerShape, GeneratedLevel, TheAssetItself }

    // Any copy play has finished with takes the next level, whatever its number or shape; the shared asset never does.
    [Theory]
    [InlineData(Spare.None, false)]
    [InlineData(Spare.ChangedCopy, true)]
    [InlineData(Spare.OtherAssetsCopy, true)]
    [InlineData(Spare.OtherShape, true)]
    [InlineData(Spare.SmallerShape, true)]
    [InlineData(Spare.GeneratedLevel, true)]
    [InlineData(Spare.TheAssetItself, false)]
    public void A_copy_written_into_a_spare_is_the_copy_a_clone_makes(Spare kind, bool reused)
    {
        var asset = Asset("Level 3", "DWWS", "..EL");
        asset.environmentRange = 250f;
        LevelScriptable? spare = kind switch
        {
            Spare.ChangedCopy => asset.Clone(),
            Spare.OtherAssetsCopy => Asset("Level 4", "DWWS", "..EL").Clone(),
            Spare.OtherShape => Asset("Level 3", "DWWWS", "..E.L", ".....").Clone(),
            Spare.SmallerShape => Asset("Level 9", "DS", "EL").Clone(),
            Spare.GeneratedLevel => new LevelGenerator().Generate(23, LevelScriptable.Spare(2, 2)),
            Spare.TheAssetItself => asset,
            _ => null,
        };
        if (spare is not null && spare != asset)
        {
            // What play may have done to a copy it had.
            spare.mapDatas[1].cellDatas[0].type = ModulType.Enemy;
            spare.mapDatas[0].cellDatas[1].color = new Color(1f, 0f, 0f);
            spare.environmentRange = 0f;
            spare.Name = "changed";
        }

        var copy = asset.CloneInto(spare);
        var fresh = asset.Clone();

        Assert.Equal(reused, ReferenceEquals(copy, spare));
        Assert.True(copy.IsCopyOf(asset));
        Assert.Equal(Cells(fresh), Cells(copy));
        Assert.Equal(fresh.Name, copy.Name);
        Assert.Equal(250f, copy.environmentRange);
        Assert.Same(asset.levelMap, copy.levelMap);
        Assert.Same(asset, copy.Source);
        Assert.Equal(Cells(Asset("Level 3", "DWWS", "..EL")), Cells(asset));
    }
}
