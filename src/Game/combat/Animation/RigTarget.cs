using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The fire target marker: it follows the current opponent and pops in size whenever the
/// opponent changes, so a player sees at once who is being shot at.
/// </summary>
public class RigTarget : Behaviour
{
    public const float POP_SCALE = 3f;
    public const float POP_TIME = 0.35f;

    public Transform? lastTarget;
    public Vector3 initialScale = Vector3.One;

    // Made with the (pooled) fighter, not when the marker first comes out (its OnCreate waits
    // for that), so even its first pop in play allocates nothing.
    private readonly Action restoreScale;

    public RigTarget() => restoreScale = RestoreScale;

    public void SetCurrentTarget(Transform? target)
    {
        if (lastTarget is not null && ReferenceEquals(lastTarget, target)) return;
        lastTarget = target;
        Pop();
    }

    private void Pop()
    {
        int id = GetHashCode();
        Tweens.Kill(id);
        Transform.LocalScale = initialScale * POP_SCALE;
        Tweens.Scale(Transform, initialScale, POP_TIME)
            .Ease(Ease.OutBack)
            .Id(id)
            .OnKill(restoreScale);
    }

    private void RestoreScale()
    {
        if (!Owner.IsDestroyed) Transform.LocalScale = initialScale;
    }

    protected override void OnDisabled()
    {
        // The next target, even the same one, pops again.
        lastTarget = null;
        Tweens.Kill(GetHashCode());
    }
}
