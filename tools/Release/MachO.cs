using System.Buffers.Binary;

namespace BeastsAndBows.Release;

/// <summary>Reads the oldest macOS a 64-bit Mach-O file says it runs on.</summary>
public static class MachO
{
    const uint Magic64 = 0xFEEDFACF;
    const uint BuildVersion = 0x32, VersionMinMacOs = 0x24;
    /// <summary>The load command of an embedded code signature.</summary>
    public const uint CodeSignature = 0x1D;

    /// <summary>"major.minor", or null when the file is no 64-bit Mach-O or names no minimum.</summary>
    public static string? Minimum(string path) => Minimum(File.ReadAllBytes(path));

    public static string? Minimum(byte[] bytes)
    {
        foreach (var (cmd, at) in LoadCommands(bytes))
        {
            // The version is packed as xxxx.yy.zz in nibbles: major in the top half, minor in the next byte.
            uint version = cmd == BuildVersion ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 12))
                : cmd == VersionMinMacOs ? BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 8)) : 0;
            if (version != 0) return (version >> 16) + "." + ((version >> 8) & 0xFF);
        }
        return null;
    }

    /// <summary>The CPU a 64-bit Mach-O file is for (0x01000007 x86-64, 0x0100000C arm64), or null for another file.</summary>
    public static uint? CpuType(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == Magic64 ? BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]) : null;

    /// <summary>Whether the file is a 64-bit Mach-O, from its header alone: sorting a bundle need not read whole assemblies.</summary>
    public static bool IsMachO(string path)
    {
        using var stream = File.OpenRead(path);
        Span<byte> head = stackalloc byte[32];
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && CpuType(head) != null;
    }

    /// <summary>Each load command's kind and where it starts; none for a file that is no 64-bit Mach-O.</summary>
    public static IEnumerable<(uint Command, int Offset)> LoadCommands(byte[] bytes)
    {
        if (CpuType(bytes) == null) yield break;
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16));
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= bytes.Length; i++)
        {
            yield return (BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at)), at);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            if (size == 0) yield break;
            at += (int)size;
        }
    }

    /// <summary>The latest of the files' minimums, compared as versions.</summary>
    public static string? LatestMinimum(IEnumerable<string> paths) =>
        paths.Select(Minimum).OfType<string>().MaxBy(Version.Parse);
}
