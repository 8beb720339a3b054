using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>The six faces of an axis-aligned box.</summary>
    public enum FaceType
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Forward = 4,
        Back = 5,
    }

    /// <summary>How a list of tags is matched: all of them, or any one.</summary>
    public enum CompareType
    {
        And = 0,
        Or = 1,
    }
}

namespace KestrovaExtension
{
    using Kestrova;

    /// <summary>A node's place, turn and size, local and in the world.</summary>
    public sealed class KestrovaTransform
    {
#pragma warning disable IDE1006
        public Vector3 globalPosition;
        public Vector3 localPosition;
        public Quaternion localRotation = Quaternion.Identity;
        public Quaternion globalRotation = Quaternion.Identity;
        public Vector3 localScale = Vector3.One;
        public Vector3 lossyScale = Vector3.One;
#pragma warning restore IDE1006

        public KestrovaTransform() { }

        /// <summary>Fills the world position, both rotations and both scales.</summary>
        public KestrovaTransform(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            globalPosition = position;
            localRotation = globalRotation = rotation;
            localScale = lossyScale = scale;
        }

        public KestrovaTransform(Vector3 globalPosition, Vector3 localPosition, Quaternion localRotation, Quaternion globalRotation, Vector3 localScale, Vector3 lossyScale)
        {
            this.globalPosition = globalPosition;
            this.localPosition = localPosition;
            this.localRotation = localRotation;
            this.globalRotation = globalRotation;
            this.localScale = localScale;
            this.lossyScale = lossyScale;
        }
    }

    public static partial class TransformExt
    {
        public static void SetPos2D(this Transform t, Vector2 p) => t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        public static void SetLocalPos2D(this Transform t, Vector2 p) => t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
        public static void SetPosX(this Transform t, float x) => t.Position = t.Position.SetXNoRef(x);
        public static void SetPosY(this Transform t, float y) => t.Position = t.Position.SetYNoRef(y);
        public static void SetPosZ(this Transform t, float z) => t.Position = t.Position.SetZNoRef(z);
        public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition.SetXNoRef(x);
        public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition.SetYNoRef(y);
        public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition.SetZNoRef(z);

        public static void SetAngleX(this Transform t, float x) => t.EulerAngles = t.EulerAngles.SetXNoRef(x);
        public static void SetAngleY(this Transform t, float y) => t.EulerAngles = t.EulerAngles.SetYNoRef(y);
        public static void SetAngleZ(this Transform t, float z) => t.EulerAngles = t.EulerAngles.SetZNoRef(z);
        public static void SetLocalAngleZ(this Transform t, float z) => t.LocalEulerAngles = t.LocalEulerAngles.SetZNoRef(z);

        /// <summary>x and y of the local scale to one value, z kept.</summary>
        public static void SetScaleOneValue(this Transform t, float value) => t.LocalScale = new Vector3(value, value, t.LocalScale.Z);

        public static void SetLocalScale2D(this Transform t, Vector2 scale) => t.LocalScale = new Vector3(scale.X, scale.Y, t.LocalScale.Z);
        public static void SetLocalScale2D(this Transform t, float x, float y) => t.LocalScale = new Vector3(x, y, t.LocalScale.Z);

        public static List<Vector3> ToVector3(this IEnumerable<Transform> transforms)
        {
            var result = new List<Vector3>();
            foreach (var t in transforms) result.Add(t.Position);
            return result;
        }

        /// <summary>Depth-first search of the descendants for the first node with that name.</summary>
        public static Transform? FindDeepChild(this Transform t, string aName) => t.FindDeep(aName);

        /// <summary>Local position and rotation to zero, local scale to one.</summary>
        public static void Reset(this Transform transform)
        {
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
            transform.LocalScale = Vector3.One;
        }

        public static Transform? GetFirstChild(this Transform t) => t.ChildCount == 0 ? null : t.GetChild(0);
        public static Transform? GetLastChild(this Transform t) => t.ChildCount == 0 ? null : t.GetChild(t.ChildCount - 1);
        public static Transform? GetRandomChild(this Transform t) => t.ChildCount == 0 ? null : t.GetChild(GameRandom.Range(0, t.ChildCount));

        /// <summary>
        /// The centre of one face of the node's box: its world position moved along a world axis
        /// by half of the matching component of its local scale. Any other value gives zero.
        /// </summary>
        public static Vector3 GetFacePosition(this Transform transform, FaceType faceType)
        {
            var p = transform.Position;
            var s = transform.LocalScale * 0.5f;
            return faceType switch
            {
                FaceType.Up => p + new Vector3(0f, s.Y, 0f),
                FaceType.Down => p - new Vector3(0f, s.Y, 0f),
                FaceType.Left => p - new Vector3(s.X, 0f, 0f),
                FaceType.Right => p + new Vector3(s.X, 0f, 0f),
                FaceType.Forward => p + new Vector3(0f, 0f, s.Z),
                FaceType.Back => p - new Vector3(0f, 0f, s.Z),
                _ => Vector3.Zero,
            };
        }

        /// <summary>Or: the node carries any of the tags; And: all of them. False for no tags.</summary>
        public static bool CompareTags(this Transform t, CompareType type, params string[] tags)
        {
            if (tags is null || tags.Length == 0) return false;
            string tag = t.Owner.Tag;
            if (type == CompareType.Or)
            {
                foreach (var x in tags) if (x == tag) return true;
                return false;
            }
            foreach (var x in tags) if (x != tag) return false;
            return true;
        }

        /// <summary>The Euler angles as an editor shows them, whole degrees.</summary>
        public static Vector3 GetInspectorAngle(this Transform t)
        {
            var e = t.EulerAngles;
            float x = Rotations.Wrap360(e.X), y = Rotations.Wrap360(e.Y), z = Rotations.Wrap360(e.Z);
            bool upsideDown = t.Up.Y < 0f;
            if (upsideDown && ((x >= 0f && x <= 90f) || (x >= 270f && x <= 360f))) x = 180f - x;
            else if (!upsideDown && x >= 270f && x <= 360f) x -= 360f;
            if (y > 180f) y -= 360f;
            if (z > 180f) z -= 360f;
            return new Vector3(MathF.Round(x), MathF.Round(y), MathF.Round(z));
        }

        /// <summary>The centre of the combined bounds of every renderer below the node; its own position when there is none.</summary>
        public static Vector3 GetCenter(this Transform t) =>
            TryRendererBounds(t.Owner, includeSelf: true, out var b) ? b.Center : t.Position;

        internal static bool TryRendererBounds(SceneObject root, bool includeSelf, out Bounds bounds)
        {
            var renderers = root.GetAllInChildren<Renderer>(includeInactive: false);
            bool any = false;
            bounds = default;
            foreach (var r in renderers)
            {
                if (!includeSelf && r.Owner == root) continue;
                bounds = any ? bounds.Encapsulate(r.WorldBounds) : r.WorldBounds;
                any = true;
            }
            return any;
        }

        /// <summary>Moves the children so the centre of their combined bounds lies at the node's position.</summary>
        public static void CenterOnChildren(this Transform t)
        {
            if (!TryRendererBounds(t.Owner, includeSelf: false, out var b)) return;
            var offset = t.Position - b.Center;
            foreach (var child in t.Children) child.Position += offset;
        }

        public static Vector3 GetMiddlePoint(Transform first, Transform last) => (first.Position + last.Position) * 0.5f;

        /// <summary>
        /// Puts a world object onto the interface where it shows on screen: its position through the
        /// main camera to the screen, that pixel onto the canvas plane as <paramref name="uıCamera"/>
        /// sees it, then it hangs under the canvas on the layer "UI" at that point with local scale
        /// <paramref name="scale"/>. Returns the point.
        /// </summary>
        public static Vector3 Set3DObjectToUI(this Transform objectTR, Camera? uıCamera, Transform canvasTransform, Vector3 scale)
        {
            var point = Calculate3DObjectToUIPos(objectTR.Position, uıCamera, canvasTransform, scale);
            objectTR.SetParent(canvasTransform, keepWorld: true);
            objectTR.Owner.Layer = Layers.UI;
            objectTR.Position = point;
            objectTR.LocalScale = scale;
            return point;
        }

        /// <summary>The point <see cref="Set3DObjectToUI"/> would move a world object at <paramref name="objectPos"/> to, moving nothing.</summary>
        public static Vector3 Calculate3DObjectToUIPos(Vector3 objectPos, Camera? uıCamera, Transform canvasTransform, Vector3 scale)
        {
            var main = Camera.Main;
            var screen = main is null ? objectPos : main.WorldToScreenPoint(objectPos);
            var pixel = new Vector2(screen.X, screen.Y);
            var canvas = canvasTransform.Owner.Get<Canvas>();
            // An overlay canvas is laid out in screen pixels and seen by no camera.
            var eye = canvas is { RenderMode: CanvasRenderMode.ScreenOverlay } ? null : uıCamera;
            var rect = canvasTransform.Owner.Get<UiRect>();
            if (rect is not null && rect.ScreenToWorldPoint(pixel, eye, out var world)) return world;
            return new Vector3(pixel, canvasTransform.Position.Z);
        }

        /// <summary>Sets the local scale; with <paramref name="keepChildScale"/> the children keep their world scale.</summary>
        public static void SetScale(Transform objectTR, Vector3 scale, bool keepChildScale)
        {
            if (!keepChildScale)
            {
                objectTR.LocalScale = scale;
                return;
            }
            var children = new List<Transform>(objectTR.Children);
            foreach (var c in children) c.SetParent(null, keepWorld: true);
            objectTR.LocalScale = scale;
            foreach (var c in children) c.SetParent(objectTR, keepWorld: true);
        }

        /// <summary>An interface object's position through the interface camera to the screen, and back into the world through the world camera.</summary>
        public static Vector3 UIToWorldPoint(Transform uiObject, Camera orthoCam, Camera worldCam)
        {
            var screen = orthoCam.WorldToScreenPoint(uiObject.Position);
            return worldCam.ScreenToWorldPoint(screen);
        }
    }
}
