/*
 * Runs the game repeatedly under Xvfb and checks its saved profile after each close. Run starts
 * the virtual screen, connects to it through X11 and calls OneClose once per close, counting a
 * null answer as kept and a text as a fault. OneClose launches the game, disturbs its window, asks
 * it to close, then compares the stored profile with a snapshot taken just before. All launches
 * share one data folder, so each game continues from the profile the last one left.
 */
using System.Diagnostics;
using System.Globalization;
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The program in a window on a virtual screen, playing by itself, while its window is resized,
/// minimised and restored at random moments and finally closed, half of the time during a battle.
/// After each close the profile must open, parse, show its team on the board and keep every coin
/// that had been paid before the close.
/// </summary>
public static class WindowFaults
{
    /// <summary>
    /// After a full run Kept and Faults add up to Closes, and Notes has one line per fault.
    /// InBattle overlaps both. A Skipped text means that no close was tried.
    /// </summary>
    public sealed record Figures(int Closes, int Kept, int InBattle, int Faults, List<string> Notes, string? Skipped);

    public static Figures Run(int seed, int closes, Action<string>? progress = null)
    {
        if (!OperatingSystem.IsLinux()) return new(0, 0, 0, 0, new(), "needs Linux and Xvfb");
        Process? xvfb;
        string display;
        // Win32Exception comes when the Xvfb program cannot be started, TimeoutException when it
        // names no display. Both end as a skipped run, not as a fault of the game.
        try { (xvfb, display) = StartXvfb(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException) { return new(0, 0, 0, 0, new(), "no Xvfb: " + e.Message); }
        var random = new Random(seed);
        var notes = new List<string>();
        int kept = 0, inBattle = 0, faults = 0;
        string dir = Path.Combine(Path.GetTempPath(), "bnb-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Being declared inside the try, the connection is closed before the finally block
            // kills the server it talks to.
            using var x = X11.Open(display);
            if (x == null) return new(0, 0, 0, 0, notes, "cannot open the virtual screen " + display);
            for (int n = 0; n < closes; n++)
            {
                bool duringBattle = n % 2 == 0;
                // Each launch gets its own seed: seed 7 with n = 3 gives 703.
                string? fault = OneClose(x, display, dir, seed * 100 + n, random, duringBattle, out bool closedInBattle, out string what);
                if (closedInBattle) inBattle++;
                if (fault == null) kept++;
                else { faults++; notes.Add($"close {n + 1}: {fault}"); }
                progress?.Invoke($"close {n + 1}/{closes} ({what}{(closedInBattle ? ", during a battle" : "")}): {fault ?? "ok"}");
            }
        }
        finally
        {
            try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
            xvfb.Dispose();
            // A folder that cannot be deleted is left behind, so that cleaning up does not hide
            // the figures.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return new(closes, kept, inBattle, faults, notes, null);
    }

    static (Process, string) StartXvfb()
    {
        // Xvfb picks a free display and writes its number to standard output.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // The error output is read and dropped, because a full pipe would block Xvfb.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        // A null line means that the output ended without a number. Otherwise "99" becomes the
        // display name ":99".
        if (!line.Wait(10_000) || line.Result == null) { p.Kill(); throw new TimeoutException("Xvfb gave no display"); }
        return (p, ":" + line.Result.Trim());
    }

    /// <summary>
    /// Returns null when the close passed each check, or else the first fault found.
    /// </summary>
    static string? OneClose(X11 x, string display, string dir, int seed, Random random, bool duringBattle, out bool closedInBattle, out string what)
    {
        closedInBattle = false;
        var actions = new List<string>();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.dll"));
        foreach (var a in new[] { "--autoplay", "--data-dir", dir, "--seed", seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        // Tells Mesa to draw in software, so no graphics card is needed.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(start)!;
        var err = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, _) => { };
        // Only about the first 4000 characters are kept, enough for a fault message, but reading
        // goes on so that the pipe cannot fill.
        game.ErrorDataReceived += (_, e) => { if (e.Data != null && err.Length < 4000) lock (err) err.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            IntPtr window = IntPtr.Zero;
            while (window == IntPtr.Zero && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
            {
                Thread.Sleep(100);
                window = x.Find(Desktop.Platform.WindowLoop.Title);
            }
            what = "";
            if (window == IntPtr.Zero) return "no window appeared: " + err;

            // Play under random window faults for a while.
            var playFor = TimeSpan.FromSeconds(random.Next(3, 12));
            long lastCoin = CrashRun.Snapshot(dir)?.Balance ?? 0;
            bool minimised = false, coinRose = false;
            while (!game.HasExited)
            {
                Thread.Sleep(random.Next(50, 400));
                // Rolls 3 to 5 do nothing, leaving the game to play on about half of the time. The
                // flag makes minimise and restore alternate, and the close may come while the
                // window is still unmapped.
                switch (random.Next(6))
                {
                    case 0: x.Resize(window, random.Next(120, 1200), random.Next(120, 1000)); actions.Add("resize"); break;
                    case 1: if (!minimised) { x.Minimise(window); minimised = true; actions.Add("minimise"); } break;
                    case 2: if (minimised) { x.Restore(window); minimised = false; actions.Add("restore"); } break;
                }
                // Without a snapshot the last balance stands, so a failed look never passes for a
                // rise.
                long coin = CrashRun.Snapshot(dir)?.Balance ?? lastCoin;
                // Coins that keep coming in are hits: a battle is on.
                coinRose = coin > lastCoin;
                lastCoin = coin;
                if (clock.Elapsed < playFor) continue;
                // A battle close waits for a round in which the balance rose, but at most 90
                // seconds more: with playFor at 5 it gives up after 95 and closes anyway, not
                // counted as in battle.
                if (!duringBattle || coinRose || clock.Elapsed > playFor + TimeSpan.FromSeconds(90)) break;
            }
            what = $"{actions.Count(a => a == "resize")} resizes, {actions.Count(a => a == "minimise")} minimised";
            if (game.HasExited) return $"the game quit by itself (status {game.ExitCode}): {err}";

            closedInBattle = duringBattle && coinRose;
            // Taken before the close request, so the stored profile must hold at least this much.
            var paid = CrashRun.Snapshot(dir);
            x.Close(window);
            if (!game.WaitForExit(30_000)) return "the game did not close when asked";
            // The timed wait can return before the output handlers are done; this one waits for
            // them, so err is complete for the message below.
            game.WaitForExit();
            if (game.ExitCode != 0) return $"the game closed with status {game.ExitCode}: {err}";

            using (var store = KeyValueStore.Open(dir))
            {
                // The folder is shared, so such a file fails later closes too for as long as it
                // stays there.
                if (Directory.GetFiles(dir, KeyValueStore.FileName + ".damaged-*").Length > 0) return "the profile was set aside as damaged";
                if (BoardChecks.Profile(store) is { } f) return f;
                if (paid != null)
                {
                    // A missing or unreadable balance counts as 0. The balance is compared only
                    // after a battle close, the level after any close that has a snapshot with a
                    // level.
                    long after = long.TryParse(store.GetString("long_coin", "0"), CultureInfo.InvariantCulture, out long b) ? b : 0;
                    if (closedInBattle && after < paid.Balance) return $"closed in a battle, the balance {after} is below the {paid.Balance} already paid";
                    if (paid.Level is long level && store.GetLong("level_unlock", -1) < level) return "the level reached went back";
                }
            }
            // The store is disposed by now, so the folder is no longer held open here when it is
            // checked once more.
            return CrashRun.BoardAfterStart(dir);
        }
        finally
        {
            what = actions.Count == 0 ? "no window faults" : $"{actions.Count(a => a == "resize")} resizes, {actions.Count(a => a == "minimise")} minimised";
            // A game left running would still hold the data folder when the next launch needs it.
            if (!game.HasExited) { game.Kill(); game.WaitForExit(); }
        }
    }
}
