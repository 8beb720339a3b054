/*
 * Builds four animated roadside props and registers a builder for each under its name. Each
 * builder makes a root with a contact shadow, stacks meshes upward from DROP, and puts the motion
 * on an empty child object, so that the parts below it move while the root and its fixed parts
 * stay still. Part makes the meshes, which carry no collider. The materials are shared static
 * instances, and iron appears in all four props.
 */
using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The decorations that move beside the road: a windmill, a floating crystal, a swinging
/// lantern and a rocking cauldron whose brew sloshes. Like the still ones they stand on the
/// ground plane below their root.
/// </summary>
public static class MovingPropTemplates
{
    /// <summary>
    /// Holds the same strings as the keys in RegisterAll; a prop added to one must be added to the
    /// other.
    /// </summary>
    public static readonly string[] Names = ["Windmill", "Crystal", "Lantern", "Cauldron"];

    /// <summary>
    /// Local height of the ground seen from a root placed at DECORATION_HEIGHT. It is negative,
    /// since the ground lies below the root, so parts add their height above ground to it and the
    /// shadows take -DROP as a positive distance.
    /// </summary>
    private const float DROP = EnvironmentTemplates.GROUND_Y - LevelScriptable.DECORATION_HEIGHT;

    private static readonly Material plank = new("Plank") { Color = new Color(0.66f, 0.47f, 0.28f) };
    private static readonly Material sail = new("Sail") { Color = new Color(0.95f, 0.93f, 0.86f) };
    private static readonly Material iron = new("Iron") { Color = new Color(0.25f, 0.25f, 0.28f) };
    private static readonly Material glow = new("LanternGlow") { Color = new Color(1f, 0.8f, 0.35f), EmissionColor = new Color(1f, 0.7f, 0.25f), EmissionEnabled = true };
    private static readonly Material crystal = new("Crystal") { Color = new Color(0.35f, 0.85f, 1f), EmissionColor = new Color(0.2f, 0.6f, 0.9f), EmissionEnabled = true };
    private static readonly Material brew = new("Brew") { Color = new Color(0.45f, 0.95f, 0.35f), EmissionColor = new Color(0.2f, 0.6f, 0.1f), EmissionEnabled = true };

    public static void RegisterAll()
    {
        PrefabLibrary.Register("Windmill", BuildWindmill);
        PrefabLibrary.Register("Crystal", BuildCrystal);
        PrefabLibrary.Register("Lantern", BuildLantern);
        PrefabLibrary.Register("Cauldron", BuildCauldron);
    }

    private static SceneObject BuildWindmill()
    {
        var root = new SceneObject("Windmill");
        root.Add(new ContactShadow { Radius = 0.5f, FollowGround = false, DropToGround = -DROP, Strength = 0.45f });
        // A cylinder's y scale is half its height: centred 0.7 above ground with scale 0.7, the
        // mast reaches from 0 to 1.4, where the head sits.
        Part(root.Transform, MeshKind.Cylinder, plank, new Vector3(0f, DROP + 0.7f, 0f), new Vector3(0.22f, 0.7f, 0.22f));
        // Head and blades are separate objects because FaceTheRoad overwrites the head's whole
        // rotation, while the blades need a rotation of their own to turn.
        var head = new SceneObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, DROP + 1.4f, 0f);
        head.Add<FaceTheRoad>();
        var hub = new SceneObject("Blades", head.Transform);
        // Negative z is the camera's side once the head faces the road, so the blades sit in front
        // of the mast.
        hub.Transform.LocalPosition = new Vector3(0f, 0f, -0.12f);
        // Tipped 90 degrees about x, so the hub's axis points along z, square to the plane of the
        // arms.
        Part(hub.Transform, MeshKind.Cylinder, iron, Vector3.Zero, new Vector3(0.12f, 0.06f, 0.12f), new Vector3(90f, 0f, 0f));
        for (int i = 0; i < 4; i++)
        {
            var arm = new SceneObject("Arm", hub.Transform);
            // The arms stand at 0, 90, 180 and 270 degrees. Parts are placed in the arm's own
            // space, so each sail lies on the same side of its plank, from x 0 to 0.2, like a
            // pinwheel.
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 90f);
            Part(arm.Transform, MeshKind.Cube, plank, new Vector3(0f, 0.4f, 0f), new Vector3(0.05f, 0.8f, 0.03f));
            Part(arm.Transform, MeshKind.Cube, sail, new Vector3(0.1f, 0.46f, 0f), new Vector3(0.2f, 0.62f, 0.02f));
        }
        hub.Add<LocalRotate>();
        return root;
    }

    private static SceneObject BuildCrystal()
    {
        var root = new SceneObject("Crystal");
        root.Add(new ContactShadow { Radius = 0.5f, FollowGround = false, DropToGround = -DROP, Strength = 0.45f });
        Part(root.Transform, MeshKind.Cylinder, iron, new Vector3(0f, DROP + 0.08f, 0f), new Vector3(0.34f, 0.08f, 0.34f));
        // The bob moves this object and the spin turns its child, so the two tweens never write to
        // the same transform.
        var floating = new SceneObject("Float", root.Transform);
        floating.Transform.LocalPosition = new Vector3(0f, DROP + 0.75f, 0f);
        var bob = floating.Add<TweenController>();
        bob.type = MovementType.BasicMovement;
        bob.movementDirection = MovementDirection.Up;
        bob.movementRange = 0.12f;
        bob.symmetrical = true;
        bob.tweenTime = 1.4f;
        bob.ease = Ease.InOutSine;
        bob.randomDelay = true;
        // A random start of up to one tween time keeps neighbouring crystals from bobbing in step.
        bob.randomDelayLimits = new Vector2(0f, 1.4f);

        var gem = new SceneObject("Gem", floating.Transform);
        var spin = gem.Add<TweenController>();
        spin.type = MovementType.Circular;
        spin.rotationAxis = RotationAxis.Y;
        spin.rotationSpeed = 90f;
        // The tilt belongs to the mesh and not to the spinning parent, so the cube stands on a
        // corner while it turns about an upright axis.
        Part(gem.Transform, MeshKind.Cube, crystal, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), new Vector3(45f, 0f, 45f));
        return root;
    }

    private static SceneObject BuildLantern()
    {
        var root = new SceneObject("Lantern");
        root.Add(new ContactShadow { Radius = 0.5f, FollowGround = false, DropToGround = -DROP, Strength = 0.45f });
        Part(root.Transform, MeshKind.Cylinder, iron, new Vector3(0f, DROP + 0.75f, 0f), new Vector3(0.07f, 0.75f, 0.07f));
        Part(root.Transform, MeshKind.Cube, iron, new Vector3(0.2f, DROP + 1.48f, 0f), new Vector3(0.44f, 0.05f, 0.05f));
        var pivot = new SceneObject("Pivot", root.Transform);
        // The pivot sits near the end of the crossbar, which runs from x -0.02 to 0.42. The rod
        // and lamp hang below its origin, so turning it swings them like a pendulum.
        pivot.Transform.LocalPosition = new Vector3(0.38f, DROP + 1.46f, 0f);
        var swing = pivot.Add<TweenController>();
        swing.type = MovementType.Oscillation;
        swing.rotationAxis = RotationAxis.Z;
        swing.maxDegree = 18f;
        swing.tweenTime = 1.6f;
        swing.ease = Ease.InOutSine;
        swing.randomDelay = true;
        swing.randomDelayLimits = new Vector2(0f, 0.8f);
        Part(pivot.Transform, MeshKind.Cylinder, iron, new Vector3(0f, -0.12f, 0f), new Vector3(0.02f, 0.12f, 0.02f));
        // The lamp's top is at -0.34 + 0.12 = -0.22, just above the rod's end at -0.24, so no gap
        // shows between them.
        Part(pivot.Transform, MeshKind.Cube, glow, new Vector3(0f, -0.34f, 0f), new Vector3(0.18f, 0.24f, 0.18f));
        return root;
    }

    private static SceneObject BuildCauldron()
    {
        var root = new SceneObject("Cauldron");
        root.Add(new ContactShadow { Radius = 0.5f, FollowGround = false, DropToGround = -DROP, Strength = 0.45f });
        // Rim, bowl and brew are all children of the pot, so they rock together about its origin,
        // 0.05 above the ground.
        var pot = new SceneObject("Pot", root.Transform);
        pot.Transform.LocalPosition = new Vector3(0f, DROP + 0.05f, 0f);
        var rock = pot.Add<TweenController>();
        rock.type = MovementType.Slice;
        rock.rotationAxis = RotationAxis.X;
        rock.maxDegree = 9f;
        rock.tweenTime = 1.1f;
        rock.ease = Ease.InOutSine;
        Part(pot.Transform, MeshKind.Sphere, iron, new Vector3(0f, 0.28f, 0f), new Vector3(0.62f, 0.5f, 0.62f));
        Part(pot.Transform, MeshKind.Cylinder, iron, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.04f, 0.5f));

        var surface = new SceneObject("Brew", pot.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 0.52f, 0f);
        // Narrower than the 0.5 rim, so a ring of iron stays visible around the brew.
        surface.Transform.LocalScale = new Vector3(0.44f, 0.02f, 0.44f);
        var liquid = surface.Add(new MeshRenderer { Mesh = MeshKind.Cylinder, SharedMaterial = brew });
        // Both wobble values start at zero, so the surface begins level.
        liquid.Material!.SetFloat(Wobble.WOBBLE_X, 0f);
        liquid.Material!.SetFloat(Wobble.WOBBLE_Z, 0f);
        var wobble = surface.Add<Wobble>();
        // Wobble is given the pot, the object the tween rocks, rather than the brew's own
        // transform, which stays fixed relative to the pot.
        wobble.movableObject = pot.Transform;
        wobble.MaxWobble = 0.05f;
        wobble.WobbleSpeed = 1.2f;
        return root;
    }

    /// <summary>Turns its object to face down the road, towards the camera, whatever way its prop was dropped.</summary>
    private sealed class FaceTheRoad : Behaviour
    {
        /// <summary>
        /// Sets the world rotation, which cancels the turn given to the prop. It has to wait for
        /// the start, as the builder can't know how a copy will be turned.
        /// </summary>
        protected override void OnStart() => Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Position, scale and angles are local to the parent; leaving out euler gives zero angles, so
    /// no turn.
    /// </summary>
    private static void Part(Transform parent, MeshKind mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = new SceneObject(mesh.ToString(), parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalEulerAngles = euler;
        part.Add(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
