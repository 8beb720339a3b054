using Slidefire.Engine;

namespace Kestrova
{
    public static partial class RichTextExt
    {
        /// <summary>"&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;".</summary>
        public static string RichColored(this string text, Color color) =>
            string.Format("<color=#{0}>{1}</color>", ColorExt.ToHexRGBA(color), text);

        /// <summary>Grows (or shrinks) the font size by <paramref name="increamentCount"/> each physics step until it equals <paramref name="size"/>.</summary>
        public static async GameTask DoFontSize(this UiText text, float size, float increamentCount)
        {
            if (increamentCount == 0f) return;
            while (text.IsAlive() && text.FontSize != size)
            {
                float next = text.FontSize + increamentCount;
                // Never step past the target: a size it cannot land on would grow for ever.
                if ((increamentCount > 0f && next > size) || (increamentCount < 0f && next < size)) next = size;
                text.FontSize = next;
                await Wait.NextFrame(LoopPhase.Physics);
            }
        }
    }
}
