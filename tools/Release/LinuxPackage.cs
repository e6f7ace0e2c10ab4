namespace BeastsAndBows.Release;

/// <summary>
/// The Linux release: the published folder with a desktop entry, the icon, and the scripts that put the
/// entry into the player's menu and take it out again.
/// </summary>
public static class LinuxPackage
{
    /// <summary>The scripts shipped beside the program, which must stay runnable.</summary>
    public static readonly string[] Scripts = { "install.sh", "uninstall.sh" };

    /// <summary>
    /// The entry as shipped; the install script writes it with the program's full path in Exec. The
    /// window's WM_CLASS is its title, which StartupWMClass names so docks tie the window to the entry.
    /// </summary>
    public static string DesktopEntry(string version) =>
        $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name={Product.Title}
        Comment=Merge beasts and archers, then watch them fight
        Exec={Product.FileName}
        Icon={Product.FileName}
        Terminal=false
        Categories=Game;StrategyGame;
        StartupWMClass={Product.Title}
        X-AppVersion={version}

        """;

    public static void Lay(string published, string version)
    {
        File.WriteAllBytes(Path.Combine(published, Product.FileName + ".png"), IconFiles.LinuxPng);
        File.WriteAllText(Path.Combine(published, Product.FileName + ".desktop"), DesktopEntry(version));
        foreach (var script in Scripts)
            File.Copy(Path.Combine(AppContext.BaseDirectory, "linux", script), Path.Combine(published, script), overwrite: true);
    }
}
