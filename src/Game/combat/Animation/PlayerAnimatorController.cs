using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Drives a fighter's two animation layers: the body (layer 0, "BodyLayer") and the feet
/// (layer 1, "FootLayer"), so it can run with its legs while aiming with its torso.
/// </summary>
public class PlayerAnimatorController : Behaviour
{
    public const string BODY_LAYER = "BodyLayer";
    public const string FOOT_LAYER = "FootLayer";
    public const float LAYER_SYNC_THRESHOLD = 0.001f;
    public const float RANDOM_FRAME_DELAY = 0.3f;

    public Animator? animator;
    public AnimationType activeAnimationType;

    // Made once, so a random start schedules without allocating.
    private Action? randomFrame;

    public Animator? Animator => animator;

    protected override void OnCreate()
    {
        animator ??= Owner.GetInChildren<Animator>(includeInactive: true) ?? Owner.GetInParent<Animator>();
    }

    // Before the first frame the game's boot has made the game manager: subscribe then, not earlier.
    protected override void OnStart()
    {
        // When play starts every fighter stands in a different phase of its idle.
        GameManager.Instance.GameStart += RandomFrame;
    }

    /// <summary>
    /// Shows <paramref name="type"/> on the given layers (both, kept in step, when none are given),
    /// at <paramref name="speed"/>; <paramref name="isRandom"/> jumps to a random frame 0.3 s later.
    /// </summary>
    public void SetAnimation(AnimationType type, bool isRandom = false, float speed = 1f, params ReadOnlySpan<int> layerIndexes)
    {
        activeAnimationType = type;
        if (layerIndexes.Length == 0)
        {
            SetLayerAnim(type, 0);
            SetLayerAnim(type, 1);
            SyncLayers();
        }
        else
        {
            for (int i = 0; i < layerIndexes.Length; i++) SetLayerAnim(type, layerIndexes[i]);
        }
        SetAnimatorSpeed(speed);
        if (isRandom) DelayedCalls.Run(RANDOM_FRAME_DELAY, randomFrame ??= RandomFrame, this);
    }

    public void SetLayerAnim(AnimationType type, int layerIndex)
    {
        if (animator is null) return;
        if (layerIndex == 0) animator.SetInteger(BODY_LAYER, (int)type);
        else if (layerIndex == 1) animator.SetInteger(FOOT_LAYER, (int)type);
    }

    public void RestartCurrentAnimation() => animator?.ReplayAll();

    public void RandomFrame()
    {
        if (animator is null || Owner.IsDestroyed) return;
        animator.Replay(0, GameRandom.Range(0f, 1f));
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (animator is not null) animator.Speed = speed;
    }

    /// <summary>Legs run in step with the torso when both layers show the same state.</summary>
    private void SyncLayers()
    {
        if (animator is null || animator.LayerCount < 2) return;
        var s0 = animator.GetCurrentState(0);
        var s1 = animator.GetCurrentState(1);
        if (s0.NormalizedTime.SafeEquals(s1.NormalizedTime, LAYER_SYNC_THRESHOLD)) return;
        if (s0.Name == s1.Name) animator.Play(s1.Name, 1, s0.NormalizedTime);
    }
}
