namespace Slidefire.Engine;

/// <summary>
/// Anything the host draws in the world. A disabled renderer (or one on an inactive object) is
/// not drawn. Materials: see <see cref="Material"/> for shared versus per-renderer copies.
/// </summary>
public abstract class Renderer : Component
{
    private Material[] shared = Array.Empty<Material>();

    // This renderer's own copies, one per slot, made the first time a slot is read through
    // Material(s) and refreshed in place afterwards: a fighter reset to its original material on
    // every hit keeps the same copies instead of making new ones.
    private Material?[] copies = Array.Empty<Material?>();
    private Material?[] copiedFrom = Array.Empty<Material?>();

    /// <summary>The first material slot as assigned (possibly shared with other renderers).</summary>
    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (value is null) { shared = Array.Empty<Material>(); return; }
            if (shared.Length == 0) shared = new Material[1];
            shared[0] = value;
        }
    }

    /// <summary>Every material slot as assigned. Setting copies the array.</summary>
    public Material[] SharedMaterials
    {
        get => shared;
        set => shared = value is null ? Array.Empty<Material>() : (Material[])value.Clone();
    }

    /// <summary>
    /// This renderer's own first material. Reading it puts this renderer's own copy ("name
    /// (Instance)") in every slot that holds a material it did not copy, so changes made through it
    /// show on this renderer alone. Setting assigns the material (as <see cref="SharedMaterial"/>);
    /// the next read gives this renderer's copy of it again, refreshed from it without a new copy
    /// when the renderer copied that same material before.
    /// </summary>
    public Material? Material
    {
        get
        {
            EnsureCopies();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Every slot as this renderer's own copy (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            EnsureCopies();
            return shared;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Copies made for this renderer so far (a reset to the original makes none).</summary>
    public int CopiesMade { get; private set; }

    private void EnsureCopies()
    {
        if (copies.Length != shared.Length)
        {
            Array.Resize(ref copies, shared.Length);
            Array.Resize(ref copiedFrom, shared.Length);
        }
        for (int i = 0; i < shared.Length; i++)
        {
            var m = shared[i];
            if (m is null || ReferenceEquals(m, copies[i])) continue;
            var own = copies[i];
            if (own is null)
            {
                own = new Material(m) { Name = m.Name + " (Instance)" };
                copies[i] = own;
                CopiesMade++;
            }
            else
            {
                own.CopyFrom(m);
                if (!ReferenceEquals(copiedFrom[i], m)) own.Name = m.Name + " (Instance)";
            }
            copiedFrom[i] = m;
            shared[i] = own;
        }
    }

    /// <summary>Order among see-through things and texts; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The world box around what this renderer draws; a point at the object for kinds without a shape of their own.</summary>
    public virtual Bounds WorldBounds => Bounds.At(Transform.Position);

    /// <summary>Drawn this frame: enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}
