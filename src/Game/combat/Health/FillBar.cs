using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Shows a bar fill's "_FillAmount" as its length: the strip is cut from the right, its left end
/// stays put. Read once a frame, so tweens of the amount show as they run.
/// </summary>
public class FillBar : Behaviour, IRenewable
{
    public Renderer? fill;
    public float width = 1f;

    private Vector3 fullScale = Vector3.One;
    private float shown = -1f;

    protected override void OnCreate()
    {
        fill ??= Get<Renderer>();
        fullScale = Transform.LocalScale;
        width = fullScale.X;
    }

    // Its strip's place and length are put back with the bar's pose; the next frame shows the amount anew.
    public void Renew() => shown = -1f;

    protected override void OnLateFrame()
    {
        var material = fill?.SharedMaterial;
        if (material is null) return;
        float amount = Math.Clamp(material.GetFloat(HealthCanvas.FILL_AMOUNT, 1f), 0f, 1f);
        if (amount == shown) return;
        shown = amount;
        Transform.LocalScale = new Vector3(width * MathF.Max(amount, 1e-4f), fullScale.Y, fullScale.Z);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(-width * 0.5f * (1f - amount), p.Y, p.Z);
    }
}
