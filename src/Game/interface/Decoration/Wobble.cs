using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Liquid slosh: the object's motion feeds two material values ("_WobbleX", "_WobbleZ") that tilt
/// the liquid's surface and swing back to rest.
/// </summary>
public class Wobble : Behaviour, IRenewable
{
    public const string WOBBLE_X = "_WobbleX";
    public const string WOBBLE_Z = "_WobbleZ";

    public float MaxWobble = 0.03f;
    public float WobbleSpeed = 1f;
    public float Recovery = 1f;
    public Transform? movableObject;

    private Renderer? rend;
    private Vector3 lastPos;
    private Vector3 lastRot;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float wobbleAmountX;
    private float wobbleAmountZ;
    private float wobbleAmountToAddX;
    private float wobbleAmountToAddZ;
    private float pulse;
    private float time = 0.5f;

    public float WobbleAmountX => wobbleAmountX;
    public float WobbleAmountZ => wobbleAmountZ;

    protected override void OnStart()
    {
        rend = Owner.Get<Renderer>();
        movableObject ??= Transform;
        lastPos = movableObject.Position;
        lastRot = movableObject.EulerAngles;
    }

    protected override void OnFrame()
    {
        float dt = GameTime.FrameDelta;
        // A paused frame has no motion to read, and dividing by its zero step would poison the
        // values for good.
        if (!(dt > 0f) || movableObject is null) return;

        time += dt;
        wobbleAmountToAddX = Lerp(wobbleAmountToAddX, 0f, dt * Recovery);
        wobbleAmountToAddZ = Lerp(wobbleAmountToAddZ, 0f, dt * Recovery);

        pulse = 2f * MathF.PI * WobbleSpeed;
        float wave = MathF.Sin(pulse * time);
        wobbleAmountX = wobbleAmountToAddX * wave;
        wobbleAmountZ = wobbleAmountToAddZ * wave;

        var material = rend?.Material;
        material?.SetFloat(WOBBLE_X, wobbleAmountX);
        material?.SetFloat(WOBBLE_Z, wobbleAmountZ);

        var position = movableObject.Position;
        var euler = movableObject.EulerAngles;
        velocity = (lastPos - position) / dt;
        angularVelocity = euler - lastRot;

        wobbleAmountToAddX += Math.Clamp((velocity.X + angularVelocity.Z * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);
        wobbleAmountToAddZ += Math.Clamp((velocity.Z + angularVelocity.X * 0.2f) * MaxWobble, -MaxWobble, MaxWobble);

        lastPos = position;
        lastRot = euler;
    }

    public void Renew()
    {
        lastPos = lastRot = velocity = angularVelocity = Vector3.Zero;
        wobbleAmountX = wobbleAmountZ = wobbleAmountToAddX = wobbleAmountToAddZ = pulse = 0f;
        time = 0.5f;
        var material = Owner.Get<Renderer>()?.Material;
        material?.SetFloat(WOBBLE_X, 0f);
        material?.SetFloat(WOBBLE_Z, 0f);
    }

    // Clamped like the engine it was tuned on: a long frame settles at rest instead of overshooting it.
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
