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
    private struct NodePose
    {
        public string Name;
        public string Tag;
        public int Children;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool Active;
        public bool Hidden;
        public int Layer;
        public int FirstPart;
        public int Parts;
    }

    private struct PartPose
    {
        public Type Type;
        public bool Enabled;
        // A collider's trigger flag, a follow constraint's activity.
        public bool Switch;
        public Material? Material;
        // Given its own material by the builder (or by its creation): it keeps it.
        public bool OwnMaterial;
        public int CopiesMade;
        public string? Text;
        public Color Color;
        public Vector3 Offset;
        public float Weight;
    }

    private readonly NodePose[] nodes;
    private readonly PartPose[] parts;

    private CopyPose(SceneObject copy)
    {
        int nodeCount = 0, partCount = 0;
        Count(copy.Transform, ref nodeCount, ref partCount);
        nodes = new NodePose[nodeCount];
        parts = new PartPose[partCount];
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
    /// behaviours' running values renewed, their work ended and their starts forgotten; false, and
    /// nothing changed, when its tree no longer has the template's shape (a child or a behaviour
    /// added in play). Components play added that are plain data (no behaviour), such as a grid
    /// address, stay.
    /// </summary>
    public bool TryRenew(SceneObject copy)
    {
        if (!Renewable || copy.ActiveSelf || !FitsWhole(copy)) return false;
        int node = 0;
        Restore(copy.Transform, ref node);
        return true;
    }

    /// <summary>Lets every part of a kept copy that joined its old scene join the one taking it over.</summary>
    public static void Rejoin(SceneObject copy) => Rejoin(copy.Transform);

    private static void Rejoin(Transform t)
    {
        var components = t.Owner.Components;
        for (int k = 0; k < components.Count; k++)
        {
            if (components[k] is IRejoining rejoining) rejoining.Rejoin();
        }
        for (int i = 0; i < t.ChildCount; i++) Rejoin(t.GetChild(i));
    }

    /// <summary>
    /// Learns from another new copy what differs between copies from the start: a renderer given
    /// a material of its own by the builder keeps it when renewed. A builder that makes copies of
    /// different shapes makes the template not renewable.
    /// </summary>
    public void Learn(SceneObject fresh)
    {
        if (!Renewable) return;
        if (!FitsWhole(fresh))
        {
            Renewable = false;
            return;
        }
        int node = 0;
        LearnMaterials(fresh.Transform, ref node);
    }

    private bool FitsWhole(SceneObject copy)
    {
        int node = 0;
        return Fits(copy.Transform, ref node) && node == nodes.Length;
    }

    private void LearnMaterials(Transform t, ref int node)
    {
        ref var n = ref nodes[node++];
        var components = t.Owner.Components;
        for (int k = 0; k < n.Parts; k++)
        {
            ref var p = ref parts[n.FirstPart + k];
            if (components[k] is Renderer r && !ReferenceEquals(r.SharedMaterial, p.Material)) p.OwnMaterial = true;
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
        var owner = t.Owner;
        var components = owner.Components;
        nodes[node++] = new NodePose
        {
            Name = owner.Name,
            Tag = owner.Tag,
            Children = t.ChildCount,
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
            Active = owner.ActiveSelf,
            Hidden = owner.Hidden,
            Layer = owner.Layer,
            FirstPart = part,
            Parts = components.Count,
        };
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            ref var p = ref parts[part++];
            p.Type = c.GetType();
            p.Enabled = c.Enabled;
            // A follow constraint's few values are the pose's to put back.
            if (c is Behaviour && c is not IRenewable && c is not FollowConstraint) renewable = false;
            switch (c)
            {
                case FollowConstraint follow:
                    if (follow.Source is not null) renewable = false;
                    p.Offset = follow.Offset;
                    p.Weight = follow.Weight;
                    p.Switch = follow.Active;
                    break;
                case Collider collider:
                    p.Switch = collider.IsTrigger;
                    break;
            }
            if (c is Renderer r)
            {
                if (r.SharedMaterials.Length > 1) renewable = false;
                p.Material = r.SharedMaterial;
                p.CopiesMade = r.CopiesMade;
                p.OwnMaterial = r.CopiesMade > 0;
            }
            if (c is Text3D text)
            {
                p.Text = text.Text;
                p.Color = text.Color;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Take(t.GetChild(i), ref node, ref part, ref renewable);
    }

    private bool Fits(Transform t, ref int node)
    {
        if (node >= nodes.Length) return false;
        ref var n = ref nodes[node++];
        if (t.ChildCount != n.Children) return false;
        var components = t.Owner.Components;
        if (components.Count < n.Parts) return false;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (k >= n.Parts)
            {
                if (c is Behaviour) return false;
                continue;
            }
            ref var p = ref parts[n.FirstPart + k];
            if (c.GetType() != p.Type) return false;
            if (c is Renderer r && r.CopiesMade != p.CopiesMade) return false;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Fits(t.GetChild(i), ref node)) return false;
        }
        return true;
    }

    private void Restore(Transform t, ref int node)
    {
        bool root = node == 0;
        ref var n = ref nodes[node++];
        var owner = t.Owner;
        owner.Name = n.Name;
        t.LocalPosition = n.Position;
        t.LocalRotation = n.Rotation;
        t.LocalScale = n.Scale;
        if (!root) owner.SetActive(n.Active);
        owner.Layer = n.Layer;
        owner.Tag = n.Tag;
        owner.Hidden = n.Hidden;
        var components = owner.Components;
        for (int k = 0; k < n.Parts; k++)
        {
            var c = components[k];
            ref var p = ref parts[n.FirstPart + k];
            if (c.Enabled != p.Enabled) c.Enabled = p.Enabled;
            if (c is Renderer r && !p.OwnMaterial) r.SharedMaterial = p.Material;
            switch (c)
            {
                case Text3D text:
                    if (!ReferenceEquals(text.Text, p.Text)) text.Text = p.Text ?? "";
                    text.Color = p.Color;
                    break;
                case Collider collider:
                    if (collider.IsTrigger != p.Switch) collider.IsTrigger = p.Switch;
                    break;
                case FollowConstraint follow:
                    follow.Source = null;
                    follow.Offset = p.Offset;
                    follow.Weight = p.Weight;
                    follow.Active = p.Switch;
                    break;
            }
            // Nothing started in the last scene runs on into the next.
            c.CancelStartedWork();
            if (c is IRenewable renewable) renewable.Renew();
            if (c is Behaviour behaviour) behaviour.ForgetStart();
        }
        for (int i = 0; i < t.ChildCount; i++) Restore(t.GetChild(i), ref node);
    }
}
