using System.Buffers.Binary;

namespace BeastsAndBows.Release;

/// <summary>Reads the oldest macOS a 64-bit Mach-O file says it runs on.</summary>
public static class MachO
{
    const uint Magic64 = 0xFEEDFACF;
    const uint BuildVersion = 0x32, VersionMinMacOs = 0x24;

    /// <summary>"major.minor", or null when the file is no 64-bit Mach-O or names no minimum.</summary>
    public static string? Minimum(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic64) return null;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 16 <= bytes.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            // The version is packed as xxxx.yy.zz in nibbles: major in the top half, minor in the next byte.
            uint version = cmd == BuildVersion ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 12))
                : cmd == VersionMinMacOs ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 8)) : 0;
            if (version != 0) return (version >> 16) + "." + ((version >> 8) & 0xFF);
            if (size == 0) break;
            at += (int)size;
        }
        return null;
    }

    /// <summary>The latest of the files' minimums, compared as versions.</summary>
    public static string? LatestMinimum(IEnumerable<string> paths) =>
        paths.Select(Minimum).OfType<string>().MaxBy(Version.Parse);
}
