using System.Numerics;
using Raylib_cs;

namespace DiscLeague.Engine.Desktop;

/// <summary>
/// Text in the game's one font, loaded large with smoothing so it stays crisp at any window size.
/// Lines are aligned one by one, so centred text is centred line by line.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    // Rasterised this large and scaled down with mipmaps. The largest labels are 48 px in the
    // reference view, so 60 keeps every one sharp up to a window a quarter larger, and the atlas
    // at 1024 × 512: a few pixels more and it doubles to 1024 × 1024.
    private const int AtlasSize = 60;
    private const float Spacing = 0f;
    private const float LineHeight = 1.15f;
    // Room round each glyph in the atlas so smoothing never bleeds a neighbour in.
    private const int Padding = 4;

    private readonly Font font;
    private readonly bool owned;

    /// <summary>
    /// The font's glyphs, rasterised and packed off the main thread while the window opens; only the
    /// upload waits for the window.
    /// </summary>
    public sealed class Prepared
    {
        internal unsafe GlyphInfo* Glyphs;
        internal unsafe Rectangle* Recs;
        internal int Count;
        internal byte[]? Chain;
        internal int Width, Height, Levels;
    }

    public static unsafe Prepared? Prepare(string fontPath, ILog log)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Font '{Path.GetFileName(fontPath)}' could not be read ({e.Message}); using the built-in one", LogLevel.Warning);
            return null;
        }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Write($"Font '{Path.GetFileName(fontPath)}' is not a font Raylib can read; using the built-in one", LogLevel.Warning);
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        // Each glyph's own picture is in the atlas now; drawing needs only the atlas and the metrics.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // White glyphs on clear: grey and alpha carry all of it, in half the memory of RGBA.
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        // Small text is drawn far below the atlas size; mipmaps keep it smooth.
        var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out int levels, channels: 2);
        var prepared = new Prepared { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Chain = chain, Width = atlas.Width, Height = atlas.Height, Levels = levels };
        Raylib.UnloadImage(atlas);
        return prepared;
    }

    /// <summary>Needs the window: uploads the prepared atlas, or falls back to Raylib's own font.</summary>
    public unsafe TextDrawer(Prepared? prepared)
    {
        if (prepared?.Chain is null)
        {
            font = Raylib.GetFontDefault();
            return;
        }
        var tex = TextureCache.Upload(prepared.Chain, prepared.Width, prepared.Height, prepared.Levels, PixelFormat.UncompressedGrayAlpha);
        // The driver has its copy; the start-up task that made the chain may outlive this.
        prepared.Chain = null;
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        owned = true;
    }

    /// <summary>The atlas every glyph is drawn from.</summary>
    public uint TextureId => font.Texture.Id;

    /// <summary>Width and height in pixels of the text at this pixel size.</summary>
    public Vector2 Measure(string text, float size)
    {
        float w = 0f;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            w = MathF.Max(w, Raylib.MeasureTextEx(font, line, size, Spacing).X);
            lines++;
        }
        return new Vector2(w, lines * size * LineHeight);
    }

    /// <summary>
    /// Draws text so that its anchor point lands on <paramref name="at"/> (window pixels), turned by
    /// <paramref name="rotation"/> degrees clockwise on screen.
    /// </summary>
    public void Draw(string text, Vector2 at, float size, TextAnchor anchor, Color color, bool outline, float rotation = 0f)
    {
        if (string.IsNullOrEmpty(text) || size < 0.5f || color.A <= 0f) return;
        var (fx, fy) = Factors(anchor);
        string[] lines = text.Split('\n');
        float step = size * LineHeight;
        float block = lines.Length * step;
        var tint = ToRaylib(color);
        var edge = new Raylib_cs.Color((byte)10, (byte)14, (byte)24, (byte)(200 * color.A));
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            float width = Raylib.MeasureTextEx(font, line, size, Spacing).X;
            // The origin is measured from the line's own top left, so rotation turns the whole block.
            var origin = new Vector2(fx * width, fy * block - i * step - (step - size) / 2f);
            if (outline)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * o;
                    Raylib.DrawTextPro(font, line, at + off, origin, rotation, size, Spacing, edge);
                }
            }
            Raylib.DrawTextPro(font, line, at, origin, rotation, size, Spacing, tint);
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var b = c.ToColor32();
        return new Raylib_cs.Color(b.R, b.G, b.B, b.A);
    }

    private static (float x, float y) Factors(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private static int[] Codepoints()
    {
        // Printable ASCII and Latin-1 for names with accents, and the few marks the screens use.
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }
}
