/*
 * Walks an ELF file's section headers for symbol tables and, through each table's link to its
 * string table, matches function names to offsets. Section and Name check their bounds and answer
 * empty or null, so such an entry is skipped. An unreadable or unsupported file gives an empty
 * result, so callers must check that the names they need came back.
 */
using System.Buffers.Binary;
using System.Text;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared library: the offsets of functions
/// that the library keeps to itself (not exported), relative to where it is loaded.
/// </summary>
public static class ElfSymbols
{
    /// <summary>
    /// Type 2 is the full symbol table; the dynamic one, which lists only what the loader needs,
    /// has another type and is passed over.
    /// </summary>
    const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24;

    /// <summary>The offsets of the named functions that the file defines; names it lacks are left out.</summary>
    public static Dictionary<string, long> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, long>();
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        var f = file.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        long sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            // The cast makes the product a long before the file's own numbers can overflow an int.
            var section = Section(f, sectionsAt + (long)i * sectionSize);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            long symbolsAt = BinaryPrimitives.ReadInt64LittleEndian(section[0x18..]);
            long symbolsLength = BinaryPrimitives.ReadInt64LittleEndian(section[0x20..]);
            // For a symbol table, the link is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Section(f, sectionsAt + (long)link * sectionSize);
            if (strings.IsEmpty || symbolsAt < 0 || symbolsAt + symbolsLength > f.Length) continue;
            long stringsAt = BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]);
            // A trailing partial entry is not read: a length of 50 gives entries at 0 and 24 only.
            for (long at = symbolsAt; at + SymbolSize <= symbolsAt + symbolsLength; at += SymbolSize)
            {
                var symbol = f.Slice((int)at, SymbolSize);
                // The low four bits hold the type and the high four the binding, so local (0x02)
                // and global (0x12) functions both pass.
                if ((symbol[4] & 0xf) != FunctionType) continue;
                long value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
                // Zero marks a function the library imports rather than defines.
                if (value == 0) continue;
                string? name = Name(f, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                if (name != null && names.Contains(name)) found[name] = value;
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> f, long at) =>
        at < 0 || at + 0x40 > f.Length ? ReadOnlySpan<byte>.Empty : f.Slice((int)at, 0x40);

    static string? Name(ReadOnlySpan<byte> f, long at)
    {
        if (at < 0 || at >= f.Length) return null;
        var rest = f[(int)at..];
        int end = rest.IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(rest[..end]);
    }
}
