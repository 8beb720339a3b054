using System.Numerics;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>
/// The bones of a fighter's rig, named as the character rig names them, placed where the drawn
/// figure has its hips, knees, feet, spine, shoulders, elbows and neck (in the body's space, y up,
/// facing +z, left at -x). Nothing moves them while the fighter is animated; a ragdoll built on
/// them (<see cref="RagdollHelper"/>) is what makes them fall.
/// </summary>
public static class CharacterRig
{
    /// <summary>Adds the bones below <paramref name="body"/> and a ragdoll builder (not yet built) on it.</summary>
    public static RagdollHelper AddBones(SceneObject body)
    {
        var root = (body.Transform, Vector3.Zero);
        var hips = Bone(RagdollHelper.PELVIS, root, new Vector3(0f, 0.95f, 0f));
        Leg(hips, -1f, RagdollHelper.LEFT_UP_LEG, RagdollHelper.LEFT_LEG, RagdollHelper.LEFT_FOOT);
        Leg(hips, 1f, RagdollHelper.RIGHT_UP_LEG, RagdollHelper.RIGHT_LEG, RagdollHelper.RIGHT_FOOT);
        var spine = Bone(RagdollHelper.SPINE, hips, new Vector3(0f, 1.3f, 0f));
        Arm(spine, -1f, RagdollHelper.LEFT_ARM, RagdollHelper.LEFT_FORE_ARM);
        Arm(spine, 1f, RagdollHelper.RIGHT_ARM, RagdollHelper.RIGHT_FORE_ARM);
        Bone(RagdollHelper.HEAD, spine, new Vector3(0f, 1.7f, 0f));
        return body.Add<RagdollHelper>();
    }

    private static void Leg((Transform, Vector3) hips, float side, string upLeg, string leg, string foot)
    {
        var top = Bone(upLeg, hips, new Vector3(0.15f * side, 0.85f, 0f));
        var knee = Bone(leg, top, new Vector3(0.15f * side, 0.45f, 0f));
        Bone(foot, knee, new Vector3(0.15f * side, 0.05f, 0f));
    }

    private static void Arm((Transform, Vector3) spine, float side, string arm, string foreArm)
    {
        var shoulder = Bone(arm, spine, new Vector3(0.4f * side, 1.6f, 0f));
        Bone(foreArm, shoulder, new Vector3(0.4f * side, 1.27f, 0f));
    }

    /// <summary>A bone at a point of the body's space under a parent whose body-space point is known.</summary>
    private static (Transform Bone, Vector3 InBody) Bone(string name, (Transform Node, Vector3 InBody) parent, Vector3 inBody)
    {
        var bone = new SceneObject(name, parent.Node) { Layer = Layers.Default };
        bone.Transform.LocalPosition = inBody - parent.InBody;
        return (bone.Transform, inBody);
    }
}
