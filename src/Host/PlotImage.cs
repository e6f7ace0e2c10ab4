/*
 * Draws plots into an in-memory RGB buffer and encodes that buffer as a PNG. Lines and text are
 * broken into small rectangles for Fill, which paints through Set, so clipping at the image edges
 * happens in those two methods. EncodePng then compresses the rows and hands each block to Chunk,
 * which adds the length and checksum the format asks for. Encoding only reads the buffer, so a
 * caller may save, draw more and save again. Later drawing replaces the colour under it; there is
 * no blending.
 */
using System.IO.Compression;

namespace BeastsAndBows.Host;

/// <summary>An RGB pixel buffer with lines, boxes and a 5×7 bitmap font, saved as a PNG without any library.</summary>
public sealed class PlotImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run top to bottom without padding, three bytes a pixel in the order red, green, blue.
    /// In an image 100 wide, pixel (5, 2) starts at (2 * 100 + 5) * 3 = 615. EncodePng copies whole
    /// rows from here, so this layout must stay the one PNG expects.
    /// </summary>
    readonly byte[] rgb;

    public PlotImage(int width, int height, (byte r, byte g, byte b) background)
    {
        Width = width;
        Height = height;
        rgb = new byte[width * height * 3];
        // Comes last because Fill reads Width and Height and writes into rgb; without it the image
        // would start black, as a new array is all zeros.
        Fill(0, 0, width, height, background);
    }

    /// <summary>
    /// Unlike Set, this does no range check: the caller must keep x within 0..Width-1 and y within
    /// 0..Height-1.
    /// </summary>
    public (byte r, byte g, byte b) Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    public void Set(int x, int y, (byte r, byte g, byte b) c)
    {
        // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
        // comparison per axis rejects both sides. Points outside the image are dropped silently,
        // which lets callers draw across the edges.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        rgb[i] = c.r; rgb[i + 1] = c.g; rgb[i + 2] = c.b;
    }

    public void Fill(int x, int y, int w, int h, (byte r, byte g, byte b) c)
    {
        // The loops are cut to the image first, so a large box mostly outside costs little. With x
        // = -2 and w = 5, columns 0 to 2 are painted; a width or height of zero or less paints
        // nothing.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++) Set(xx, yy, c);
    }

    /// <summary>A line of the given thickness, stepped along its longer axis.</summary>
    public void Line(float x0, float y0, float x1, float y1, (byte r, byte g, byte b) c, int thickness = 1)
    {
        // The added 1 keeps steps above zero when both ends coincide, so the division for t is
        // sound, and keeps neighbouring samples less than a pixel apart, so the line has no gaps.
        // From (0, 0) to (3, 0) there are 4 steps, landing on x = 0, 1, 2, 2, 3.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
        // Centres the square brush on the line: thickness 3 covers x-1 to x+1, while an even
        // thickness of 2 covers x-1 and x.
        int half = thickness / 2;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            Fill(x - half, y - half, thickness, thickness, c);
        }
    }

    /// <summary>Text in the 5×7 font, each font pixel drawn as a square of <paramref name="scale"/>; lower case prints as upper.</summary>
    public void Text(int x, int y, string text, (byte r, byte g, byte b) c, int scale = 2)
    {
        foreach (char ch in text.ToUpperInvariant())
        {
            // A character without a glyph, such as a space, draws nothing but still moves x on,
            // leaving a blank cell.
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int row = 0; row < 7; row++)
                    for (int col = 0; col < 5; col++)
                        if (rows[row][col] == '#') Fill(x + col * scale, y + row * scale, scale, scale, c);
            // Five font columns plus one empty column between letters; TextWidth must change along
            // with this.
            x += 6 * scale;
        }
    }

    /// <summary>
    /// Leaves out the gap after the last letter: three characters at scale 2 take 3 * 12 - 2 = 34
    /// pixels.
    /// </summary>
    public static int TextWidth(string text, int scale = 2) => text.Length * 6 * scale - scale;

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());

    public byte[] EncodePng()
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });

        // Bytes 10 to 12 stay zero, which in PNG means deflate compression, the standard filter
        // method and no interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)Width);
        BigEndian(header, 4, (uint)Height);
        header[8] = 8;    // bits per channel
        header[9] = 2;    // truecolour
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, since closing writes the last compressed
        // data and the zlib checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // PNG wants a filter byte before every row, so the uncompressed data is Height *
                // (Width * 3 + 1) bytes.
                z.WriteByte(0);   // no filter
                z.Write(rgb, y * Width * 3, Width * 3);
            }
        }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts only the data, not the type or the checksum.
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. It runs on from one array to the
        // next and is inverted only once, after the data.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4];
        BigEndian(c, 0, crc);
        s.Write(c);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        // PNG stores integers with the highest byte first: 1080 is written as 00 00 04 38.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the effect of one byte, bit by bit from the lowest, with the reversed
            // CRC-32 polynomial. Entry 128 shifts down to 1 in seven rounds, and the eighth makes
            // it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The PNG's CRC-32, continued from <paramref name="crc"/> (start with all ones, end by inverting).</summary>
    public static uint Crc32(byte[] data, uint crc)
    {
        // One table lookup stands for eight single-bit rounds. An empty array returns crc
        // unchanged, as happens for IEND.
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each glyph must have seven strings of five characters, top row first, because Text indexes
    /// them by fixed row and column; '#' marks a painted cell.
    /// </summary>
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['('] = new[] { "...#.", "..#..", ".#...", ".#...", ".#...", "..#..", "...#." },
        [')'] = new[] { ".#...", "..#..", "...#.", "...#.", "...#.", "..#..", ".#..." },
        ['.'] = new[] { ".....", ".....", ".....", ".....", ".....", ".##..", ".##.." },
        [','] = new[] { ".....", ".....", ".....", ".....", ".##..", "..#..", ".#..." },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
        ['+'] = new[] { ".....", "..#..", "..#..", "#####", "..#..", "..#..", "....." },
        ['/'] = new[] { "....#", "....#", "...#.", "..#..", ".#...", "#....", "#...." },
        [':'] = new[] { ".....", ".##..", ".##..", ".....", ".##..", ".##..", "....." },
        ['%'] = new[] { "##..#", "##..#", "...#.", "..#..", ".#...", "#..##", "#..##" },
        ['='] = new[] { ".....", ".....", "#####", ".....", "#####", ".....", "....." },
        ['^'] = new[] { "..#..", ".#.#.", "#...#", ".....", ".....", ".....", "....." },
        ['x'] = new[] { ".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#" },
    };
}
