using System.Diagnostics;
using System.Text.Json;

namespace BeastsAndBows.Release.Tests;

/// <summary>
/// The Linux release as a player runs it: unpacked into an empty folder and started from there with no
/// .NET on the PATH and no DOTNET_ROOT, on a virtual screen.
/// </summary>
[Collection(ReleaseCollection.Name)]
public sealed class PublishedGameTests(ReleaseBuild release) : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-published-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, bool> Renderers => new()
    {
        { "auto", false },
        // A driver that offers OpenGL 3.3 only, as older machines and every Mac do.
        { "meshes", true },
    };

    [WindowTheory]
    [MemberData(nameof(Renderers))]
    public void The_unpacked_release_runs_without_dotnet_and_shows_the_board(string renderer, bool limitedGl)
    {
        string unpacked = Path.Combine(dir, "game");
        Directory.CreateDirectory(unpacked);
        Run("tar", new() { ["PATH"] = Environment.GetEnvironmentVariable("PATH")! }, "-xzf", release.Archive("linux-x64"), "-C", unpacked);
        string program = Path.Combine(unpacked, $"beasts-and-bows-{release.Version}-linux-x64", "beasts-and-bows");

        using var display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["HOME"] = Path.Combine(dir, "home"),
            ["PATH"] = PathWithoutDotnet(),
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        if (limitedGl)
        {
            environment["MESA_GL_VERSION_OVERRIDE"] = "3.3";
            environment["MESA_GLSL_VERSION_OVERRIDE"] = "330";
        }
        string shot = Path.Combine(dir, "board.png"), scene = Path.Combine(dir, "scene.json");
        var (code, output) = Run(program, environment, "--frames", "40", "--screenshot", shot, "--dump", scene, "--seed", "1",
            "--data-dir", Path.Combine(dir, "data"), "--renderer", renderer, "--verbose");
        Assert.True(code == 0, "exit " + code + "\n" + output);
        Assert.Contains(renderer == "auto" ? "renderer: ray-cast parts" : "renderer: meshes", output);
        if (limitedGl) Assert.Contains("OpenGL 3.3", output);
        Assert.Contains("interface font: " + Path.GetDirectoryName(program), output);
        // The copies it falls back to look the same, so only the log tells that the one-pass outline was lost.
        Assert.DoesNotContain("text outline shader did not build", output);
        AssertShowsTheBoard(PngImage.Decode(File.ReadAllBytes(shot)), scene);
    }

    /// <summary>The board's fifteen cells are drawn where the scene puts them: pale green squares, lighter than the ground.</summary>
    static void AssertShowsTheBoard(PngImage image, string scenePath)
    {
        Assert.Equal((540, 960), (image.Width, image.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(scenePath));
        var cells = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() is { } p && p.StartsWith("board/cell_", StringComparison.Ordinal) && p.Count(c => c == '/') == 1)
            .ToList();
        Assert.Equal(15, cells.Count);
        // The ground just below the board, the same grass without the cells' tint.
        var ground = image.Pixel(20, 900);
        int drawn = 0;
        var misses = new List<string>();
        foreach (var cell in cells)
        {
            var point = cell.GetProperty("canvasPoint");
            // The canvas is 1080 by 1920; the window half of that.
            int x = (int)(point[0].GetDouble() / 2), y = (int)(point[1].GetDouble() / 2);
            var (r, g, b, _) = image.Pixel(x, y);
            if (g > r && g > b && r > ground.R + 15 && g > ground.G) drawn++;
            else misses.Add($"{cell.GetProperty("path").GetString()} ({r},{g},{b})");
        }
        // An ally may stand on a cell or two.
        Assert.True(drawn >= 12, $"only {drawn} of 15 cells drawn (ground {ground}): " + string.Join(", ", misses));
        Assert.True(image.DistinctColours(48, 64) >= 40, "the picture has too few shades for a lit scene");
    }

    /// <summary>The PATH's folders that hold no dotnet.</summary>
    static string PathWithoutDotnet() => string.Join(Path.PathSeparator,
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet"))));

    /// <summary>Runs a program with only the given environment and waits for it.</summary>
    static (int Code, string Output) Run(string file, Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        foreach (var (k, v) in environment) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(file + " did not finish: " + stderr.Result);
        }
        p.WaitForExit();
        Assert.True(file != "tar" || p.ExitCode == 0, "tar failed: " + stderr.Result);
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
