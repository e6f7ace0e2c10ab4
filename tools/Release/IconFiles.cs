using System.Buffers.Binary;
using BeastsAndBows.Desktop.Interface;

namespace BeastsAndBows.Release;

/// <summary>The game's icon in each system's file format, all of them PNG images inside.</summary>
public static class IconFiles
{
    static readonly Lazy<byte[]> linuxPng = new(() => GameIcon.Png(256));
    static readonly Lazy<byte[]> macIcns = new(Icns);

    /// <summary>The Linux desktop's icon, drawn once for every use.</summary>
    public static byte[] LinuxPng => linuxPng.Value;

    /// <summary>The Mac bundle's icon, drawn once for both Macs.</summary>
    public static byte[] MacIcns => macIcns.Value;

    /// <summary>A Windows icon: a directory of sizes, each entry a PNG (which Windows reads since Vista).</summary>
    public static byte[] Ico(params int[] sizes)
    {
        var images = sizes.Select(GameIcon.Png).ToArray();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            // 256 is written as 0: the byte holds no more.
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>A macOS icon: big-endian chunks, each a PNG of one size (ic07 = 128, ic08 = 256, ic09 = 512 pixels).</summary>
    static byte[] Icns()
    {
        var chunks = new (string Type, byte[] Png)[] { ("ic07", GameIcon.Png(128)), ("ic08", GameIcon.Png(256)), ("ic09", GameIcon.Png(512)) };
        int total = 8 + chunks.Sum(c => 8 + c.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
