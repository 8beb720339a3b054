/*
 * Turns the bones of a character rig into a ragdoll and switches it between simulated and
 * kinematic. Reset fills the bone fields by name, CheckConsistency vets them, and CreateRagdoll
 * then removes the old parts, lists the bones as a tree of BoneInfo and adds colliders, bodies,
 * joints and masses in that order. The steps share the bones list, rootBone and the world axes, so
 * each relies on those before it. UpdateRagdollStatus walks the same list and does nothing until a
 * build has filled it.
 */
using System.Numerics;
using Slidefire.Engine;

namespace KestrovaExtension
{
    using Kestrova;

    /// <summary>One bone of a ragdoll: where it hangs, how its joint may turn, how heavy it is.</summary>
    public sealed class BoneInfo
    {
#pragma warning disable IDE1006
        /// <summary>
        /// The key by which AddJoint finds a parent, so it must be unique within the bones list.
        /// </summary>
        public string name = string.Empty;
        public Transform? anchor;
        /// <summary>
        /// Set by BuildJoints; stays null for the pelvis and is cleared again by DeleteRagdoll.
        /// </summary>
        public CharacterJoint? joint;
        /// <summary>
        /// Null for the pelvis, the root of the tree; BuildJoints takes that as the sign to make no
        /// joint.
        /// </summary>
        public BoneInfo? parent;
        public float minLimit;
        public float maxLimit;
        public float swingLimit;
        /// <summary>
        /// The twist axis as a world direction, taken when the table is built; BuildJoints turns it
        /// into one of the bone's own axes. The swing axis below is handled alike.
        /// </summary>
        public Vector3 axis;
        public Vector3 normalAxis;
        /// <summary>
        /// Capsule radius as a fraction of the capsule's length. Bones without a capsule carry a
        /// value that is not read.
        /// </summary>
        public float radiusScale;
        /// <summary>The collider kind built along the bone; null for the trunk and head, which get boxes and a sphere.</summary>
        public Type? colliderType;
        public List<BoneInfo> children = new();
        /// <summary>
        /// Serves as the bone's relative mass: it is not multiplied by a volume, just scaled by
        /// CalculateMass.
        /// </summary>
        public float density;
        /// <summary>
        /// Mass of this bone plus everything hanging from it, filled in by CalculateMassRecurse.
        /// </summary>
        public float summedMass;
#pragma warning restore IDE1006
    }

    /// <summary>
    /// Builds a ragdoll on a character rig: colliders along the limbs, boxes for the trunk, a
    /// sphere for the head, a simulated body per bone and limited joints between them, with masses
    /// summing to <see cref="totalMass"/>. Put it on the object whose children are the rig's bones.
    /// A built ragdoll is switched on and off with <see cref="UpdateRagdollStatus"/>.
    /// </summary>
    public sealed class RagdollHelper : Behaviour
    {
        public const string RIG_NOT_FOUND = "Mixamo Rig Not Found";

        public const string PELVIS = "mixamorig:Hips";
        public const string LEFT_UP_LEG = "mixamorig:LeftUpLeg";
        public const string LEFT_LEG = "mixamorig:LeftLeg";
        public const string LEFT_FOOT = "mixamorig:LeftFoot";
        public const string RIGHT_UP_LEG = "mixamorig:RightUpLeg";
        public const string RIGHT_LEG = "mixamorig:RightLeg";
        public const string RIGHT_FOOT = "mixamorig:RightFoot";
        public const string LEFT_ARM = "mixamorig:LeftArm";
        public const string LEFT_FORE_ARM = "mixamorig:LeftForeArm";
        public const string RIGHT_ARM = "mixamorig:RightArm";
        public const string RIGHT_FORE_ARM = "mixamorig:RightForeArm";
        public const string SPINE = "mixamorig:Spine";
        public const string HEAD = "mixamorig:Head";

#pragma warning disable IDE1006
        /// <summary>
        /// The thirteen bones a build needs; they must be assigned and differ from one another.
        /// Reset fills them by name, and a rig with other names needs them set from outside. The
        /// feet get no body of their own and just mark where the lower legs end.
        /// </summary>
        public Transform? pelvis;
        public Transform? leftHips;
        public Transform? leftKnee;
        public Transform? leftFoot;
        public Transform? rightHips;
        public Transform? rightKnee;
        public Transform? rightFoot;
        public Transform? leftArm;
        public Transform? leftElbow;
        public Transform? rightArm;
        public Transform? rightElbow;
        public Transform? middleSpine;
        public Transform? head;

        public float totalMass = 20f;
        /// <summary>
        /// Feeds the angular damping of the bodies in BuildBodies and nothing else.
        /// </summary>
        public float strength;
        /// <summary>
        /// In eighths of the spine-to-head distance, so 4 gives a radius of half that distance.
        /// </summary>
        public float headColliderRadius = 4f;

        /// <summary>
        /// These three are directions in the character's own space; CalculateAxes derives the world
        /// versions below from them at every build, overwriting what was there.
        /// </summary>
        public Vector3 right = Vector3.UnitX;
        public Vector3 up = Vector3.UnitY;
        public Vector3 forward = Vector3.UnitZ;
        public Vector3 worldRight = Vector3.UnitX;
        public Vector3 worldUp = Vector3.UnitY;
        public Vector3 worldForward = Vector3.UnitZ;

        public bool enebleProjection = true;
        public bool flipForward;
        public string infoBoxMessage = string.Empty;
        /// <summary>
        /// Parents come before their children, because AddJoint looks a parent up among the bones
        /// already added.
        /// </summary>
        public List<BoneInfo> bones = new();
        public BoneInfo? rootBone;
#pragma warning restore IDE1006

        protected override void OnCreate() => Reset();

        /// <summary>Looks the bones up below this object by the rig's names.</summary>
        public void Reset()
        {
            var hips = Transform.FindDeep(PELVIS);
            // Leaving before any assignment keeps bones that were set by hand. Once the hips are
            // found, the other fields are overwritten, and a bone that is not found becomes null
            // for CheckConsistency to report.
            if (hips is null)
            {
                Log.WarningMessage(RIG_NOT_FOUND, Colors.yellow);
                return;
            }
            pelvis = hips;
            leftHips = Transform.FindDeep(LEFT_UP_LEG);
            leftKnee = Transform.FindDeep(LEFT_LEG);
            leftFoot = Transform.FindDeep(LEFT_FOOT);
            rightHips = Transform.FindDeep(RIGHT_UP_LEG);
            rightKnee = Transform.FindDeep(RIGHT_LEG);
            rightFoot = Transform.FindDeep(RIGHT_FOOT);
            leftArm = Transform.FindDeep(LEFT_ARM);
            leftElbow = Transform.FindDeep(LEFT_FORE_ARM);
            rightArm = Transform.FindDeep(RIGHT_ARM);
            rightElbow = Transform.FindDeep(RIGHT_FORE_ARM);
            middleSpine = Transform.FindDeep(SPINE);
            head = Transform.FindDeep(HEAD);
        }

        /// <summary>
        /// The order decides which problem is reported first, since CheckConsistency stops at the
        /// first one it meets.
        /// </summary>
        private (string Label, Transform? Bone)[] Slots() => new[]
        {
            ("Pelvis", pelvis), ("Left Hips", leftHips), ("Left Knee", leftKnee), ("Left Foot", leftFoot),
            ("Right Hips", rightHips), ("Right Knee", rightKnee), ("Right Foot", rightFoot),
            ("Left Arm", leftArm), ("Left Elbow", leftElbow), ("Right Arm", rightArm), ("Right Elbow", rightElbow),
            ("Middle Spine", middleSpine), ("Head", head),
        };

        /// <summary>Every bone present and none used twice: empty; otherwise what is wrong, also kept in <see cref="infoBoxMessage"/>.</summary>
        public string CheckConsistency()
        {
            var slots = Slots();
            string message = string.Empty;
            foreach (var (label, bone) in slots)
            {
                // A bone whose owner has been destroyed counts as missing, although the reference
                // itself is not null.
                if (bone is not null && !bone.Owner.IsDestroyed) continue;
                message = label + " has not been assigned yet.";
                break;
            }
            // Duplicates are looked for once every slot is filled; before that, two empty slots
            // would compare as the same bone.
            if (message.Length == 0)
            {
                for (int i = 0; i < slots.Length && message.Length == 0; i++)
                {
                    // Starting after i compares each pair once and never a slot with itself.
                    for (int j = i + 1; j < slots.Length; j++)
                    {
                        if (slots[i].Bone != slots[j].Bone) continue;
                        message = slots[i].Label + " and " + slots[j].Label + " may not be assigned to the same bone.";
                        break;
                    }
                }
            }
            // Stored even when empty, so a message from an earlier check disappears once the bones
            // are in order.
            infoBoxMessage = message;
            return message;
        }

        /// <summary>Green when the bone set is consistent, red otherwise.</summary>
        public Color GetColor() => CheckConsistency().Length == 0 ? Color.Green : Color.Red;

        /// <summary>
        /// Reports the outcome of the latest CheckConsistency and does not check again itself.
        /// </summary>
        public bool HasMessage() => infoBoxMessage.Length > 0;

        public bool CreateRagdoll() => CreateRagdoll(totalMass, strength, headColliderRadius, enebleProjection, flipForward);

        /// <summary>Builds the ragdoll anew; builds nothing when the bone set is not consistent (see <see cref="infoBoxMessage"/>).</summary>
        public bool CreateRagdoll(float totalMass, float strength, float headColliderRadius, bool enebleProjection, bool flipForward)
        {
            // The parameters hide the fields of the same names, and the steps below read the
            // fields, so the values have to be stored first. They stay stored even when the build
            // is refused.
            this.totalMass = totalMass;
            this.strength = strength;
            this.headColliderRadius = headColliderRadius;
            this.enebleProjection = enebleProjection;
            this.flipForward = flipForward;
            // Built inside a scene build, the creation look-up has not run yet.
            if (pelvis is null) Reset();
            // Checked before anything is deleted, so a refused build leaves an existing ragdoll in
            // place.
            if (CheckConsistency().Length > 0)
            {
                Log.ErrorMessage("Ragdoll not built: " + infoBoxMessage, Colors.red);
                return false;
            }
            // The order matters: PrepareBones copies the world axes, the colliders and bodies need
            // the bone list, a joint connects to its parent's body, and the masses are written to
            // bodies that must already exist.
            DeleteRagdoll();
            CalculateAxes();
            PrepareBones();
            BuildCapsules();
            AddBreastColliders();
            AddHeadCollider();
            BuildBodies();
            BuildJoints();
            CalculateMass();
            return true;
        }

        private void CalculateAxes()
        {
            worldRight = Vector3.Normalize(Transform.TransformDirection(right));
            worldUp = Vector3.Normalize(Transform.TransformDirection(up));
            worldForward = Vector3.Normalize(Transform.TransformDirection(forward));
            // Reverses the swing axis of the joints, and for the elbows the twist axis, which
            // turns their bending direction round.
            if (flipForward) worldForward = -worldForward;
        }

        // The bone table: name, bone, parent, twist axis, swing axis, low and high twist, swing, collider, radius scale, density.
        private void PrepareBones()
        {
            bones.Clear();
            // The root has no parent, twist or swing limits, since no joint is made for it.
            rootBone = new BoneInfo { name = "Pelvis", anchor = pelvis, density = 2.5f };
            bones.Add(rootBone);
            // Each parent must be added before its children, so the hips stand before the knees
            // and the spine before the arms and head. Changing a density shifts the share of the
            // total mass that all bones get.
            AddJoint("Left Hips", leftHips!, "Pelvis", worldRight, worldForward, -20f, 70f, 30f, typeof(CapsuleCollider), 0.3f, 1.5f);
            AddJoint("Right Hips", rightHips!, "Pelvis", worldRight, worldForward, -20f, 70f, 30f, typeof(CapsuleCollider), 0.3f, 1.5f);
            // With no swing and a twist from -80 to 0 the knee works as a hinge that bends one
            // way; the elbows below do the same about the forward axis.
            AddJoint("Left Knee", leftKnee!, "Left Hips", worldRight, worldForward, -80f, 0f, 0f, typeof(CapsuleCollider), 0.25f, 1.5f);
            AddJoint("Right Knee", rightKnee!, "Right Hips", worldRight, worldForward, -80f, 0f, 0f, typeof(CapsuleCollider), 0.25f, 1.5f);
            // No capsule here: AddBreastColliders gives the pelvis and spine their boxes, and
            // AddHeadCollider gives the head its sphere.
            AddJoint("Middle Spine", middleSpine!, "Pelvis", worldRight, worldForward, -20f, 20f, 10f, null, 1f, 2.5f);
            AddJoint("Left Arm", leftArm!, "Middle Spine", worldUp, worldForward, -70f, 10f, 50f, typeof(CapsuleCollider), 0.25f, 1f);
            AddJoint("Right Arm", rightArm!, "Middle Spine", worldUp, worldForward, -70f, 10f, 50f, typeof(CapsuleCollider), 0.25f, 1f);
            AddJoint("Left Elbow", leftElbow!, "Left Arm", worldForward, worldUp, -90f, 0f, 0f, typeof(CapsuleCollider), 0.2f, 1f);
            AddJoint("Right Elbow", rightElbow!, "Right Arm", worldForward, worldUp, -90f, 0f, 0f, typeof(CapsuleCollider), 0.2f, 1f);
            AddJoint("Head", head!, "Middle Spine", worldRight, worldForward, -40f, 25f, 25f, null, 1f, 1f);
        }

        private void AddJoint(string name, Transform anchor, string parentName, Vector3 axis, Vector3 normalAxis, float minLimit, float maxLimit, float swingLimit, Type? colliderType, float radiusScale, float density)
        {
            // The name must match a bone already in the list; otherwise parent is null and adding
            // the child below fails.
            var parent = bones.Find(b => b.name == parentName)!;
            var bone = new BoneInfo
            {
                name = name,
                anchor = anchor,
                parent = parent,
                axis = axis,
                normalAxis = normalAxis,
                minLimit = minLimit,
                maxLimit = maxLimit,
                swingLimit = swingLimit,
                colliderType = colliderType,
                radiusScale = radiusScale,
                density = density,
            };
            // The child lists are what the mass recursion follows down from the pelvis.
            parent.children.Add(bone);
            bones.Add(bone);
        }

        /// <summary>Where a limb bone ends: its child bone, or as far again as its parent bone reaches for the forearms.</summary>
        private Vector3 EndOf(BoneInfo bone)
        {
            // The bone is recognised by its transform, which is unambiguous because
            // CheckConsistency has ruled out shared bones.
            if (bone.anchor == leftHips) return leftKnee!.Position;
            if (bone.anchor == rightHips) return rightKnee!.Position;
            if (bone.anchor == leftKnee) return leftFoot!.Position;
            if (bone.anchor == rightKnee) return rightFoot!.Position;
            if (bone.anchor == leftArm) return leftElbow!.Position;
            if (bone.anchor == rightArm) return rightElbow!.Position;
            // The forearms end up here, as the rig fields hold no hand. With the shoulder at 0.2
            // and the elbow at 0.5 along a line, the end is taken at 0.8.
            var a = bone.anchor!.Position;
            var parent = bone.parent!.anchor!.Position;
            return a + (a - parent);
        }

        private void BuildCapsules()
        {
            foreach (var bone in bones)
            {
                if (bone.colliderType != typeof(CapsuleCollider)) continue;
                var t = bone.anchor!;
                // The end point in the bone's own space is also the vector along the bone, as the
                // bone itself is the origin there.
                var local = t.InverseTransformPoint(EndOf(bone));
                var (axis, length) = LargestAxis(local);
                var capsule = t.Owner.Add<CapsuleCollider>();
                capsule.Direction = axis;
                // A capsule can only lie along one local axis, so its height is that component
                // alone. A thigh with local end (0, -0.4, 0.05) gets direction Y, height 0.4,
                // radius 0.4 * 0.3 = 0.12 and centre (0, -0.2, 0.025).
                capsule.Height = MathF.Abs(length);
                capsule.Radius = MathF.Abs(length) * bone.radiusScale;
                capsule.Center = local * 0.5f;
            }
        }

        /// <summary>
        /// Compares absolute values but returns the signed component, which is why the caller takes
        /// its absolute value. On a tie X wins over Y, and Y over Z.
        /// </summary>
        private static (CapsuleAxis Axis, float Length) LargestAxis(Vector3 v)
        {
            var a = Vector3.Abs(v);
            if (a.X >= a.Y && a.X >= a.Z) return (CapsuleAxis.X, v.X);
            if (a.Y >= a.Z) return (CapsuleAxis.Y, v.Y);
            return (CapsuleAxis.Z, v.Z);
        }

        /// <summary>The trunk: a box from the hips up to the spine, and one from the spine up to the head, as wide as the shoulders allow.</summary>
        private void AddBreastColliders()
        {
            float hipWidth = Vector3.Distance(leftHips!.Position, rightHips!.Position);
            float shoulderWidth = Vector3.Distance(leftArm!.Position, rightArm!.Position);
            // The same 0.3 as the hips' radius scale in PrepareBones, so the pelvis box reaches
            // about to the outer sides of the thighs; change the two together. Hips 0.2 apart with
            // thighs of 0.45 give 0.2 + 2 * 0.135 = 0.47.
            float legRadius = Vector3.Distance(leftHips.Position, leftKnee!.Position) * 0.3f;
            var hipCentre = (leftHips.Position + rightHips.Position) * 0.5f;
            AddTrunkBox(pelvis!, hipCentre, middleSpine!.Position, hipWidth + 2f * legRadius, 0.6f);
            AddTrunkBox(middleSpine, middleSpine.Position, head!.Position, shoulderWidth * 0.75f, 0.55f);
        }

        private void AddTrunkBox(Transform bone, Vector3 from, Vector3 to, float width, float depthOfWidth)
        {
            // Just the upward part of the distance counts. The lower bound keeps the box from
            // becoming flat or negative when the upper point is level with the lower one or
            // beneath it.
            float height = MathF.Max(Vector3.Dot(to - from, worldUp), 0.05f);
            var centreWorld = (from + to) * 0.5f;
            var box = bone.Owner.Add<BoxCollider>();
            var sizeWorld = worldRight * width + worldUp * height + worldForward * (width * depthOfWidth);
            // A bone axis may point against the character's axis, which makes that component
            // negative, while a box size has to be positive.
            box.Size = Vector3.Abs(ToLocalVector(bone, sizeWorld));
            box.Center = bone.InverseTransformPoint(centreWorld);
        }

        /// <summary>A world-space size as local extents of the bone: the same lengths along its own axes.</summary>
        private static Vector3 ToLocalVector(Transform bone, Vector3 world)
        {
            // Turns the vector into the bone's axes, then divides the scale out: 0.3 along an axis
            // scaled by 0.01 becomes 30 local units. A scale of zero on any axis has no usable
            // result.
            var d = bone.InverseTransformDirection(world);
            var s = bone.LossyScale;
            return new Vector3(d.X / s.X, d.Y / s.Y, d.Z / s.Z);
        }

        /// <summary>A sphere above the head bone; its radius is that many eighths of the spine-to-head distance.</summary>
        private void AddHeadCollider()
        {
            float neck = Vector3.Distance(head!.Position, middleSpine!.Position);
            float radius = neck * headColliderRadius / 8f;
            var sphere = head.Owner.Add<SphereCollider>();
            var s = head.LossyScale;
            // A sphere has a single radius, so the largest scale component stands for all three.
            sphere.Radius = radius / MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            // Raised by its own radius, the sphere rests with its lowest point on the head bone.
            sphere.Center = head.InverseTransformPoint(head.Position + worldUp * radius);
        }

        private void BuildBodies()
        {
            foreach (var bone in bones)
            {
                var obj = bone.anchor!.Owner;
                var body = obj.Add<PhysicsBody>();
                // A new ragdoll is therefore simulated at once, until UpdateRagdollStatus(false)
                // makes it kinematic.
                body.IsKinematic = false;
                // Provisional; CalculateMass sets the final value after the joints are built.
                body.Mass = bone.density;
                // Damping starts at 0.06 for strength 0 and grows by 0.05 per unit, so strength 4
                // gives 0.26; from 18.8 on it stays at 1.
                obj.Add(new SimulatedBody
                {
                    Group = this,
                    AngularDamping = Math.Clamp(0.06f + strength * 0.05f, 0f, 1f),
                });
            }
        }

        private void BuildJoints()
        {
            foreach (var bone in bones)
            {
                if (bone.parent is null) continue;
                var t = bone.anchor!;
                var joint = t.Owner.Add<CharacterJoint>();
                bone.joint = joint;
                // Present for every parent, because BuildBodies has already gone through the whole
                // list.
                joint.ConnectedBody = bone.parent.anchor!.Owner.Get<PhysicsBody>();
                // The twist limits below are angles about this axis, so its sign decides which way
                // they open.
                joint.Axis = SnapToLocalAxis(t, bone.axis);
                joint.SwingAxis = SnapToLocalAxis(t, bone.normalAxis);
                joint.LowTwistLimit = bone.minLimit;
                joint.HighTwistLimit = bone.maxLimit;
                joint.SwingLimit = bone.swingLimit;
                joint.EnableProjection = enebleProjection;
            }
        }

        /// <summary>The bone's own axis that points most nearly along a world direction.</summary>
        private static Vector3 SnapToLocalAxis(Transform bone, Vector3 worldDirection)
        {
            var d = bone.InverseTransformDirection(worldDirection);
            var a = Vector3.Abs(d);
            // The sign is kept because the limits are lopsided: turning the axis round would let a
            // knee with -80 to 0 bend the wrong way. A direction of (0.1, -0.9, 0.3) in bone space
            // gives (0, -1, 0).
            if (a.X >= a.Y && a.X >= a.Z) return new Vector3(MathF.Sign(d.X), 0f, 0f);
            if (a.Y >= a.Z) return new Vector3(0f, MathF.Sign(d.Y), 0f);
            return new Vector3(0f, 0f, MathF.Sign(d.Z));
        }

        /// <summary>Masses from the densities, scaled so the whole ragdoll weighs <see cref="totalMass"/>.</summary>
        private void CalculateMass()
        {
            // Starts again from the densities, so the scaling below does not depend on masses set
            // earlier.
            foreach (var bone in bones) BodyOf(bone)!.Mass = bone.density;
            CalculateMassRecurse(rootBone!);
            // The table's densities add up to 16, so a total of 20 gives a scale of 1.25 and a
            // pelvis of 3.125. A sum of zero gives scale 0 instead of a division by zero.
            float scale = rootBone!.summedMass > 0f ? totalMass / rootBone.summedMass : 0f;
            foreach (var bone in bones) BodyOf(bone)!.Mass *= scale;
            // Run a second time so that summedMass holds the scaled masses; the root's then equals
            // totalMass.
            CalculateMassRecurse(rootBone);
        }

        private static void CalculateMassRecurse(BoneInfo bone)
        {
            float mass = BodyOf(bone)!.Mass;
            foreach (var child in bone.children)
            {
                // The child must be finished first, as its summedMass is added in the next line.
                // Before scaling, a hip comes to its own 1.5 plus the knee's 1.5, which is 3.
                CalculateMassRecurse(child);
                mass += child.summedMass;
            }
            bone.summedMass = mass;
        }

        private static PhysicsBody? BodyOf(BoneInfo bone) => bone.anchor?.Owner.Get<PhysicsBody>();

        /// <summary>Removes the joints, bodies and colliders below the character (not on it).</summary>
        public void DeleteRagdoll()
        {
            var below = new List<Component>();
            // Starting at the children spares components on the character itself. Everything of
            // these kinds further down is collected, including colliders and bodies that a build
            // did not add.
            foreach (var child in Transform.Children) child.Owner.GetAllInChildren(below, includeInactive: true);
            foreach (var c in below)
            {
                // Joints and simulated bodies go in a first pass, so that none is left relying on
                // a physics body already destroyed.
                if (c is CharacterJoint or SimulatedBody) SceneObject.Destroy(c);
            }
            foreach (var c in below)
            {
                if (c is PhysicsBody or Collider) SceneObject.Destroy(c);
            }
            // The list itself stays; dropping the references keeps it from pointing at destroyed
            // joints.
            foreach (var bone in bones) bone.joint = null;
        }

        /// <summary>Each body bone's body is kinematic when not active, and its colliders are on when active.</summary>
        public void UpdateRagdollStatus(bool isActive)
        {
            foreach (var bone in bones)
            {
                var obj = bone.anchor?.Owner;
                if (obj is null) continue;
                var body = obj.Get<PhysicsBody>();
                if (body is not null)
                {
                    body.IsKinematic = !isActive;
                    // Clears leftover movement, so the ragdoll starts from rest when it is
                    // switched on.
                    if (isActive) body.StopMovement();
                }
                colliderBuffer.Clear();
                obj.GetAll(colliderBuffer);
                // Switches whatever colliders sit on the bone's object, including ones added by
                // other code.
                foreach (var c in colliderBuffer) c.Enabled = isActive;
            }
        }

        /// <summary>
        /// Reused for each bone to avoid a new list every time; its content counts only within one
        /// pass of the loop in UpdateRagdollStatus.
        /// </summary>
        private readonly List<Collider> colliderBuffer = new();

        /// <summary>Adds the force to the pelvis's body.</summary>
        public void ForceRagdoll(Vector3 force, ForceMode forceMode = ForceMode.Force)
        {
            var body = pelvis?.Owner.Get<PhysicsBody>();
            // Without a pelvis or before a body exists on it, the force is silently dropped.
            if (body is null) return;
            RigidBodySimulation.AddForce(body, force, forceMode);
        }
    }
}
