namespace BeastsAndBows.Release;

/// <summary>The Linux release: the published folder with a desktop entry and the icon beside the program.</summary>
public static class LinuxPackage
{
    public static string DesktopEntry(string version) =>
        $"""
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name={Product.Title}
        Comment=Merge beasts and archers, then watch them fight
        Exec={Product.FileName}
        Icon={Product.FileName}
        Terminal=false
        Categories=Game;StrategyGame;
        X-AppVersion={version}

        """;

    public static void Lay(string published, string version)
    {
        File.WriteAllBytes(Path.Combine(published, Product.FileName + ".png"), IconFiles.LinuxPng);
        File.WriteAllText(Path.Combine(published, Product.FileName + ".desktop"), DesktopEntry(version));
    }
}
