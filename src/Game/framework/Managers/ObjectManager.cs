using Kestrova;
using Slidefire.Engine;

/// <summary>Holder of scene-wide objects: the node bullets fly under.</summary>
public class ObjectManager : Singleton<ObjectManager>
{
    public const string BULLET_PARENT_NAME = "BulletParents";

    /// <summary>The orthographic camera that turns screen positions into world positions (touch input, the money display).</summary>
    public Camera? OrthoCamera;

    /// <summary>A designer's curve for scene-wide motion; the shape of an ease stands in for a keyed curve.</summary>
    public Ease animation = Ease.Linear;

    private Transform? bulletParent;

    public Transform? BulletParent => bulletParent;

    protected override void OnCreate()
    {
        var holder = new SceneObject(BULLET_PARENT_NAME);
        // Bullets are triggers; a kinematic body above them keeps the physics from moving them.
        holder.Add<PhysicsBody>().IsKinematic = true;
        bulletParent = holder.Transform;
    }

    protected override void OnStart()
    {
        if (bulletParent is not null) PoolManager.ReserveRoom(bulletParent, PoolType.PlayerBullet, PoolType.EnemyBullet);
    }
}
