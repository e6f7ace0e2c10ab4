/*
 * Composes the plain text a player reads first, as one string with a shared heading and ending
 * around a middle part chosen by platform kind. Pack in Program calls For once per archive and
 * writes the result beside the licence and the notices. The commands, file names and progress
 * folders are mostly typed out by hand, so a change to where the game saves or what it is called
 * must be repeated here.
 */
namespace BeastsAndBows.Release;

/// <summary>README.txt in each archive: what a player needs to know to start, where the progress is kept, and how to remove the game.</summary>
public static class PlayerReadme
{
    public const string FileName = "README.txt";

    /// <summary>
    /// The Mac text is the fallback arm, so a new PlatformKind would get it without an error. Only
    /// that arm uses minimumMac, and Pack passes an empty string for the others; "11.0" gives
    /// "Needs: macOS 11.0 or later." Each raw string loses the indentation of its own closing
    /// quotes, so the inner blocks come out flush left although they are indented deeper here.
    /// </summary>
    public static string For(PlatformKind kind, string version, string minimumMac) =>
        $"""
        {Product.Title} {version}

        A merge-and-fight game: buy animals and archers, drop one on its twin to merge them into a
        stronger one, then press FIGHT and watch the battle.

        {kind switch
        {
            PlatformKind.Linux => $"""
                Needs: 64-bit Linux with glibc {Desktop.Platform.StartupFaults.GlibcNeeded} or newer (Debian 12, Ubuntu 22.04, Fedora 36 and later), X11
                (or XWayland) and an OpenGL 3.3 graphics driver. Everything else comes with the game.

                To play: run ./beasts-and-bows in this folder. ./install.sh puts the game into your
                applications menu (and a beasts-and-bows command into ~/.local/bin).

                Your progress: $XDG_DATA_HOME/beasts-and-bows, or ~/.local/share/beasts-and-bows.

                To uninstall: run ./uninstall.sh, then delete this folder. Delete the progress folder
                too to remove your progress.
                """,
            PlatformKind.Windows => """
                Needs: 64-bit Windows 10 or 11 and an OpenGL 3.3 graphics driver. Everything else comes
                with the game.

                To play: open beasts-and-bows.exe in this folder. Windows may warn about an unknown
                publisher the first time: choose "More info", then "Run anyway".

                Your progress: %APPDATA%\beasts-and-bows

                To uninstall: delete this folder. Delete %APPDATA%\beasts-and-bows too to remove your
                progress.
                """,
            _ => $"""
                Needs: macOS {minimumMac} or later. Everything else comes with the game.

                To play: move "{Product.Title}.app" to Applications and open it. The app is signed ad hoc,
                not by a registered developer, so the first start is refused: open System Settings,
                Privacy & Security, and choose "Open Anyway" next to the message about the game, then
                "Open" (on macOS 14 and earlier, Control-click the app, choose Open, then Open again).

                Your progress: ~/Library/Application Support/beasts-and-bows

                To uninstall: move the app to the Bin. Delete ~/Library/Application Support/beasts-and-bows
                and ~/Library/Caches/beasts-and-bows too to remove your progress.
                """,
        }}

        When the game cannot start it says why in a message box and in game.log in the progress
        folder. LICENSE.txt is the game's licence (MIT); THIRD-PARTY-NOTICES.txt lists what it ships
        with and their licences.

        """;
}
