/*
 * Places and measures interface rectangles by fractions, where (0, 0) is the lower-left corner and
 * (1, 1) the upper-right. In Rect2Ext, text-anchor positions become such fractions through
 * ToViewportCoords, and edges, corners and parent placement are worked out by the private Local.
 * Its pivot and anchor setters keep the rectangle where it is by restoring or shifting its
 * position. RectExt works more directly: it writes anchors and offsets as given, taking the anchor
 * pairs from AnchorsOf, and makes no such correction.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>Both anchors of an interface rectangle.</summary>
    public sealed class AnchorMinMax
    {
#pragma warning disable IDE1006
        /// <summary>
        /// Fractions of the parent, as in the rectangle's own AnchorMin and AnchorMax.
        /// </summary>
        public Vector2 anchorMax;
        public Vector2 anchorMin;
#pragma warning restore IDE1006

        public AnchorMinMax() { }

        public AnchorMinMax(Vector2 anchorMin, Vector2 anchorMax)
        {
            this.anchorMin = anchorMin;
            this.anchorMax = anchorMax;
        }
    }

    /// <summary>Geometry of interface rectangles: pivots, anchors, edges and corners.</summary>
    public static class Rect2Ext
    {
#pragma warning disable IDE1006
        /// <summary>
        /// Y grows upwards, so the top edge is 1 and the lower edge 0.
        /// </summary>
        public const float top = 1f;
        public const float middle = 0.5f;
        public const float lower = 0f;
        public const float right = 1f;
        public const float center = 0.5f;
        public const float left = 0f;
#pragma warning restore IDE1006

        /// <summary>The fraction point of one of the nine text-anchor positions.</summary>
        public static Vector2 ToViewportCoords(this TextAlign textAnchor) => textAnchor switch
        {
            TextAlign.TopLeft => new(left, top),
            TextAlign.Top => new(center, top),
            TextAlign.TopRight => new(right, top),
            TextAlign.Left => new(left, middle),
            TextAlign.Center => new(center, middle),
            TextAlign.Right => new(right, middle),
            TextAlign.BottomLeft => new(left, lower),
            TextAlign.Bottom => new(center, lower),
            _ => new(right, lower),
        };

        /// <summary>Moves the pivot and shifts the position by as much, so the rectangle stays put.</summary>
        public static void SetPivot(this UiRect rect, Vector2 newPivot)
        {
            var size = rect.Size;
            // The pivot moves by a fraction of the size, scaled into the parent's units. Going
            // from (0.5, 0.5) to (0, 0) on a 100 by 50 rectangle at scale 1 gives (-50, -25).
            var delta = (newPivot - rect.Pivot) * size * rect.LocalScale.ToXY();
            // Read before the pivot changes, so that the shift is added to the old position
            // whatever the assignment does to it.
            var local = rect.Transform.LocalPosition;
            rect.Pivot = newPivot;
            rect.Transform.LocalPosition = local + new Vector3(delta, 0f);
        }

        public static void SetPivot(this UiRect rect, TextAlign newPivot) => rect.SetPivot(newPivot.ToViewportCoords());

        /// <summary>Changes the anchors while the rectangle keeps its place and size on screen.</summary>
        public static void SetAnchors(this UiRect rect, Vector2 anchorMin, Vector2 anchorMax)
        {
            // Size and position depend on the anchors, so both are noted before the anchors change
            // and written back afterwards.
            var size = rect.Size;
            var local = rect.Transform.LocalPosition;
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.SetSize(size);
            rect.Transform.LocalPosition = local;
        }

        /// <summary>
        /// With both anchors on one point the rectangle no longer stretches with its parent.
        /// </summary>
        public static void AnchorToPoint(this UiRect rect, Vector2 point) => rect.SetAnchors(point, point);

        public static void AnchorAndPivotToPoint(this UiRect rect, Vector2 point)
        {
            // Both calls keep the rectangle in place, so just its reference points change and it
            // does not move.
            rect.SetPivot(point);
            rect.AnchorToPoint(point);
        }

        /// <summary>
        /// Turns a fraction into a point: the rectangle's minimum corner plus that share of its
        /// size. A local rectangle with minimum (-50, -25) and size (100, 50) gives (50, 0) for (1,
        /// 0.5). Fractions outside 0 to 1 give points outside the rectangle. In world coordinates
        /// the depth is dropped.
        /// </summary>
        private static Vector2 Local(UiRect rect, Vector2 fraction, bool inWorldCoordinates)
        {
            var r = rect.LocalRect;
            var p = r.Min + fraction * r.Size;
            if (!inWorldCoordinates) return p;
            var w = rect.Transform.TransformPoint(new Vector3(p, 0f));
            return new Vector2(w.X, w.Y);
        }

        /// <summary>
        /// The edge is measured at its midpoint. For a rotated rectangle in world coordinates this
        /// is therefore the X of that midpoint, not the outermost X; the other three edge methods
        /// work the same way.
        /// </summary>
        public static float RightEdgeX(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(right, middle), inWorldCoordinates).X;
        public static float LeftEdgeX(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(left, middle), inWorldCoordinates).X;
        public static float TopEdgeY(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(center, top), inWorldCoordinates).Y;
        public static float LowerEdgeY(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(center, lower), inWorldCoordinates).Y;
        public static Vector2 TopLeft(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(left, top), inWorldCoordinates);
        public static Vector2 TopRight(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(right, top), inWorldCoordinates);
        public static Vector2 LowerLeft(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(left, lower), inWorldCoordinates);
        public static Vector2 LowerRight(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(right, lower), inWorldCoordinates);
        public static Vector2 Center(this UiRect rect, bool inWorldCoordinates = false) => Local(rect, new(center, middle), inWorldCoordinates);
        public static float Width(this UiRect rect) => rect.Size.X;
        public static float Height(this UiRect rect) => rect.Size.Y;

        /// <summary>The lower-left corner plus the anchor fraction of width and height.</summary>
        public static Vector2 GetPositionOnRect(this UiRect rect, Vector2 anchorPos, bool inWorldCoordinates = false) =>
            Local(rect, anchorPos, inWorldCoordinates);

        /// <summary>Places the rectangle's pivot at that fraction of its parent; fails when the parent has no rectangle.</summary>
        public static void PositionRelativeToParent(this UiRect rect, Vector2 anchorPos)
        {
            // Checked before anything is written, so a failed call leaves the rectangle where it
            // was.
            var parent = rect.ParentRect ?? throw new InvalidOperationException(rect.Name + " has no parent rectangle to be placed in");
            // The point is in the parent's local space, the same space LocalPosition is given in,
            // so it can be assigned without conversion.
            var target = parent.GetPositionOnRect(anchorPos);
            // Keeps the depth, so the rectangle does not move in front of or behind others.
            rect.Transform.LocalPosition = new Vector3(target, rect.Transform.LocalPosition.Z);
        }

        public static void PositionRelativeToParent(this UiRect rect, TextAlign preset) => rect.PositionRelativeToParent(preset.ToViewportCoords());

        /// <summary>Both anchors to the preset point; optionally the pivot too, and the position in the parent.</summary>
        public static void ApplyAnchorPreset(this UiRect rect, TextAlign presetToApply, bool alsoSetPivot = false, bool alsoSetPosition = false)
        {
            var point = presetToApply.ToViewportCoords();
            // Anchors and pivot first, as they leave the rectangle in place; the position comes
            // last because it is the pivot that gets placed. For the top-left preset with both
            // options, the rectangle's top-left corner lands on the parent's. Without the pivot
            // option, the old pivot lands there.
            rect.AnchorToPoint(point);
            if (alsoSetPivot) rect.SetPivot(point);
            // Throws without a parent rectangle, at which point the anchors and, if asked for, the
            // pivot have already changed.
            if (alsoSetPosition) rect.PositionRelativeToParent(point);
        }

        public static void ApplyAnchorPresetRecursively(this UiRect rect, TextAlign presetToApply, bool alsoSetPivot = false, bool alsoSetPosition = false)
        {
            // Done before the children, since they may be placed against this rectangle. With
            // alsoSetPosition the starting rectangle needs a parent rectangle too.
            rect.ApplyAnchorPreset(presetToApply, alsoSetPivot, alsoSetPosition);
            foreach (var child in rect.Transform.Children)
            {
                // A child without a rectangle is skipped together with everything below it.
                child.Owner.Get<UiRect>()?.ApplyAnchorPresetRecursively(presetToApply, alsoSetPivot, alsoSetPosition);
            }
        }
    }

    public static partial class RectExt
    {
        /// <summary>
        /// The first nine are single points. VertStretch values span the full height at one X,
        /// HorStretch values the full width at one Y, and StretchAll covers the parent. AnchorsOf
        /// holds the matching fractions, so a new value needs an arm there or it changes nothing.
        /// </summary>
        public enum AnchorPresets
        {
            TopLeft = 0,
            TopCenter = 1,
            TopRight = 2,
            MiddleLeft = 3,
            MiddleCenter = 4,
            MiddleRight = 5,
            BottomLeft = 6,
            BottonCenter = 7,
            BottomRight = 8,
            BottomStretch = 9,
            VertStretchLeft = 10,
            VertStretchRight = 11,
            VertStretchCenter = 12,
            HorStretchTop = 13,
            HorStretchMiddle = 14,
            HorStretchBottom = 15,
            StretchAll = 16,
        }

        /// <summary>
        /// Returns a moved copy with the same size; the rectangle passed in is unchanged, so the
        /// result has to be used.
        /// </summary>
        public static RectF Shift(this RectF rect, Vector2 offset) => rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        public static RectF Shift(this RectF rect, float offsetX, float offsetY) => rect.Shift(new Vector2(offsetX, offsetY));

        /// <summary>
        /// The vector is written back whole because a single component of a struct property cannot
        /// be assigned; the untouched component is read from the current value.
        /// </summary>
        public static void SetAnchorPosY(this UiRect rect, float y) => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        /// <summary>
        /// The left and bottom insets are stored as given, as the minimum offset grows inwards; the
        /// maximum offset grows outwards, so SetRight(10) stores -10.
        /// </summary>
        public static void SetLeft(this UiRect rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);
        public static void SetBottom(this UiRect rect, float bottom) => rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);

        /// <summary>The right inset, stored negated.</summary>
        public static void SetRight(this UiRect rect, float right) => rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);

        /// <summary>The top inset, stored negated.</summary>
        public static void SetTop(this UiRect rect, float top) => rect.OffsetMax = new Vector2(rect.OffsetMax.X, -top);

        /// <summary>Sets anchor minimum and maximum by the preset; <see cref="AnchorPresets.BottomStretch"/> leaves them as they are.</summary>
        public static void SetAnchor(this UiRect source, AnchorPresets allign)
        {
            // The current anchors go in so that a preset without an entry can hand them back.
            // Unlike Rect2Ext.SetAnchors, size and position are not restored afterwards.
            var (min, max) = AnchorsOf(allign, source.AnchorMin, source.AnchorMax);
            source.AnchorMin = min;
            source.AnchorMax = max;
        }

        /// <summary>
        /// Works out the pair without touching a rectangle. Equal minimum and maximum pin a point,
        /// while a difference stretches along that axis: HorStretchTop gives (0, 1) and (1, 1),
        /// full width at the upper edge. Values with no arm return the current pair.
        /// </summary>
        internal static (Vector2 Min, Vector2 Max) AnchorsOf(AnchorPresets preset, Vector2 currentMin, Vector2 currentMax) => preset switch
        {
            AnchorPresets.TopLeft => Point(0f, 1f),
            AnchorPresets.TopCenter => Point(0.5f, 1f),
            AnchorPresets.TopRight => Point(1f, 1f),
            AnchorPresets.MiddleLeft => Point(0f, 0.5f),
            AnchorPresets.MiddleCenter => Point(0.5f, 0.5f),
            AnchorPresets.MiddleRight => Point(1f, 0.5f),
            AnchorPresets.BottomLeft => Point(0f, 0f),
            AnchorPresets.BottonCenter => Point(0.5f, 0f),
            AnchorPresets.BottomRight => Point(1f, 0f),
            AnchorPresets.VertStretchLeft => (new(0f, 0f), new(0f, 1f)),
            AnchorPresets.VertStretchRight => (new(1f, 0f), new(1f, 1f)),
            AnchorPresets.VertStretchCenter => (new(0.5f, 0f), new(0.5f, 1f)),
            AnchorPresets.HorStretchTop => (new(0f, 1f), new(1f, 1f)),
            AnchorPresets.HorStretchMiddle => (new(0f, 0.5f), new(1f, 0.5f)),
            AnchorPresets.HorStretchBottom => (new(0f, 0f), new(1f, 0f)),
            AnchorPresets.StretchAll => (new(0f, 0f), new(1f, 1f)),
            _ => (currentMin, currentMax),
        };

        private static (Vector2, Vector2) Point(float x, float y) => (new(x, y), new(x, y));

        /// <summary>
        /// A snapshot for later use with SetAnchorMinMax; it does not follow changes made to the
        /// rectangle afterwards.
        /// </summary>
        public static AnchorMinMax GetAnchorMinMax(this UiRect rect) => new(rect.AnchorMin, rect.AnchorMax);

        /// <summary>
        /// Restores the anchors alone, not size or position. The argument must not be null.
        /// </summary>
        public static void SetAnchorMinMax(this UiRect rect, AnchorMinMax anchorMinMax)
        {
            rect.AnchorMin = anchorMinMax.anchorMin;
            rect.AnchorMax = anchorMinMax.anchorMax;
        }
    }
}
