using Slidefire.Engine;

/// <summary>
/// A fighter's aim: the rig's weight blends the torso towards the look target, and the fire
/// target is where its bullets go. Both markers stand at the opponent's x and z at fixed heights,
/// so an opponent on a raised cube is still aimed at chest height.
/// </summary>
public class RigController : Behaviour
{
    public AimRig? rig;
    public RigTarget? fireTarget;
    public Transform? lookTarget;
    public float aimHeight = 1f;
    public float lookHeight = 1f;
    public float rigLerp = 0.1f;

    protected override void OnCreate()
    {
        rig = Owner.GetInChildren<AimRig>(includeInactive: true);
        // The markers are put in world space by the aim, not carried about by the fighter's turns.
        fireTarget?.Transform.SetParent(null, keepWorld: true);
        lookTarget?.SetParent(null, keepWorld: true);
        if (rig is not null && lookTarget is not null) rig.Target = lookTarget;
    }

    public Transform? GetFireTarget() => fireTarget?.Transform;

    public Transform? GetLookTarget() => lookTarget;

    public void SetActiveRig(bool hasController)
    {
        fireTarget?.Owner.SetActive(hasController);
        lookTarget?.Owner.SetActive(hasController);
    }

    /// <summary>Eases the aim pose in (1) or out (0) by a share of what is left; called every physics step.</summary>
    public void SetFireRig(int targetWeight)
    {
        if (rig is null) return;
        rig.Weight = rig.Weight + (targetWeight - rig.Weight) * rigLerp;
    }

    public void SetCurrentTarget(Transform? enemy)
    {
        if (enemy is null || enemy.Owner.IsDestroyed) return;
        var at = enemy.Position;
        if (fireTarget is not null)
        {
            fireTarget.SetCurrentTarget(enemy);
            fireTarget.Transform.Position = new System.Numerics.Vector3(at.X, aimHeight, at.Z);
        }
        if (lookTarget is not null) lookTarget.Position = new System.Numerics.Vector3(at.X, lookHeight, at.Z);
    }

    protected override void OnDestroyed()
    {
        // Detached markers would outlive their fighter.
        if (fireTarget.IsAlive()) SceneObject.Destroy(fireTarget!.Owner);
        if (lookTarget is not null && !lookTarget.Owner.IsDestroyed) SceneObject.Destroy(lookTarget.Owner);
    }
}
