/*
 * Decodes a PNG into RGBA bytes so that tests can examine single pixels or count colours. Decode
 * gathers the compressed data from the chunks, inflates it, undoes the row filters and widens RGB
 * to RGBA; unsupported formats throw InvalidDataException. Pixel and DistinctColours then read the
 * finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BeastsAndBows.Testing;

/// <summary>A small PNG reader for what Raylib writes: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        // At width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92. An x beyond the width
        // lands in a later row instead of throwing, so callers must stay in range.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence 12
            // besides the data. The checksum is not verified.
            pos += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                if (depth != 8) throw new InvalidDataException("bit depth " + depth + " is not read");
                if (interlace != 0) throw new InvalidDataException("interlaced PNGs are not read");
                channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colorType + " is not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no IHDR chunk");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB image 2 pixels wide has a stride of 6
        // and takes 7 bytes a row here.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // One Read may return fewer bytes than asked for, so it repeats until the buffer is full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("image data ends early");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left (a), above (b) and above left
                // (c), taken from rows already restored. Outside the image they count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown filter " + filter),
                };
                // The sum wraps at 256 as the PNG filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(line[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>Distinct colours over a coarse grid of samples, each channel cut to its top bits.</summary>
    public int DistinctColours(int gridX, int gridY, int left = 0, int top = 0, int right = -1, int bottom = -1)
    {
        // A negative right or bottom stands for the image's own edge; both edges are exclusive.
        if (right < 0) right = Width;
        if (bottom < 0) bottom = Height;
        var seen = new HashSet<int>();
        for (int gy = 0; gy < gridY; gy++)
        for (int gx = 0; gx < gridX; gx++)
        {
            // Samples the middle of each grid cell: 32 columns over 256 pixels give x = 4, 12, up
            // to 252, which stays inside the area.
            int x = left + (int)((gx + 0.5) * (right - left) / gridX);
            int y = top + (int)((gy + 0.5) * (bottom - top) / gridY);
            var (r, g, b, _) = Pixel(x, y);
            // Five bits a channel pack into one 15-bit key, so values 8 to 15 count as one shade
            // and slight noise adds few colours.
            seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
        }
        return seen.Count;
    }
}
