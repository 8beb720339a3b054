using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// How a template's builder leaves a new copy: every node's name, place, activity and layer, and
/// every component's switch and material. One per template, taken from its first new copy, so a
/// copy that served a scene can be checked and put back as a new one before the next scene uses
/// it. A template is renewable only when every behaviour of it can renew its own running values
/// (<see cref="IRenewable"/>) and no renderer holds more material copies of its own than the
/// template made (their values are the behaviour's to renew).
/// </summary>
public sealed class CopyPose
{
    private readonly string[] names;
    private readonly int[] childCounts;
    private readonly Vector3[] positions;
    private readonly Quaternion[] rotations;
    private readonly Vector3[] scales;
    private readonly bool[] active;
    private readonly int[] layers;
    private readonly string[] tags;
    private readonly bool[] hidden;
    private readonly int[] firstPart;
    private readonly int[] partCounts;
    private readonly Type[] partTypes;
    private readonly bool[] partEnabled;
    private readonly Material?[] materials;
    private readonly bool[] switches;
    private readonly int[] copiesMade;
    private readonly string?[] texts;
    private readonly Color[] colors;
    private readonly bool[] ownMaterial;
    private readonly Vector3[] offsets;
    private readonly float[] weights;

    private CopyPose(SceneObject copy)
    {
        int nodes = 0, parts = 0;
        Count(copy.Transform, ref nodes, ref parts);
        names = new string[nodes];
        childCounts = new int[nodes];
        positions = new Vector3[nodes];
        rotations = new Quaternion[nodes];
        scales = new Vector3[nodes];
        active = new bool[nodes];
        layers = new int[nodes];
        tags = new string[nodes];
        hidden = new bool[nodes];
        firstPart = new int[nodes];
        partCounts = new int[nodes];
        partTypes = new Type[parts];
        partEnabled = new bool[parts];
        materials = new Material?[parts];
        switches = new bool[parts];
        copiesMade = new int[parts];
        texts = new string?[parts];
        colors = new Color[parts];
        ownMaterial = new bool[parts];
        offsets = new Vector3[parts];
        weights = new float[parts];
        int node = 0, part = 0;
        bool renewable = true;
        Take(copy.Transform, ref node, ref part, ref renewable);
        Renewable = renewable;
    }

    /// <summary>True when copies of the template can be put back as new.</summary>
    public bool Renewable { get; private set; }

    /// <summary>The pose of <paramref name="copy"/>, a copy just made by its template (placed, not yet used).</summary>
    public static CopyPose Of(SceneObject copy) => new(copy);

    /// <summary>
    /// Puts an inactive <paramref name="copy"/> of the template back as the builder made it, its
    /// behaviours' running values renewed and their starts forgotten; false, and nothing changed,
    /// when its tree no longer has the template's shape (a child or a behaviour added in play).
    /// Components play added that are plain data (no behaviour), such as a grid address, stay.
    /// </summary>
    public bool TryRenew(SceneObject copy)
    {
        if (!Renewable || copy.ActiveSelf) return false;
        int node = 0;
        if (!Fits(copy.Transform, ref node) || node != names.Length) return false;
        node = 0;
        Restore(copy.Transform, ref node);
        return true;
    }

    /// <summary>
    /// Learns from another new copy what differs between copies from the start: a renderer given
    /// a material of its own by the builder keeps it when renewed. A builder that makes copies of
    /// different shapes makes the template not renewable.
    /// </summary>
    public void Learn(SceneObject fresh)
    {
        if (!Renewable) return;
        int node = 0;
        if (!Fits(fresh.Transform, ref node) || node != names.Length)
        {
            Renewable = false;
            return;
        }
        node = 0;
        LearnMaterials(fresh.Transform, ref node);
    }

    private void LearnMaterials(Transform t, ref int node)
    {
        int n = node++;
        var components = t.Owner.Components;
        for (int k = 0; k < partCounts[n]; k++)
        {
            int part = firstPart[n] + k;
            if (components[k] is Renderer r && !ReferenceEquals(r.SharedMaterial, materials[part])) ownMaterial[part] = true;
        }
        for (int i = 0; i < t.ChildCount; i++) LearnMaterials(t.GetChild(i), ref node);
    }

    private static void Count(Transform t, ref int nodes, ref int parts)
    {
        nodes++;
        parts += t.Owner.Components.Count;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref nodes, ref parts);
    }

    private void Take(Transform t, ref int node, ref int part, ref bool renewable)
    {
        int n = node++;
        var owner = t.Owner;
        names[n] = owner.Name;
        childCounts[n] = t.ChildCount;
        positions[n] = t.LocalPosition;
        rotations[n] = t.LocalRotation;
        scales[n] = t.LocalScale;
        active[n] = owner.ActiveSelf;
        layers[n] = owner.Layer;
        tags[n] = owner.Tag;
        hidden[n] = owner.Hidden;
        firstPart[n] = part;
        var components = owner.Components;
        partCounts[n] = components.Count;
        for (int k = 0; k < components.Count; k++, part++)
        {
            var c = components[k];
            partTypes[part] = c.GetType();
            partEnabled[part] = c.Enabled;
            // A follow constraint's few values are the pose's to put back.
            if (c is Behaviour && c is not IRenewable && c is not FollowConstraint) renewable = false;
            if (c is FollowConstraint follow)
            {
                if (follow.Source is not null) renewable = false;
                offsets[part] = follow.Offset;
                weights[part] = follow.Weight;
                switches[part] = follow.Active;
            }
            if (c is Renderer r)
            {
                if (r.SharedMaterials.Length > 1) renewable = false;
                materials[part] = r.SharedMaterial;
                copiesMade[part] = r.CopiesMade;
            }
            if (c is Text3D text)
            {
                texts[part] = text.Text;
                colors[part] = text.Color;
            }
            if (c is Collider col) switches[part] = col.IsTrigger;
        }
        for (int i = 0; i < t.ChildCount; i++) Take(t.GetChild(i), ref node, ref part, ref renewable);
    }

    private bool Fits(Transform t, ref int node)
    {
        if (node >= names.Length) return false;
        int n = node++;
        if (t.ChildCount != childCounts[n]) return false;
        var components = t.Owner.Components;
        if (components.Count < partCounts[n]) return false;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (k >= partCounts[n])
            {
                if (c is Behaviour) return false;
                continue;
            }
            if (c.GetType() != partTypes[firstPart[n] + k]) return false;
            if (c is Renderer r && r.CopiesMade != copiesMade[firstPart[n] + k]) return false;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Fits(t.GetChild(i), ref node)) return false;
        }
        return true;
    }

    private void Restore(Transform t, ref int node)
    {
        int n = node++;
        var owner = t.Owner;
        owner.Name = names[n];
        t.LocalPosition = positions[n];
        t.LocalRotation = rotations[n];
        t.LocalScale = scales[n];
        if (n > 0) owner.SetActive(active[n]);
        owner.Layer = layers[n];
        owner.Tag = tags[n];
        owner.Hidden = hidden[n];
        var components = owner.Components;
        for (int k = 0; k < partCounts[n]; k++)
        {
            var c = components[k];
            int part = firstPart[n] + k;
            if (c.Enabled != partEnabled[part]) c.Enabled = partEnabled[part];
            // A renderer's own copy stays its own; only a shared one is put back.
            if (c is Renderer r && copiesMade[part] == 0 && !ownMaterial[part]) r.SharedMaterial = materials[part];
            if (c is Text3D text)
            {
                if (!ReferenceEquals(text.Text, texts[part])) text.Text = texts[part] ?? "";
                text.Color = colors[part];
            }
            if (c is Collider col && col.IsTrigger != switches[part]) col.IsTrigger = switches[part];
            if (c is FollowConstraint follow)
            {
                follow.Source = null;
                follow.Offset = offsets[part];
                follow.Weight = weights[part];
                follow.Active = switches[part];
            }
            // Nothing started in the last scene runs on into the next.
            c.CancelStartedWork();
            if (c is IRenewable renewable) renewable.Renew();
            if (c is Behaviour behaviour) behaviour.ForgetStart();
        }
        for (int i = 0; i < t.ChildCount; i++) Restore(t.GetChild(i), ref node);
    }
}
