using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The shapes the host can draw, all centred on the object's position and scaled by its
/// transform: a unit cube; a sphere of diameter 1; a capsule and a cylinder of diameter 1 and
/// height 2 along y; a plane of 10 x 10 in x and z facing up; a quad of 1 x 1 in x and y facing
/// -z (sprites, bars); and a character, a figure of primitive parts about 2 units tall standing
/// on the object's position, posed by the object's <see cref="Animator"/> and <see cref="AimRig"/>.
/// </summary>
public enum MeshKind
{
    Cube = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
    Quad = 5,
    Character = 6,
}

/// <summary>Which kind of fighter a character mesh shows, so the host can colour and size it.</summary>
public enum CharacterKind
{
    None = 0,
    Player = 1,
    Enemy = 2,
    Boss = 3,
    BigBoss = 4,
}

/// <summary>A shape drawn with its materials.</summary>
public class MeshRenderer : Renderer
{
    private static readonly Registry<MeshRenderer> live = new();

    /// <summary>Every enabled mesh renderer on an active object (the host groups them by material).</summary>
    public static Registry<MeshRenderer> All => live;

    public MeshKind Mesh { get; set; }

    /// <summary>For <see cref="MeshKind.Character"/>: who the figure is.</summary>
    public CharacterKind Character { get; set; }

    public bool CastsShadows { get; set; } = true;

    /// <summary>The world box around the shape, through the object's position, rotation and scale.</summary>
    public override Bounds WorldBounds
    {
        get
        {
            var (min, max) = Mesh switch
            {
                MeshKind.Capsule or MeshKind.Cylinder => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
                MeshKind.Plane => (new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f)),
                MeshKind.Quad => (new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f)),
                // The figure stands on its position, about two units tall.
                MeshKind.Character => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 2f, 0.5f)),
                _ => (new Vector3(-0.5f), new Vector3(0.5f)),
            };
            return Bounds.Around(Transform, min, max);
        }
    }

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}

/// <summary>The deforming body of an animated character; flashing on hit goes through these.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    public SkinnedMeshRenderer() => Mesh = MeshKind.Character;
}
