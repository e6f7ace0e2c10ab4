namespace BeastsAndBows.Release;

/// <summary>The Windows release: the published folder as it is; the icon is built into the program.</summary>
public static class WindowsPackage
{
    public static void WriteIcon(string path) => File.WriteAllBytes(path, IconFiles.Ico(16, 24, 32, 48, 64, 256));
}
