using System.Numerics;
using Slidefire.Engine;

namespace KestrovaExtension
{
    public static partial class TransformExt
    {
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
    }
}
