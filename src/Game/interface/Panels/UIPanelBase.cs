using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// A panel that pops in: shown with its dimming background, it grows from nothing to its own
/// scale with a small overshoot, on real time, so it animates while the game stands paused.
/// </summary>
public class UIPanelBase : Behaviour
{
    public const float POP_DURATION = 0.3f;

    public SceneObject? dimeBG;
    public SceneObject? panelGO;
    public Vector3 defaultPanelScale = Vector3.One;

    protected override void OnCreate()
    {
        if (panelGO is null) return;
        // Sized for the device first, so the scale remembered is the device's own.
        panelGO.Get<ObjectSizeSetter>()?.SetSize();
        defaultPanelScale = panelGO.Transform.LocalScale;
    }

    public virtual void ActivatePanel(bool active, Action? onComplete = null)
    {
        dimeBG?.SetActive(active);
        if (panelGO is null)
        {
            onComplete?.Invoke();
            return;
        }
        panelGO.SetActive(active);
        Tweens.Kill(panelGO.Id);
        if (!active)
        {
            onComplete?.Invoke();
            return;
        }
        panelGO.Transform.LocalScale = Vector3.Zero;
        var pop = Tweens.Scale(panelGO.Transform, defaultPanelScale, POP_DURATION).Ease(Ease.OutBack).Unscaled().Id(panelGO.Id);
        if (onComplete is not null) pop.OnComplete(onComplete);
    }
}

/// <summary>A pop-in panel that pops in by itself each time its object is shown.</summary>
public class PopInPanel : UIPanelBase
{
    protected override void OnEnabled()
    {
        if (panelGO is not null && !panelGO.ActiveSelf) return;
        ActivatePanel(true);
    }
}
