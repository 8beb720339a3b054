using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Confetti over the win panel: coloured scraps that fall and flutter across the screen on real
/// time, each time the confetti is shown. The scraps are made once, on creation.
/// </summary>
public class ConfettiBurst : Behaviour
{
    public const int PIECES = 70;
    public const float FALL_SECONDS = 3.2f;

    private static readonly Color[] palette =
    [
        new(0.98f, 0.33f, 0.35f), new(1f, 0.8f, 0.2f), new(0.3f, 0.78f, 0.45f),
        new(0.25f, 0.6f, 0.98f), new(0.8f, 0.45f, 0.95f), new(1f, 0.55f, 0.2f),
    ];

    private readonly UiRect[] pieces = new UiRect[PIECES];
    private readonly Vector4[] motion = new Vector4[PIECES]; // x start, fall speed, sway, spin speed
    // Its own generator: the scraps must not shift the game's seeded random sequence.
    private readonly Random random = new(16);
    private float age;

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    protected override void OnCreate()
    {
        for (int i = 0; i < PIECES; i++)
        {
            var piece = new SceneObject("Confetti" + i, Transform) { Layer = Owner.Layer };
            var rect = piece.Add<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(18f + Range(0f, 14f), 28f + Range(0f, 14f));
            var image = piece.Add<UiImage>();
            image.Color = palette[i % palette.Length];
            image.RaycastTarget = false;
            pieces[i] = rect;
            motion[i] = new Vector4(Range(-0.5f, 0.5f), Range(380f, 760f), Range(20f, 90f), Range(-360f, 360f));
        }
    }

    protected override void OnEnabled()
    {
        age = 0f;
        Place();
    }

    protected override void OnFrame()
    {
        if (age > FALL_SECONDS) return;
        age += GameTime.UnscaledDelta;
        Place();
    }

    private void Place()
    {
        var area = Owner.Get<UiRect>()?.Size ?? new Vector2(1080f, 1920f);
        for (int i = 0; i < PIECES; i++)
        {
            var m = motion[i];
            // Scraps start above the top edge at staggered heights and fall through the screen.
            float start = 40f + (i % 10) * 70f;
            float y = start - m.Y * age;
            float x = m.X * area.X + MathF.Sin(age * 3f + i) * m.Z;
            var rect = pieces[i];
            rect.AnchoredPosition = new Vector2(x, y);
            rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, m.W * age);
            bool visible = age <= FALL_SECONDS;
            if (rect.Owner.ActiveSelf != visible) rect.Owner.SetActive(visible);
        }
    }
}
