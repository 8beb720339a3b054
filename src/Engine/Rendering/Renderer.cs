namespace Slidefire.Engine;

/// <summary>
/// Anything the host draws in the world. A disabled renderer (or one on an inactive object) is
/// not drawn. Materials: see <see cref="Material"/> for shared versus per-renderer copies.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] shared = Array.Empty<Material>();
    private bool ownsCopies;

    /// <summary>The first material slot as assigned (possibly shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (value is null) { shared = Array.Empty<Material>(); ownsCopies = false; return; }
            if (shared.Length == 0) shared = new Material[1];
            shared[0] = value;
            ownsCopies = false;
        }
    }

    /// <summary>Every material slot as assigned. Setting copies the array.</summary>
    public Material[] SharedMaterials
    {
        get => shared;
        set
        {
            shared = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
            ownsCopies = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: the first read replaces every shared slot with a copy
    /// ("name (Instance)"), so changes made through it show on this renderer alone. Setting it
    /// puts the given material in the first slot as this renderer's own.
    /// </summary>
    public Material? Material
    {
        get
        {
            EnsureCopies();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsCopies = true;
        }
    }

    /// <summary>Every slot as this renderer's own copy (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            EnsureCopies();
            return shared;
        }
        set
        {
            SharedMaterials = value;
            ownsCopies = true;
        }
    }

    private void EnsureCopies()
    {
        if (ownsCopies) return;
        ownsCopies = true;
        if (shared.Length == 0) return;
        var copies = new Material[shared.Length];
        for (int i = 0; i < shared.Length; i++)
        {
            copies[i] = new Material(shared[i]) { Name = shared[i].Name + " (Instance)" };
        }
        shared = copies;
    }

    /// <summary>Order among see-through things and texts; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The world box around what this renderer draws; a point at the object for kinds without a shape of their own.</summary>
    public virtual Bounds WorldBounds => Bounds.At(Transform.Position);

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
