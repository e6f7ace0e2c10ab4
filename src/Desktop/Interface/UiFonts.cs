using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace BeastsAndBows.Desktop.Interface;

/// <summary>
/// The interface's text: the rounded face shipped beside the program (else a plain one from the system) loaded once at a large size with smooth filtering, and
/// labels laid out (wrapped to their rect, encoded for Raylib) only when they change.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    public const int BaseSize = 96;
    const float LineHeight = 1.15f;

    /// <summary>The font shipped beside the program, then the standard font folders of Linux, macOS and Windows, best first.</summary>
    static readonly string[] RegularCandidates =
    {
        Path.Combine(BeastsAndBows.Game.Content.GameFiles.Folder, "fonts", "Fredoka-Medium.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    static readonly string[] BoldCandidates =
    {
        Path.Combine(BeastsAndBows.Game.Content.GameFiles.Folder, "fonts", "Fredoka-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    sealed class Layout
    {
        public string Content = "";
        public float FontPx;
        public float MaxWidth;
        public bool Bold;
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
        public float Width;
    }

    readonly Dictionary<object, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    readonly Font regular, bold;
    readonly bool ownsRegular, ownsBold;
    readonly OutlinedText? outlined;
    int frames;

    /// <summary>Rasterises and uploads at once; the window has <see cref="Atlases.MakeAsync"/> rasterise while it opens instead.</summary>
    public UiFonts(Action<string> log) : this(log, Atlases.Make()) { }

    /// <summary>Uploads atlases rasterised earlier; needs the window's GL context, so it runs on the window's thread.</summary>
    public UiFonts(Action<string> log, Atlases atlases)
    {
        (regular, ownsRegular) = Upload(atlases.Regular);
        (bold, ownsBold) = Upload(atlases.Bold);
        if (ownsRegular) RegularPath = atlases.Regular!.Path;
        if (ownsBold) BoldPath = atlases.Bold!.Path;
        if (!ownsBold && ownsRegular) bold = regular;
        if (!ownsRegular && ownsBold) regular = bold;
        if (!ownsRegular && !ownsBold)
            log("warning: no TrueType font found beside the program or in the system font folders; using Raylib's small built-in font");
        else
            log("interface font: " + (RegularPath ?? BoldPath));
        outlined = OutlinedText.Create(log);
    }

    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }
    public bool HasTrueType => ownsRegular || ownsBold;

    /// <summary>
    /// A font's glyphs packed into an atlas image, as Raylib's own font loading packs them, but stopping
    /// short of the texture: no GL is needed, so it can be done on another thread while the window opens.
    /// </summary>
    public sealed class Face
    {
        public required string Path { get; init; }
        internal Font Font;
        internal RlImage Atlas;
    }

    /// <summary>The regular and the bold face, either of them null when no font file of its kind is found.</summary>
    public sealed class Atlases
    {
        public Face? Regular { get; private init; }
        public Face? Bold { get; private init; }

        public static Atlases Make()
        {
            var codepoints = Codepoints();
            return new Atlases { Regular = Rasterise(RegularCandidates, codepoints), Bold = Rasterise(BoldCandidates, codepoints) };
        }

        /// <summary>Both faces at once, each on a worker thread.</summary>
        public static Task<Atlases> MakeAsync()
        {
            var codepoints = Codepoints();
            var regular = Task.Run(() => Rasterise(RegularCandidates, codepoints));
            var bold = Task.Run(() => Rasterise(BoldCandidates, codepoints));
            return Task.WhenAll(regular, bold).ContinueWith(_ => new Atlases { Regular = regular.Result, Bold = bold.Result },
                TaskContinuationOptions.ExecuteSynchronously);
        }
    }

    // Raylib's padding around each glyph of a TrueType atlas, as its LoadFontEx uses.
    const int GlyphPadding = 4;

    static Face? Rasterise(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            byte[] data;
            try
            {
                if (!File.Exists(path)) continue;
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) continue;
            var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, font.GlyphCount, BaseSize, GlyphPadding, 0);
            font.Recs = recs;
            // Each glyph keeps its own image cut from the atlas, as Raylib's loader leaves it.
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Face { Path = path, Font = font, Atlas = WithMipmaps(AlphaSwizzle.Available ? CoverageOnly(atlas) : atlas) };
        }
        return null;
    }

    /// <summary>
    /// The atlas's letters are white: all a pixel needs is its coverage, one byte instead of two, which
    /// the GL is told to read back as white with that alpha. Half the memory, and much quicker to upload.
    /// </summary>
    static RlImage CoverageOnly(RlImage atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return atlas;
        long pixels = (long)atlas.Width * atlas.Height;
        var gray = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++)
            if (gray[2 * i] != 255) return atlas;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        for (long i = 0; i < pixels; i++) coverage[i] = gray[2 * i + 1];
        Raylib.UnloadImage(atlas);
        return new RlImage { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The atlas with its whole mipmap chain, each level the 2×2 average of the one above, as the GL would
    /// make it; made here, off the window's thread, since the GL's first mipmap generation is slow.
    /// </summary>
    static RlImage WithMipmaps(RlImage atlas)
    {
        int bytes = atlas.Format switch { PixelFormat.UncompressedGrayAlpha => 2, PixelFormat.UncompressedGrayscale => 1, _ => 0 };
        if (bytes == 0 || atlas.Data == null) return atlas;
        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(atlas.Width, atlas.Height)));
        long total = 0;
        for (int i = 0, w = atlas.Width, h = atlas.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * bytes;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long size0 = (long)atlas.Width * atlas.Height * bytes;
        Buffer.MemoryCopy(atlas.Data, data, total, size0);
        byte* above = data;
        int aw = atlas.Width, ah = atlas.Height;
        for (int i = 1; i < levels; i++)
        {
            int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
            byte* level = above + (long)aw * ah * bytes;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, ah - 1), y1 = Math.Min(2 * y + 1, ah - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, aw - 1), x1 = Math.Min(2 * x + 1, aw - 1);
                    for (int c = 0; c < bytes; c++)
                    {
                        // Across, then down, each rounded: what a GL's linear blit of the level above gives.
                        int top = (above[((long)y0 * aw + x0) * bytes + c] + above[((long)y0 * aw + x1) * bytes + c] + 1) >> 1;
                        int bottom = (above[((long)y1 * aw + x0) * bytes + c] + above[((long)y1 * aw + x1) * bytes + c] + 1) >> 1;
                        level[((long)y * w + x) * bytes + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            above = level;
            aw = w;
            ah = h;
        }
        Raylib.UnloadImage(atlas);
        return new RlImage { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
    }

    /// <summary>Tells the GL to read a one-byte atlas as white with that byte for alpha; reached through libGL, so Linux only.</summary>
    static class AlphaSwizzle
    {
        const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

        static readonly delegate* unmanaged<int, int, int*, void> texParameteriv = Find();

        public static bool Available => texParameteriv != null;

        static delegate* unmanaged<int, int, int*, void> Find()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
            return NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var f) ? (delegate* unmanaged<int, int, int*, void>)f : null;
        }

        public static void Apply(uint texture)
        {
            int* mask = stackalloc int[] { One, One, One, Red };
            Rlgl.EnableTexture(texture);
            texParameteriv(Texture2D, TextureSwizzleRgba, mask);
            Rlgl.DisableTexture();
        }
    }

    static (Font, bool) Upload(Face? face)
    {
        if (face == null) return (Raylib.GetFontDefault(), false);
        var font = face.Font;
        font.Texture = Raylib.LoadTextureFromImage(face.Atlas);
        if (font.Texture.Id != 0 && face.Atlas.Format == PixelFormat.UncompressedGrayscale) AlphaSwizzle.Apply(font.Texture.Id);
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }
        // Mipmaps keep small labels crisp when the big atlas is drawn small.
        var texture = font.Texture;
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>Latin, Greek and Cyrillic letters, punctuation and the symbols labels use.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(32, 126);
        Range(160, 383);
        Range(0x391, 0x3C9);
        Range(0x400, 0x45F);
        Range(0x2013, 0x2014);
        Range(0x2018, 0x201E);
        Range(0x2190, 0x2193);
        list.AddRange(new[] { 0x2022, 0x2026, 0x20AC, 0x2122, 0x221E, 0x25B6, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2764 });
        return list.ToArray();
    }

    Font FontFor(bool useBold) => useBold ? bold : regular;

    /// <summary>Glyph size as drawn, for Raylib's size argument: the built-in font is small, so it is scaled the same way.</summary>
    static float Spacing(Font font, float fontPx) => font.BaseSize > 0 && font.BaseSize < 20 ? fontPx / 10f : 0f;

    /// <summary>Draws a label inside a rect (window pixels) at a pixel size, aligned, optionally outlined.</summary>
    public void Draw(object key, string content, Rectangle rect, float fontPx, TextAlignment alignment, bool useBold, RlColor color,
        RlColor? outline, float outlinePx, bool wrap = true)
    {
        if (string.IsNullOrEmpty(content) || fontPx < 1f || color.A == 0) return;
        var layout = LayoutFor(key, content, fontPx, wrap ? rect.Width : float.PositiveInfinity, useBold);
        var font = FontFor(useBold);
        float spacing = Spacing(font, fontPx);
        float lineHeight = fontPx * LineHeight;
        float blockHeight = layout.Lines.Count * lineHeight - (lineHeight - fontPx);

        int row = (int)alignment / 3, column = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Y + rect.Height - blockHeight,
        };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float width = layout.Widths[i];
            float left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.X + rect.Width - width,
            };
            var at = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            fixed (byte* bytes = layout.Lines[i])
            {
                var text = (sbyte*)bytes;
                if (outline is { } o && outlinePx > 0.3f && outlined != null)
                {
                    outlined.Draw(font, text, at, fontPx, spacing, color, o, outlinePx);
                    continue;
                }
                if (outline is { } c && outlinePx > 0.3f)
                {
                    // Eight copies around the label make an outline that reads on any background.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx;
                        Raylib.DrawTextEx(font, text, at + offset, fontPx, spacing, c);
                    }
                }
                Raylib.DrawTextEx(font, text, at, fontPx, spacing, color);
            }
        }
    }

    /// <summary>Width of a label on one line, in pixels, for a given size.</summary>
    public float Measure(string content, float fontPx, bool useBold)
    {
        var font = FontFor(useBold);
        fixed (byte* bytes = Encode(content))
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, fontPx, Spacing(font, fontPx)).X;
    }

    Layout LayoutFor(object key, string content, float fontPx, float maxWidth, bool useBold)
    {
        if (layouts.TryGetValue(key, out var layout) && layout.Content == content && layout.FontPx == fontPx
            && layout.MaxWidth == maxWidth && layout.Bold == useBold) return layout;
        layout ??= new Layout();
        layout.Content = content;
        layout.FontPx = fontPx;
        layout.MaxWidth = maxWidth;
        layout.Bold = useBold;
        layout.Lines.Clear();
        layout.Widths.Clear();
        layout.Width = 0;
        foreach (var paragraph in content.Replace("\r", "").Split('\n'))
        {
            foreach (var line in Wrap(paragraph, fontPx, maxWidth, useBold))
            {
                float w = Measure(line, fontPx, useBold);
                layout.Lines.Add(Encode(line));
                layout.Widths.Add(w);
                layout.Width = MathF.Max(layout.Width, w);
            }
        }
        layouts[key] = layout;
        return layout;
    }

    /// <summary>Breaks a paragraph at spaces so each line fits; a single long word stays whole.</summary>
    IEnumerable<string> Wrap(string paragraph, float fontPx, float maxWidth, bool useBold)
    {
        if (float.IsInfinity(maxWidth) || maxWidth <= 0 || Measure(paragraph, fontPx, useBold) <= maxWidth + 0.5f)
        {
            yield return paragraph;
            yield break;
        }
        var words = paragraph.Split(' ');
        var line = new StringBuilder();
        foreach (var word in words)
        {
            string attempt = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(attempt, fontPx, useBold) > maxWidth + 0.5f)
            {
                yield return line.ToString();
                line.Clear().Append(word);
            }
            else
            {
                line.Clear().Append(attempt);
            }
        }
        if (line.Length > 0) yield return line.ToString();
    }

    static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    /// <summary>Forgets the layouts of labels that are gone; called once a frame, works now and then.</summary>
    public void Prune(Func<object, bool> isGone)
    {
        if (++frames % 600 != 0) return;
        foreach (var key in layouts.Keys) if (isGone(key)) stale.Add(key);
        for (int i = 0; i < stale.Count; i++) layouts.Remove(stale[i]);
        stale.Clear();
    }

    public void Dispose()
    {
        outlined?.Dispose();
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold && (!ownsRegular || bold.Texture.Id != regular.Texture.Id)) Raylib.UnloadFont(bold);
    }
}
