using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The interface typeface in its four faces (DejaVu Sans, shipped in Assets/Fonts with its
/// licence). Each face is made at a large size with mipmaps, so texts from tiny labels to the big
/// level number stay crisp, and only when a text first asks for it: the window's first frame does
/// not wait for faces it does not show. Their glyphs, atlases and mipmaps are made on helper
/// threads from the moment the set is made, so the frame that first shows a face (the logo's
/// title) only uploads it. Raylib's built-in font stands in when a file is missing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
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

    // Glyphs and atlas of a face, made off the main thread (no GPU work), waiting for their upload.
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;
    }

    private const int GlyphPadding = 4; // what raylib pads a face's glyphs with in its atlas
    private readonly Thread?[] rasterising = new Thread?[4];
    private readonly Rasterised?[] rasterised = new Rasterised?[4];

    public FontSet(string folder)
    {
        this.folder = folder;
        codepoints = Codepoints();
        for (int i = 0; i < 4; i++)
        {
            int face = i;
            string path = Path.Combine(folder, files[face]);
            if (!File.Exists(path)) continue;
            var thread = new Thread(() => rasterised[face] = Rasterise(path, codepoints)) { IsBackground = true, Name = "Font rasteriser" };
            rasterising[face] = thread;
            thread.Start();
        }
    }

    /// <summary>What raylib's own loading does for a face before the upload, from the file's bytes.</summary>
    private static Rasterised? Rasterise(string path, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
            for (int g = 0; g < codepoints.Length; g++)
            {
                Raylib.UnloadImage(glyphs[g].Image);
                glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
            }
            return new Rasterised { Glyphs = glyphs, Recs = recs, Atlas = WithMipmaps(atlas), Count = codepoints.Length };
        }
    }

    /// <summary>
    /// The atlas with its smaller levels, each the mean of the 2 x 2 pixels above it, worked out
    /// here: a software renderer making them after the upload held the face's first frame up for
    /// some 100 ms. Another format than the atlas's usual grey and alpha is left for the renderer.
    /// </summary>
    private static Image WithMipmaps(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || atlas.Width <= 1 && atlas.Height <= 1) return atlas;
        const int bytesPerPixel = 2;
        int total = MipChainBytes(atlas.Width, atlas.Height, bytesPerPixel, out int levels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var chain = new Span<byte>(data, total);
        new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bytesPerPixel).CopyTo(chain);
        FillMipChain(chain, atlas.Width, atlas.Height, bytesPerPixel);
        var withMips = new Image { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
        Raylib.UnloadImage(atlas);
        return withMips;
    }

    /// <summary>Bytes of a whole mipmap chain from <paramref name="width"/> x <paramref name="height"/> down to 1 x 1, and its levels.</summary>
    internal static int MipChainBytes(int width, int height, int bytesPerPixel, out int levels)
    {
        int total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * bytesPerPixel;
            levels++;
            if (w == 1 && h == 1) return total;
        }
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="chain"/> (laid one after another, as
    /// a texture upload reads them): each pixel the rounded mean of the 2 x 2 above it, an odd
    /// edge repeating its last row or column.
    /// </summary>
    internal static void FillMipChain(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        int at = 0, fw = width, fh = height;
        while (fw > 1 || fh > 1)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            var from = chain.Slice(at, fw * fh * bytesPerPixel);
            var to = chain.Slice(at + from.Length, tw * th * bytesPerPixel);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, fh - 1) * fw, y1 = Math.Min(2 * y + 1, fh - 1) * fw;
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                    for (int c = 0; c < bytesPerPixel; c++)
                    {
                        int sum = from[(y0 + x0) * bytesPerPixel + c] + from[(y0 + x1) * bytesPerPixel + c]
                                + from[(y1 + x0) * bytesPerPixel + c] + from[(y1 + x1) * bytesPerPixel + c];
                        to[(y * tw + x) * bytesPerPixel + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            at += from.Length;
            fw = tw;
            fh = th;
        }
    }

    /// <summary>The face rasterised ahead, uploaded; default when it was not (the caller loads it itself).</summary>
    private Font TakeRasterised(int i)
    {
        if (rasterising[i] is not { } thread) return default;
        thread.Join();
        rasterising[i] = null;
        if (rasterised[i] is not { } r) return default;
        rasterised[i] = null;
        var font = new Font { BaseSize = BaseSize, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
        font.Texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        return font;
    }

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
        font = TakeRasterised(i);
        if (font.GlyphCount == 0 && File.Exists(path)) font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount > 0 && font.Texture.Id != 0)
        {
            if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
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
            // A face rasterised but never shown.
            rasterising[i]?.Join();
            rasterising[i] = null;
            if (rasterised[i] is { } r)
            {
                Raylib.UnloadFontData(r.Glyphs, r.Count);
                Raylib.MemFree(r.Recs);
                Raylib.UnloadImage(r.Atlas);
                rasterised[i] = null;
            }
            if (owned[i]) Raylib.UnloadFont(faces[i]);
            owned[i] = false;
            made[i] = false;
        }
    }
}
