/*
 * Tests PngImage against PNG files built in memory, so the expected pixels are known without any
 * picture on disk. Encode filters the rows, compresses them and wraps them in chunks; the tests
 * decode the result and compare size, pixels or colour count. Another test feeds bytes that are no
 * PNG and expects InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace BeastsAndBows.Desktop.Tests;

public class PngImageTests
{
    /// <summary>A PNG made here, with every filter type, so the reader is checked against known pixels.</summary>
    static byte[] Encode(int width, int height, Func<int, int, (byte, byte, byte, byte)> pixel)
    {
        int stride = width * 4;
        var raw = new MemoryStream();
        var prev = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var cur = new byte[stride];
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                cur[x * 4] = r; cur[x * 4 + 1] = g; cur[x * 4 + 2] = b; cur[x * 4 + 3] = a;
            }
            // Cycles through PNG filters 0 to 4 by row, so an image needs at least five rows to
            // use them all; the 11-row one uses each at least twice.
            byte filter = (byte)(y % 5);
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // Filters work on bytes, and four bytes back is the same channel of the pixel to
                // the left. Neighbours outside the image count as zero.
                int left = i >= 4 ? cur[i - 4] : 0, up = y > 0 ? prev[i] : 0, ul = i >= 4 && y > 0 ? prev[i - 4] : 0;
                int p = left + up - ul;
                // Paeth takes the neighbour nearest to p, ties going to left, then up. With left
                // 10, up 20 and ul 15, p is 15 and ul wins.
                int paeth = Math.Abs(p - left) <= Math.Abs(p - up) && Math.Abs(p - left) <= Math.Abs(p - ul) ? left : Math.Abs(p - up) <= Math.Abs(p - ul) ? up : ul;
                int predictor = filter switch { 0 => 0, 1 => left, 2 => up, 3 => (left + up) / 2, _ => paeth };
                // The cast wraps modulo 256: 5 minus a predictor of 10 is stored as 251, and
                // adding 10 back gives 5.
                raw.WriteByte((byte)(cur[i] - predictor));
            }
            prev = cur;
        }
        var compressed = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so it must happen before
        // compressed is read for IDAT.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            // The length counts the data alone, not the type or the CRC.
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the reader does not check CRCs
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); the zeros left after them mean standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", compressed.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    [Fact]
    public void Reads_back_the_pixels_of_every_filter()
    {
        (byte, byte, byte, byte) Colour(int x, int y) => ((byte)(x * 13 + y), (byte)(y * 7), (byte)(x ^ y), (byte)(255 - x));
        // Unequal sides expose swapped axes, and alpha varies with x so it is checked too.
        var image = PngImage.Decode(Encode(17, 11, Colour));
        Assert.Equal(17, image.Width);
        Assert.Equal(11, image.Height);
        for (int y = 0; y < 11; y++)
        for (int x = 0; x < 17; x++)
            Assert.Equal(Colour(x, y), image.Pixel(x, y));
    }

    [Fact]
    public void A_flat_image_has_one_colour()
    {
        var image = PngImage.Decode(Encode(8, 8, (_, _) => (20, 30, 40, 255)));
        Assert.Equal(1, image.DistinctColours(8, 8));
    }

    [Fact]
    public void Rejects_what_is_not_a_png()
    {
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }));
    }
}
