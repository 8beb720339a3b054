using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A short text that rises where something was gained or lost ("+1", "-2.5"): it pops in, floats
/// two units up, fades, and goes back to its pool after three seconds. Pooled; it always reads
/// the right way round from the camera.
/// </summary>
public class GhostText : Behaviour, IPooledObject, IRenewable
{
    public const float LIFETIME = 3f;
    public const int SORTING_ORDER = 3001;
    public const float POP_TIME = 0.3f;
    public const float RISE = 2f;
    public const float RISE_TIME = 1f;
    public const float RISE_DELAY = 0.05f;
    public const float FADE_TIME = 0.3f;
    public const float FADE_DELAY = 0.5f;

    public CameraMovement? cameraMovement;
    private Text3D? gtText;
    private Action returnToPool = null!;
    private Vector3 restingScale = Vector3.One;
    private bool scaleKnown;

    private static readonly List<GhostText> shown = new();

    public PoolType PoolType => PoolType.GhostText;

    /// <summary>The texts rising now (others keep clear of them).</summary>
    public static IReadOnlyList<GhostText> Shown => shown;

    public Text3D? Text => gtText;

    protected override void OnEnabled() => shown.Add(this);

    protected override void OnDisabled() => shown.Remove(this);

    protected override void OnDestroyed() => shown.Remove(this);

    protected override void OnCreate()
    {
        gtText ??= GetInChildren<Text3D>(includeInactive: true);
        returnToPool = ReturnPool;
    }

    public void Initialize(Vector3 spawnPoint, string message, Color color)
    {
        if (gtText is not null)
        {
            Tweens.KillTweensOf(gtText);
            gtText.Color = color;
            // A pooled text shown again with the same words keeps its laid-out runs.
            if (gtText.Text != message) gtText.Text = message;
        }
        Tweens.KillTweensOf(Transform);
        if (!scaleKnown)
        {
            restingScale = Transform.LocalScale;
            scaleKnown = true;
        }
        Transform.LocalScale = restingScale * 0.5f;
        Tweens.Scale(Transform, restingScale, POP_TIME).Ease(Ease.OutSine);

        Transform.SetPositionAndRotation(spawnPoint.AddYNoRef(1f), Quaternion.Identity);
        Tweens.Move(Transform, Transform.Up * RISE, RISE_TIME).Relative().Delay(RISE_DELAY).Ease(Ease.OutSine).Phase(LoopPhase.Physics);
        if (gtText is not null) Tweens.Fade(gtText, 0f, FADE_TIME).Delay(FADE_DELAY);
        DelayedCalls.Run(LIFETIME, returnToPool, this);
        FaceCamera();
    }

    protected override void OnFrame() => FaceCamera();

    // A world text reads the right way round from behind its forward axis, so it turns its back to the camera.
    private void FaceCamera()
    {
        cameraMovement ??= CameraMovement.Instance;
        if (cameraMovement is null) return;
        var p = Transform.Position;
        var away = p + (p - cameraMovement.Transform.Position);
        if (Vector3.DistanceSquared(away, p) > 1e-8f) Transform.LookAt(away);
    }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType);

    public void OnObjectInstantiate()
    {
        gtText ??= GetInChildren<Text3D>(includeInactive: true);
        if (gtText is not null) gtText.SortingOrder = SORTING_ORDER;
        cameraMovement = CameraMovement.Instance;
    }

    public void OnObjectGetFromPool()
    {
    }

    // Kept for the next scene: its camera is that scene's, its resting size learnt again on its first show.
    public void Renew()
    {
        cameraMovement = null;
        scaleKnown = false;
        restingScale = Vector3.One;
    }

    public void OnObjectReturnToPool()
    {
        Tweens.KillTweensOf(Transform);
        if (scaleKnown) Transform.LocalScale = restingScale;
        if (gtText is not null)
        {
            Tweens.KillTweensOf(gtText);
            gtText.Alpha = 1f;
        }
    }
}
