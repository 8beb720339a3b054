using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// With the colour-safe palette on, every opponent wears a dark diamond over its head, so friend
/// and foe differ in shape as well as in colour. Made with the template; shown or hidden when the
/// choice changes.
/// </summary>
public sealed class FoeMarker : Behaviour
{
    public static readonly Material MarkerMaterial = new("FoeMarker") { Color = new Color(0.08f, 0.08f, 0.1f) };

    private SceneObject? diamond;
    private bool shown;

    /// <summary>Puts a marker on <paramref name="fighter"/>, <paramref name="height"/> above its feet.</summary>
    public static FoeMarker AddTo(SceneObject fighter, float height, int layer)
    {
        var diamond = new SceneObject("FoeMarker", fighter.Transform) { Layer = layer };
        diamond.Transform.LocalPosition = new Vector3(0f, height, 0f);
        diamond.Transform.LocalEulerAngles = new Vector3(45f, 0f, 45f);
        diamond.Transform.LocalScale = new Vector3(0.32f, 0.32f, 0.32f);
        diamond.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = MarkerMaterial, CastsShadows = false });
        diamond.SetActive(false);
        var marker = fighter.Add<FoeMarker>();
        marker.diamond = diamond;
        return marker;
    }

    protected override void OnFrame()
    {
        if (shown == Accessibility.ColourSafe || diamond is null) return;
        shown = Accessibility.ColourSafe;
        diamond.SetActive(shown);
    }
}
