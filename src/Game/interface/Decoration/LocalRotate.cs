using System.Numerics;
using Slidefire.Engine;

/// <summary>An endless spin about the object's own z axis, one turn every 2 s.</summary>
public class LocalRotate : Behaviour, IRenewable
{
    public const float TURN_TIME = 2f;

    protected override void OnStart() =>
        Tweens.RotateLocal(Transform, new Vector3(0f, 0f, 360f), TURN_TIME, RotateKind.AddLocal)
            .Ease(Ease.Linear)
            .Loops(-1, LoopKind.Restart)
            .Id(this);

    public void Renew() => Tweens.Kill(this);
}
