using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// A level's floating label ("Area-7"), taken from the pool with the level. It sits next to the
/// road, often just behind a fight: while a rising damage or coin text crosses it on the screen
/// it fades nearly out of the way, and comes back once the text has passed.
/// </summary>
public class AreaText : Behaviour, IPooledObject, IRenewable
{
    /// <summary>How much of the label shows while a rising text covers it.</summary>
    public const float COVERED_ALPHA = 0.15f;

    /// <summary>Seconds (real time) the label takes to fade out of the way or back.</summary>
    public const float FADE_SECONDS = 0.1f;

    public Text3D? areaText;

    public void SetText(string text)
    {
        areaText ??= Owner.GetInChildren<Text3D>(includeInactive: true);
        if (areaText is not null) areaText.Text = text;
    }

    protected override void OnLateFrame()
    {
        if (areaText is null) return;
        float target = CoveredByRisingText() ? COVERED_ALPHA : 1f;
        float step = FADE_SECONDS > 0f ? GameTime.UnscaledDelta / FADE_SECONDS : 1f;
        float alpha = areaText.Alpha;
        alpha = alpha < target ? MathF.Min(target, alpha + step) : MathF.Max(target, alpha - step);
        if (alpha != areaText.Alpha) areaText.Alpha = alpha;
    }

    private bool CoveredByRisingText()
    {
        var camera = Camera.Main;
        if (camera is null || areaText is null || !TextScreenBox.TryGet(camera, areaText, out var label)) return false;
        var rising = GhostText.Shown;
        for (int i = 0; i < rising.Count; i++)
        {
            var text = rising[i].Text;
            if (text is not null && text.Alpha > 0.05f && TextScreenBox.TryGet(camera, text, out var box) && TextScreenBox.Overlap(label, box)) return true;
        }
        return false;
    }

    // Its words and fade are its text's, put back with its pose.
    public void Renew() { }

    public void OnObjectInstantiate() { }

    public void OnObjectGetFromPool()
    {
        areaText = Owner.GetInChildren<Text3D>(includeInactive: true);
        if (areaText is not null) areaText.Alpha = 1f;
    }

    public void OnObjectReturnToPool() { }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType.AreaText);
}
