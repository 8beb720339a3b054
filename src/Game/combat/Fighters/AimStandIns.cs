using System.Numerics;
using Kestrova;
using Slidefire.Engine;

// Stand-ins for the aim rig and the animation driver, kept to what the fight calls, until the
// fighters' bodies bring the real ones. Delete this file when they land.

/// <summary>What a fighter's animator layers are asked to play.</summary>
public enum AnimationType
{
    Idle = 0,
    Runnning = 1,
    Aim = 2,
    Hit = 3,
    Attack = 4,
}

/// <summary>The fire target marker: the point bullets are aimed at.</summary>
public class RigTarget : Behaviour
{
    public Transform? lastTarget;
    public Vector3 initialScale = Vector3.One;

    public void SetCurrentTarget(Transform target)
    {
        if (ReferenceEquals(lastTarget, target)) return;
        lastTarget = target;
    }

    protected override void OnDisabled() => lastTarget = null;
}

/// <summary>The aim rig: two markers put on the current opponent and a weight that blends the aim pose in.</summary>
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
        rig ??= GetInChildren<AimRig>(includeInactive: true) ?? Owner.Add<AimRig>();
        if (fireTarget is null)
        {
            var marker = new SceneObject("FireTarget");
            fireTarget = marker.Add<RigTarget>();
        }
        lookTarget ??= new SceneObject("LookTarget").Transform;
        // The markers stay where they are put in the world, whatever the fighter does.
        fireTarget.Transform.SetParent(null, keepWorld: true);
        lookTarget.SetParent(null, keepWorld: true);
        rig.Target = fireTarget.Transform;
    }

    public Transform? GetFireTarget() => fireTarget?.Transform;

    public Transform? GetLookTarget() => lookTarget;

    public void SetActiveRig(bool hasController)
    {
        fireTarget?.Owner.SetActive(hasController);
        lookTarget?.Owner.SetActive(hasController);
    }

    public void SetFireRig(int targetWeight)
    {
        if (rig is not null) rig.Weight += (targetWeight - rig.Weight) * rigLerp;
    }

    public void SetCurrentTarget(Transform enemy)
    {
        var p = enemy.Position;
        if (fireTarget is not null)
        {
            fireTarget.SetCurrentTarget(enemy);
            fireTarget.Transform.Position = new Vector3(p.X, aimHeight, p.Z);
        }
        if (lookTarget is not null) lookTarget.Position = new Vector3(p.X, lookHeight, p.Z);
    }

    protected override void OnDestroyed()
    {
        // Detached markers do not go with the fighter by themselves.
        if (fireTarget.IsAlive()) SceneObject.Destroy(fireTarget!.Owner);
        if (lookTarget is not null && lookTarget.Owner.IsAlive()) SceneObject.Destroy(lookTarget.Owner);
    }
}

/// <summary>Drives the two animator layers by their integer parameters.</summary>
public class PlayerAnimatorController : Behaviour
{
    public Animator? animator;
    public AnimationType activeAnimationType;

    public Animator? Animator => animator;

    protected override void OnCreate() => animator ??= GetInChildren<Animator>(includeInactive: true);

    public void SetAnimation(AnimationType type, bool isRandom, float speed, params int[] layerIndexes)
    {
        activeAnimationType = type;
        if (layerIndexes.Length == 0)
        {
            SetLayerAnim(type, 0);
            SetLayerAnim(type, 1);
        }
        else
        {
            for (int i = 0; i < layerIndexes.Length; i++) SetLayerAnim(type, layerIndexes[i]);
        }
        SetAnimatorSpeed(speed);
    }

    public void SetLayerAnim(AnimationType type, int layerIndex)
    {
        if (animator is null) return;
        if (layerIndex == 0) animator.SetInteger("BodyLayer", (int)type);
        else if (layerIndex == 1) animator.SetInteger("FootLayer", (int)type);
    }

    public void RestartCurrentAnimation() => animator?.ReplayAll();

    public void SetAnimatorSpeed(float speed)
    {
        if (animator is not null) animator.Speed = speed;
    }
}
