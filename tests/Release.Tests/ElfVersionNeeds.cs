using System.Buffers.Binary;
using System.Text;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The symbol versions a 64-bit little-endian ELF file needs from other libraries, read from its
/// version-needs section (SHT_GNU_verneed), as the loader checks them before the file can load.
/// </summary>
public static class ElfVersionNeeds
{
    const uint VersionNeeds = 0x6FFFFFFE;

    /// <summary>Every version name needed, such as GLIBC_2.17, with the library that must provide it.</summary>
    public static List<(string Library, string Version)> Read(byte[] file)
    {
        var found = new List<(string, string)>();
        long sections = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(0x28));
        int size = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A)), count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        for (int i = 0; i < count; i++)
        {
            var header = file.AsSpan((int)(sections + i * size));
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds) continue;
            long at = BinaryPrimitives.ReadInt64LittleEndian(header[0x18..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            long strings = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan((int)(sections + link * size + 0x18)));
            string Name(uint offset)
            {
                int from = (int)(strings + offset), to = Array.IndexOf(file, (byte)0, from);
                return Encoding.ASCII.GetString(file, from, to - from);
            }
            // Verneed: version, aux count, file name, first aux, next; Vernaux: hash, flags, other, name, next.
            for (long need = at; ; )
            {
                var n = file.AsSpan((int)need);
                int auxCount = BinaryPrimitives.ReadUInt16LittleEndian(n[2..]);
                string library = Name(BinaryPrimitives.ReadUInt32LittleEndian(n[4..]));
                long aux = need + BinaryPrimitives.ReadUInt32LittleEndian(n[8..]);
                for (int a = 0; a < auxCount; a++)
                {
                    var x = file.AsSpan((int)aux);
                    found.Add((library, Name(BinaryPrimitives.ReadUInt32LittleEndian(x[8..]))));
                    aux += BinaryPrimitives.ReadUInt32LittleEndian(x[12..]);
                }
                uint next = BinaryPrimitives.ReadUInt32LittleEndian(n[12..]);
                if (next == 0) break;
                need += next;
            }
        }
        return found;
    }

    /// <summary>The newest glibc version the file needs, or null when it needs none.</summary>
    public static Version? Glibc(byte[] file) =>
        Read(file).Select(v => v.Version).Where(v => v.StartsWith("GLIBC_", StringComparison.Ordinal) && char.IsDigit(v[6]))
            .Select(v => Version.Parse(v[6..])).DefaultIfEmpty().Max();
}
