using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>Nothing; an isolated empty cell may get a decoration.</summary>
public sealed class EmptyCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        if (!at.Level.IsIsolated(i, j)) return false;
        Decorate(at.Level, pos, at.Other);
        return true;
    }

    private static void Decorate(LevelScriptable level, Vector3 pos, Transform other)
    {
        int r = GameRandom.Range(0, 1000);
        if (!(level.environmentRange > r)) return;
        var decoration = level.prefabManager?.GetRandomEnvironments();
        if (decoration is null) return;
        decoration.Transform.SetParent(other, keepWorld: true);
        decoration.Transform.Position = pos + new Vector3(0f, LevelScriptable.DECORATION_HEIGHT, 0f);
        var euler = decoration.Transform.EulerAngles;
        decoration.Transform.EulerAngles = euler + new Vector3(0f, GameRandom.Range(0, 360), 0f);
    }
}

/// <summary>A walkable cube.</summary>
public sealed class WayCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        Floor(at, i, j, pos);
        return false;
    }
}

/// <summary>A walkable cube that becomes the part's start cube.</summary>
public sealed class StartCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        var start = Floor(at, i, j, pos);
        if (start is not null) at.Part.SetStartCube(start.Transform);
        return false;
    }
}

/// <summary>An enemy on its pedestal, which is no floor.</summary>
public sealed class EnemyCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        AddEnemy(Take(PoolType.Enemy, pos, at.Enemies, at.Part), at.Part);
        Take(PoolType.EnemyWay, pos, at.Ways, at.Part);
        return false;
    }
}

/// <summary>The door, and the floor cube under it, hidden until the door opens.</summary>
public sealed class DoorCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        var door = Take(PoolType.Wall, pos, at.Wall, at.Part);
        if (door is not null)
        {
            // The cube may have been a hidden label stand in an earlier level.
            ShowRenderers(door, true);
            at.Part.SetDungeonCube(door.Transform);
        }
        var way = Floor(at, i, j, pos);
        if (way is not null) at.Part.SetDungeonWay(way.Transform);
        return false;
    }
}

/// <summary>A bullet pickup on a walkable cube; the pickup goes with the part's root, not back through the part's list.</summary>
public sealed class PickupCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        // Registered with its part, so the pickup goes back to its pool when the part is dropped.
        // A pooled pickup may come from a later level: it gives the plain amount until its level arms it.
        if (Take(PoolType.CollectableBullet, pos, at.Bullets, at.Part)?.Get<BulletCollectable>() is { } pickup)
            pickup.bulletAmount = CombatTemplates.PICKUP_BULLETS;
        Floor(at, i, j, pos);
        return false;
    }
}

/// <summary>An upgrade pad; it carries its own floor.</summary>
public sealed class PadCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        Take(PoolType.UpgradeTrigger, pos, at.Other, at.Part);
        return false;
    }
}

/// <summary>A boss of one kind on a walkable cube.</summary>
public sealed class BossCellSpawner : CellSpawner
{
    private readonly PoolType boss;

    public BossCellSpawner(PoolType boss) => this.boss = boss;

    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        Floor(at, i, j, pos);
        AddEnemy(Take(boss, pos, at.Enemies, at.Part), at.Part);
        return false;
    }
}

/// <summary>The level's label, above a hidden stand cube.</summary>
public sealed class LabelCellSpawner : CellSpawner
{
    public override bool Spawn(in LevelBuildContext at, int i, int j, Vector3 pos)
    {
        var stand = Take(PoolType.Wall, pos, at.Wall, at.Part);
        var top = pos;
        if (stand is not null)
        {
            stand.SetActive(false);
            top = stand.Transform.GetFacePosition(FaceType.Up);
            ShowRenderers(stand, false);
        }
        var label = Take(PoolType.AreaText, top + new Vector3(0f, LevelScriptable.LABEL_LIFT, 0f), at.Other, at.Part);
        var areaText = label?.Get<AreaText>();
        if (areaText is not null) at.Part.SetAreaText(areaText);
        return false;
    }
}
