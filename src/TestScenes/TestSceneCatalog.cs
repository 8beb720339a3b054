using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.TestScenes;

/// <summary>
/// The scenes the tests build, opened in the window with "--scene test:NAME" to look at what a
/// test sees: the fixture as the tests make it, a camera, and just enough around it (a floor to
/// see, a few enemies, a few coins) for it to play. "fighters" is also taken alone, as it always was.
/// </summary>
public static class TestSceneCatalog
{
    public const string PREFIX = "test:";
    public const string FIGHTERS = "fighters";
    public const int FIRST_BUILD_INDEX = 110;
    public const int FIGHT_BULLETS = 30;

    private static readonly (string Name, Action Build)[] scenes =
    [
        ("fight", BuildFight),
        ("economy", BuildEconomy),
        ("level", BuildLevel),
        (FIGHTERS, FightersScene.Build),
    ];

    public static IEnumerable<string> Names => scenes.Select(s => s.Name);

    /// <summary>The test scene a "--scene" value names ("test:fight", or "fighters" alone), else null.</summary>
    public static string? Resolve(string? option)
    {
        if (option == FIGHTERS) return FIGHTERS;
        if (option is null || !option.StartsWith(PREFIX, StringComparison.Ordinal)) return null;
        string name = option[PREFIX.Length..];
        return Array.FindIndex(scenes, s => s.Name == name) >= 0 ? name : null;
    }

    /// <summary>Registers the game's templates and loads the test scene <paramref name="name"/> at once, instead of the game.</summary>
    public static void Open(string name)
    {
        int i = Array.FindIndex(scenes, s => s.Name == name);
        if (i < 0) throw new ArgumentException($"no test scene \"{name}\"", nameof(name));
        if (name == FIGHTERS)
        {
            FightersScene.Open();
            return;
        }
        GameBoot.RegisterScenes();
        SceneLoader.Register(FIRST_BUILD_INDEX + i, PREFIX + name, scenes[i].Build);
        SceneLoader.LoadImmediately(PREFIX + name);
    }

    /// <summary>The player on a strip of road with three enemies just ahead, within the radar: the fight plays.</summary>
    private static void BuildFight()
    {
        using (World.BeginBuild())
        {
            Look(new Vector3(0f, 11f, -7f), new Vector3(0f, 0f, 6f));
            var light = new Material("Road A") { Color = Color.FromBytes(236, 226, 204) };
            var dark = new Material("Road B") { Color = Color.FromBytes(196, 178, 150) };
            for (int z = -2; z <= 16; z++)
            {
                for (int x = -3; x <= 3; x++)
                {
                    var cube = FightFixture.Cube(new Vector3(x, -1f, z));
                    cube.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = ((x + z) & 1) == 0 ? light : dark });
                }
            }
        }
        // The shots leave the stored count alone, as the fight tests do; an empty one gets a clip to start with.
        if (PrefManager.GetBulletCount <= 0) PrefManager.SetBulletCount(FIGHT_BULLETS);
        var fight = new FightFixture { BookBullets = false };
        fight.Enemy(new Vector3(-1.5f, 0f, 3f));
        fight.Enemy(new Vector3(1.5f, 0f, 4f));
        fight.Enemy(new Vector3(0f, 0f, 5f));
    }

    /// <summary>The upgrade panel open over three coins dropped by deaths raised through the hub.</summary>
    private static void BuildEconomy()
    {
        using (World.BeginBuild()) Look(new Vector3(0f, 8f, -6f), new Vector3(0f, 0f, 2f));
        new EconomyFixture(withData: true, withInterface: true);
        new SceneObject("Deaths").Add<StagedDeaths>();
    }

    /// <summary>Three deaths raised through the hub in the first frame, once the coin container listens, then the panel opened.</summary>
    private sealed class StagedDeaths : Behaviour
    {
        protected override void OnFrame()
        {
            foreach (var at in new[] { new Vector3(-1.5f, 0f, 2f), new Vector3(0f, 0f, 3f), new Vector3(1.5f, 0f, 2f) })
                ActionManager.EnemyDead?.Invoke(EconomyFixture.EnemyAt(at));
            // The upgrade panel, as the button tests open it.
            ActionManager.UpgradePanelStatus?.Invoke(true);
            Enabled = false;
        }
    }

    /// <summary>A small home part built from its rows, as the level tests build theirs.</summary>
    private static void BuildLevel()
    {
        using (World.BeginBuild()) Look(new Vector3(3f, 9f, -5f), new Vector3(3f, 0f, 1f));
        new LevelFixture(withPlayer: true);
        var home = LevelFixture.Grid("Home", "..D..", ".WWW.", ".WUW.", ".WBW.", ".WWW.", "WWWWW", "..S..");
        home.SpawnLevel(false).Forget();
    }

    private static void Look(Vector3 from, Vector3 at)
    {
        var camera = new SceneObject("Main Camera") { Tag = KestrovaUtil.TAG_MAIN_CAMERA };
        camera.Transform.Position = from;
        camera.Transform.LookAt(at);
        camera.Add(new Camera { FieldOfView = 60f, ClearColor = Color.FromBytes(92, 148, 196), Sky = EnvironmentTemplates.Sky });
    }
}
