using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>Gives an interface element or a world object its place and scale for the screen's device class.</summary>
public class ObjectSizeSetter : Behaviour
{
    public SizeSetterType sizeSetterType;
    public Vector3 lowPhonePos, highPhonePos, iPadPos;
    public Vector3 lowPhoneScale = Vector3.One, highPhoneScale = Vector3.One, iPadScale = Vector3.One;
    public SystemControlManager? systemControlManager;
    public bool setOnStart = true;

    protected override void OnStart()
    {
        systemControlManager = KestrovaManagers.Instance.SystemControlManager;
        if (setOnStart) SetSize();
    }

    public void SetSize()
    {
        // A panel sizes itself on creation, before this component's first frame.
        systemControlManager ??= KestrovaManagers.Instance.SystemControlManager;
        if (sizeSetterType == SizeSetterType.World) SetWorldSize();
        else SetUISize();
    }

    public void SetUISize()
    {
        var (pos, scale) = Current();
        var rect = Owner.Get<UiRect>();
        if (rect is null)
        {
            Log.ErrorMessage(Owner.Name + " has no interface rectangle to size", Colors.red);
            return;
        }
        rect.AnchoredPosition3D = pos;
        rect.LocalScale = scale;
    }

    public void SetWorldSize()
    {
        var (pos, scale) = Current();
        Transform.Position = pos;
        Transform.LocalScale = scale;
    }

    private (Vector3 Pos, Vector3 Scale) Current()
    {
        var system = systemControlManager;
        if (system is null)
        {
            // Without the asset the phone layout the scene was drawn for is the safe guess.
            return (lowPhonePos, lowPhoneScale);
        }
        if (system.IsIpad) return (iPadPos, iPadScale);
        return system.AboveIphone8 ? (highPhonePos, highPhoneScale) : (lowPhonePos, lowPhoneScale);
    }
}
