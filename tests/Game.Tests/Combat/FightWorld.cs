using System.Numerics;
using Game.Tests.Levels;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>
/// A fresh engine on a scratch data folder with the fight of <see cref="FightFixture"/> (which
/// `--scene test:fight` opens in the window), stepped by a seeded driver.
/// </summary>
public sealed class FightWorld : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "slidefire-fight-" + Guid.NewGuid().ToString("N"));

    public readonly HeadlessDriver Driver;
    public readonly FightFixture Fixture;

    public FightWorld(bool withPlayer = true, bool start = true)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(dataDir);
        DataFolder.Override(dataDir);
        GameBoot.RegisterScenes();
        Slidefire.Engine.RunRecord.Begin();
        Bullet.ResetInFlight();
        Driver = new HeadlessDriver(seed: 11);
        Fixture = new FightFixture(withPlayer, start);
    }

    public PoolManager Pool => Fixture.Pool;
    public GameManager Game => Fixture.Game;
    public SceneObject? PlayerObject => Fixture.PlayerObject;
    public PlayerController? Player => Fixture.Player;
    public HashSet<string> GhostTexts => Fixture.GhostTexts;
    public List<string> Toasts => Fixture.Toasts;
    public int NoBullets => Fixture.NoBullets;
    public int Collects => Fixture.Collects;
    public int BulletChanges => Fixture.BulletChanges;

    /// <summary>False leaves the stored count alone (endless ammunition without the store's file writes).</summary>
    public bool BookBullets
    {
        get => Fixture.BookBullets;
        set => Fixture.BookBullets = value;
    }

    public GameData Data
    {
        get => Fixture.Data;
        set => Fixture.Data = value;
    }

    /// <summary>
    /// Needs a world built with withPlayer; without it PlayerObject is null and this throws.
    /// </summary>
    public PlayerMovementController Movement => PlayerObject!.Get<PlayerMovementController>()!;

    /// <summary>An enemy from the pool at <paramref name="position"/>.</summary>
    public EnemyController Enemy(Vector3 position) => Fixture.Enemy(position);

    public static SceneObject Cube(Vector3 position) => FightFixture.Cube(position);

    public static LevelScriptable Level(string name, params string[] map) => LevelWorld.Level(name, map);

    public void Dispose()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
