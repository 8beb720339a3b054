using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Draws the hand's animator state on its picture: a tap (press in, ring out, lift) for "Click",
/// a slide for "Drag", a still press for "Hold"; other states leave the hand at rest.
/// </summary>
public class HandPose : Behaviour
{
    public const float PRESS_DEPTH = 22f;
    public const float PRESS_SCALE = 0.88f;
    public const float DRAG_LENGTH = 140f;

    public Animator? animator;
    public Transform? picture;
    public UiImage? ring;

    private Vector3 restPosition;
    private Vector3 restScale = Vector3.One;

    protected override void OnCreate()
    {
        if (picture is null) return;
        restPosition = picture.LocalPosition;
        restScale = picture.LocalScale;
    }

    protected override void OnFrame()
    {
        if (animator is null || picture is null) return;
        var state = animator.GetCurrentState(0);
        float t = state.NormalizedTime - MathF.Floor(state.NormalizedTime);
        float press = 0f, slide = 0f, ringTime = -1f;
        switch (state.Name)
        {
            case nameof(Hand.HandAnim.Click):
                // Down over the first third, up over the second, rest for the last.
                press = t < 0.33f ? t / 0.33f : t < 0.66f ? 1f - (t - 0.33f) / 0.33f : 0f;
                ringTime = t >= 0.3f ? (t - 0.3f) / 0.7f : -1f;
                break;
            case nameof(Hand.HandAnim.Drag):
                press = 1f;
                slide = t < 0.8f ? t / 0.8f : 1f;
                break;
            case nameof(Hand.HandAnim.Hold):
                press = 1f;
                break;
        }
        picture.LocalPosition = restPosition + new Vector3(slide * DRAG_LENGTH - press * PRESS_DEPTH * 0.4f, -press * PRESS_DEPTH, 0f);
        picture.LocalScale = restScale * (1f - (1f - PRESS_SCALE) * press);
        if (ring is null) return;
        var c = ring.Color;
        if (ringTime < 0f)
        {
            ring.Color = c.WithAlpha(0f);
            return;
        }
        ring.Transform.LocalScale = new Vector3(0.5f + ringTime * 1.1f);
        ring.Color = c.WithAlpha(0.85f * (1f - ringTime));
    }
}
