/*
 * Sets up a fresh engine with one movable character and gives tests the means to lay cubes, query
 * the way and step time. Creating a scene clears the shared engine and event hub, so it has to
 * come before a test's own objects and hooks, and only one scene is usable at a time.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Movement;

/// <summary>A strip of walkable cubes and the player's movement on it, stepped by the headless loop.</summary>
internal sealed class MovementScene
{
    /// <summary>
    /// Cubes are 1 wide, which leaves a gap of 0.02 between neighbours.
    /// </summary>
    public const float Spacing = 1.02f;

    public readonly HeadlessDriver Driver = new();
    public readonly PlayerMovementController Player;
    public int MoveStarts, MoveEnds, Swipes;

    public MovementScene(Vector3 playerPosition, float speed = 10f)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        // Subscribed after the hub is cleared; the other way round the counters would stay at 0.
        ActionManager.MoveStart += () => MoveStarts++;
        ActionManager.MoveEnd += () => MoveEnds++;
        ActionManager.OnSwipe += () => Swipes++;
        var body = new SceneObject("Player");
        body.Transform.Position = playerPosition;
        Player = body.Add<PlayerMovementController>();
        // The mask is a bit per layer and must match the layer given to the cubes, or the
        // character finds no way.
        Player.layerMask = 1 << Layers.Way;
        Player.movementSpeed = speed;
    }

    public static SceneObject Cube(Vector3 position)
    {
        var cube = new SceneObject("Cube") { Layer = Layers.Way };
        cube.Add(new BoxCollider { Size = Vector3.One });
        cube.Transform.Position = position;
        return cube;
    }

    /// <summary>Cubes at the given multiples of the spacing along x (y and z 0).</summary>
    public void CubesAlongX(params int[] cells)
    {
        foreach (int c in cells) Cube(new Vector3(c * Spacing, 0f, 0f));
    }

    public Vector3 Position => Player.Transform.Position;

    public Vector3? FindWay(SwipeDirection direction)
    {
        // Stays null when FindWay does not call back, which lets a test tell no way from a way to
        // the origin.
        Vector3? found = null;
        Player.FindWay(KestrovaEnum.GetDirection(direction), p => found = p);
        return found;
    }

    /// <summary>
    /// Runs until the character may move again, with maxFrames as the limit for a slide that does
    /// not end.
    /// </summary>
    public void StepUntilStill(int maxFrames = 600) => Driver.StepUntil(() => Player.moveType == MoveType.CanMove, maxFrames);
}
