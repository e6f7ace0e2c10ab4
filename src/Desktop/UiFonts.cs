/*
 * Draws and measures interface text with a regular and a bold font picked in the constructor. Draw
 * gets a label's wrapped, encoded lines from LayoutFor, which keeps them in a dictionary by key
 * and rebuilds them through Wrap, Measure and Encode when the text, size, width or weight differs.
 * Measuring and drawing take the font and letter spacing from the same helpers, so cached widths
 * match the drawn lines. Loading and unloading fonts touch textures, so both need Raylib's window
 * open. The dictionary holds its keys strongly until Prune drops them.
 */
using System.Numerics;
using System.Text;
using BeastsAndBows.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace BeastsAndBows.Desktop;

/// <summary>
/// The interface's text: a TTF from the system loaded once at a large size with smooth filtering, and
/// labels laid out (wrapped to their rect, encoded for Raylib) only when they change.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    /// <summary>
    /// Pixel height at which glyphs are rasterised into the atlas; labels of other sizes are scaled
    /// from it. It must stay at 20 or more, because Spacing takes a smaller base size for the
    /// built-in font.
    /// </summary>
    public const int BaseSize = 96;
    const float LineHeight = 1.15f;

    /// <summary>Standard font folders of Linux, macOS and Windows, best first.</summary>
    static readonly string[] RegularCandidates =
    {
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

    /// <summary>
    /// One label's cached result. The first four fields are the inputs it was built from, and
    /// LayoutFor compares them to decide whether it still holds.
    /// </summary>
    sealed class Layout
    {
        public string Content = "";
        public float FontPx;
        /// <summary>
        /// Positive infinity when wrapping is off; infinity equals itself, so such layouts are
        /// still found unchanged.
        /// </summary>
        public float MaxWidth;
        public bool Bold;
        /// <summary>
        /// UTF-8 lines ending in a zero byte; entry i has its width in Widths[i].
        /// </summary>
        public readonly List<byte[]> Lines = new();
        public readonly List<float> Widths = new();
        public float Width;
    }

    /// <summary>
    /// Keys are compared by identity, so a caller must pass the same object each frame; a freshly
    /// boxed value would get a new layout every time.
    /// </summary>
    readonly Dictionary<object, Layout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    readonly Font regular, bold;
    /// <summary>
    /// True only for a font loaded from a file here. Raylib's default font and a borrowed weight
    /// stay false, so Dispose leaves them alone.
    /// </summary>
    readonly bool ownsRegular, ownsBold;
    int frames;

    public UiFonts(Action<string> log)
    {
        var codepoints = Codepoints();
        (regular, ownsRegular) = Load(RegularCandidates, codepoints);
        (bold, ownsBold) = Load(BoldCandidates, codepoints);
        // When one weight is missing the other stands in for it, and its flag stays false so that
        // the shared font is unloaded once.
        if (!ownsBold && ownsRegular) bold = regular;
        if (!ownsRegular && ownsBold) regular = bold;
        if (!ownsRegular && !ownsBold)
            log("warning: no TrueType font found in the system font folders (install fonts-dejavu-core); using Raylib's small built-in font");
        else
            log("interface font: " + (RegularPath ?? BoldPath));
    }

    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }
    public bool HasTrueType => ownsRegular || ownsBold;

    (Font, bool) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            // A file that exists but gives no texture or no glyphs is passed over, and the search
            // goes on.
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            // Mipmaps keep small labels crisp when the big atlas is drawn small.
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
            // Trilinear filtering needs the mipmap count that GenTextureMipmaps wrote into the
            // texture, so this comes after it and uses the updated copy.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            // The array's identity tells which weight was loaded, so callers must pass the static
            // lists themselves, not copies.
            if (ReferenceEquals(candidates, RegularCandidates)) RegularPath = path; else BoldPath = path;
            return (font, true);
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Latin, Greek and Cyrillic letters, punctuation and the symbols labels use.</summary>
    static int[] Codepoints()
    {
        // Only code points listed here get a glyph in the atlas; a new symbol in a label has to be
        // added. Both ends of a range are included, so 32 to 126 adds 95 entries.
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
        // With wrapping off only the line breaks in the content split it.
        var layout = LayoutFor(key, content, fontPx, wrap ? rect.Width : float.PositiveInfinity, useBold);
        var font = FontFor(useBold);
        float spacing = Spacing(font, fontPx);
        float lineHeight = fontPx * LineHeight;
        // The gap below the last line is not counted: two lines at 20 px are 23 px apart, so the
        // block is 46 - 3 = 43 px high.
        float blockHeight = layout.Lines.Count * lineHeight - (lineHeight - fontPx);

        // Reads the alignment as a cell of a 3 by 3 grid numbered row by row from the top left: 5
        // gives row 1 and column 2, middle right.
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
            // Whole pixels keep the glyphs from blurring across pixel borders.
            var at = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            fixed (byte* bytes = layout.Lines[i])
            {
                var text = (sbyte*)bytes;
                if (outline is { } o && outlinePx > 0.3f)
                {
                    // Eight copies around the label make an outline that reads on any background.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlinePx;
                        Raylib.DrawTextEx(font, text, at + offset, fontPx, spacing, o);
                    }
                }
                // Drawn after the outline copies, so the fill covers their inner parts.
                Raylib.DrawTextEx(font, text, at, fontPx, spacing, color);
            }
        }
    }

    /// <summary>Width of a label on one line, in pixels, for a given size.</summary>
    public float Measure(string content, float fontPx, bool useBold)
    {
        var font = FontFor(useBold);
        // Encodes the text anew on every call; Draw avoids that cost by using the widths kept in
        // the layout.
        fixed (byte* bytes = Encode(content))
            return Raylib.MeasureTextEx(font, (sbyte*)bytes, fontPx, Spacing(font, fontPx)).X;
    }

    Layout LayoutFor(object key, string content, float fontPx, float maxWidth, bool useBold)
    {
        if (layouts.TryGetValue(key, out var layout) && layout.Content == content && layout.FontPx == fontPx
            && layout.MaxWidth == maxWidth && layout.Bold == useBold) return layout;
        // A changed label refills its existing layout and lists, so a layout returned earlier for
        // this key changes too.
        layout ??= new Layout();
        layout.Content = content;
        layout.FontPx = fontPx;
        layout.MaxWidth = maxWidth;
        layout.Bold = useBold;
        layout.Lines.Clear();
        layout.Widths.Clear();
        layout.Width = 0;
        // Dropping "\r" makes Windows line ends split like "\n". An empty paragraph still gives a
        // line, so "a\n\nb" takes three rows.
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
        // The half pixel absorbs rounding, so a rect sized to the measured text does not wrap it.
        // A width of zero or less turns wrapping off.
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
            // Greedy filling: if "one two" fits but "one two three" does not, "one two" is
            // returned and "three" starts the next line. An empty line accepts any word, which is
            // how an overlong one gets through.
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
        // The line is empty here if the paragraph held only spaces or ended in a space that no
        // longer fitted; no blank row is added then.
        if (line.Length > 0) yield return line.ToString();
    }

    static byte[] Encode(string s)
    {
        // The extra byte stays zero and ends the string for Raylib. It also keeps the array
        // non-empty, so pinning an empty line does not give a null pointer.
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, bytes, 0);
        return bytes;
    }

    /// <summary>Forgets the layouts of labels that are gone; called once a frame, works now and then.</summary>
    public void Prune(Func<object, bool> isGone)
    {
        // Scans on every 600th call, about every ten seconds at 60 frames a second.
        if (++frames % 600 != 0) return;
        // Keys are gathered first and removed afterwards, so the dictionary does not change while
        // it is enumerated.
        foreach (var key in layouts.Keys) if (isGone(key)) stale.Add(key);
        for (int i = 0; i < stale.Count; i++) layouts.Remove(stale[i]);
        stale.Clear();
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(regular);
        // Comparing texture ids keeps one atlas from being unloaded twice should both fonts refer
        // to it.
        if (ownsBold && (!ownsRegular || bold.Texture.Id != regular.Texture.Id)) Raylib.UnloadFont(bold);
    }
}
