using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The interface typeface in its four faces (DejaVu Sans, shipped in Assets/Fonts with its
/// licence). Each face is made at a large size with mipmaps, so texts from tiny labels to the big
/// level number stay crisp, and only when a text first asks for it: the window's first frame does
/// not wait for faces it does not show. Raylib's built-in font stands in when a file is missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 64;
    private const int DirectLookup = 0x180; // Latin-1 and Latin Extended-A

    private static readonly string[] files = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf" };

    private readonly string folder;
    private readonly Font[] faces = new Font[4];
    private readonly int[][] glyphIndex = new int[4][];
    private readonly bool[] owned = new bool[4];
    private readonly bool[] made = new bool[4];
    private int[]? codepoints;
    private bool missingSaid;

    public FontSet(string folder) => this.folder = folder;

    /// <summary>Face for a style: 0 regular, 1 bold, 2 italic, 3 bold italic.</summary>
    public Font Face(bool bold, bool italic) => faces[Made((bold ? 1 : 0) + (italic ? 2 : 0))];

    /// <summary>Horizontal advance of <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public unsafe float Advance(bool bold, bool italic, int codepoint, float size)
    {
        int face = Made((bold ? 1 : 0) + (italic ? 2 : 0));
        var font = faces[face];
        int index = codepoint < DirectLookup && codepoint >= 0 ? glyphIndex[face][codepoint] : Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    private int Made(int i)
    {
        if (made[i]) return i;
        made[i] = true;
        string path = Path.Combine(folder, files[i]);
        Font font = default;
        codepoints ??= Codepoints();
        if (File.Exists(path)) font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount > 0 && font.Texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            owned[i] = true;
        }
        else
        {
            // Regular face missing: everything falls back; a styled face missing: use regular.
            font = i == 0 ? Raylib.GetFontDefault() : faces[Made(0)];
            if (!missingSaid) EngineLog.Warning($"Interface font '{files[i]}' not found in '{folder}'; using {(i == 0 ? "the built-in font" : "the regular face")}.");
            missingSaid = true;
        }
        faces[i] = font;
        glyphIndex[i] = BuildLookup(font);
        return i;
    }

    private static int[] BuildLookup(Font font)
    {
        var map = new int[DirectLookup];
        for (int c = 0; c < DirectLookup; c++) map[c] = Raylib.GetGlyphIndex(font, c);
        return map;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < DirectLookup; c++) list.Add(c);
        // Punctuation and symbols interface texts use.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713 });
        return list.ToArray();
    }

    public void Dispose()
    {
        for (int i = 0; i < 4; i++)
        {
            if (owned[i]) Raylib.UnloadFont(faces[i]);
            owned[i] = false;
            made[i] = false;
        }
    }
}
