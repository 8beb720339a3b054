using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>The engine's notice line (<see cref="ScreenNotice"/>): a dark band near the top, over everything else.</summary>
internal sealed class NoticePainter
{
    private static readonly Engine.Color band = new(0.08f, 0.08f, 0.1f, 0.86f);
    private static readonly Engine.Color ink = Engine.Color.FromBytes(255, 214, 120);

    private readonly TextPainter text;
    private readonly List<MarkupRun> runs = new();
    private string? parsed;

    public NoticePainter(TextPainter text) => this.text = text;

    public void Draw(int width, int height)
    {
        string? line = ScreenNotice.Visible;
        if (line is null) return;
        // Parsed once per new line, not per frame; shown as written, markup and all.
        if (!ReferenceEquals(line, parsed))
        {
            runs.Clear();
            runs.Add(new MarkupRun(line, null, FontStyle.Bold));
            parsed = line;
        }
        float size = MathF.Max(16f, height / 42f);
        float margin = size * 0.6f;
        var box = new Rectangle(margin, height * 0.09f, width - 2f * margin, size * 3.4f);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, RaylibColors.ToRaylib(band));
        var inner = new Rectangle(box.X + margin, box.Y + size * 0.3f, box.Width - 2f * margin, box.Height - size * 0.6f);
        text.Draw(runs, inner, size, ink, FontStyle.Bold, TextAlignX.Center, TextAlignY.Middle, wrap: true, minSize: size * 0.6f);
    }
}
