using Slidefire.Engine;

/// <summary>Keeps a ground plane under the player as the walk goes on.</summary>
public class Ground : Behaviour
{
    public Player? player;

    protected override void OnCreate() => player = Player.Instance;

    protected override void OnPhysicsStep()
    {
        if (!player.IsAlive()) return;
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, p.Y, player!.Transform.Position.Z);
    }
}
