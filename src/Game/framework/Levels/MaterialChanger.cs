using Kestrova;
using Slidefire.Engine;

/// <summary>Paints a grid cube with the even or odd way material, which makes the floor a checkerboard.</summary>
public class MaterialChanger : Behaviour, IRenewable
{
    public MaterialManager? materialManager;
    public MeshRenderer? meshRenderer;

    protected override void OnStart() => Apply();

    // The colours come from the manager of the scene it serves next.
    public void Renew() => materialManager = null;

    /// <summary>Even when the cell's row and column are both even or both odd.</summary>
    public void Apply()
    {
        var cell = Owner.Get<GridCell>();
        if (cell is null) return;
        materialManager ??= ActionManager.MaterialManager?.Invoke();
        meshRenderer ??= Owner.Get<MeshRenderer>();
        if (materialManager is null || meshRenderer is null) return;
        bool isEven = ((cell.Coordinate.x + cell.Coordinate.y) & 1) == 0;
        meshRenderer.SharedMaterial = materialManager.GetWayMaterial(isEven);
    }
}
