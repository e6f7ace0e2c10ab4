using System.Security.Cryptography;

namespace BeastsAndBows.Release;

/// <summary>SHA256SUMS in the release folder, in the form `sha256sum -c` reads: the hash, two spaces, the file's name.</summary>
public static class Checksums
{
    public const string FileName = "SHA256SUMS";

    public static void Write(string folder, IEnumerable<string> archives)
    {
        var lines = archives.Select(Path.GetFileName).Order(StringComparer.Ordinal)
            .Select(name => Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(folder, name!)))) + "  " + name + "\n");
        File.WriteAllText(Path.Combine(folder, FileName), string.Concat(lines));
    }
}
