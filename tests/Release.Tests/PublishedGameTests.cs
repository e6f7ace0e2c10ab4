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
        ChildProcess.Unpack(release.Archive("linux-x64"), unpacked);
        string program = Path.Combine(unpacked, $"beasts-and-bows-{release.Version}-linux-x64", "beasts-and-bows");

        using var display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Display,
            ["HOME"] = Path.Combine(dir, "home"),
            ["PATH"] = ChildProcess.PathWithoutDotnet(),
            ["LIBGL_ALWAYS_SOFTWARE"] = "1",
        };
        if (limitedGl)
        {
            environment["MESA_GL_VERSION_OVERRIDE"] = "3.3";
            environment["MESA_GLSL_VERSION_OVERRIDE"] = "330";
        }
        string shot = Path.Combine(dir, "board.png"), scene = Path.Combine(dir, "scene.json");
        var (code, output) = ChildProcess.Run(program, environment, "--frames", "40", "--screenshot", shot, "--dump", scene, "--seed", "1",
            "--data-dir", Path.Combine(dir, "data"), "--renderer", renderer, "--verbose");
        Assert.True(code == 0, "exit " + code + "\n" + output);
        Assert.Contains(renderer == "auto" ? "renderer: ray-cast parts" : "renderer: meshes", output);
        if (limitedGl) Assert.Contains("OpenGL 3.3", output);
        Assert.Contains("interface font: " + Path.GetDirectoryName(program), output);
        // The copies it falls back to look the same, so only the log tells that the one-pass outline was lost.
        Assert.DoesNotContain("text outline shader did not build", output);
        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (image.Width, image.Height));
        BoardPicture.AssertShowsTheBoard(image, scene);
    }
}
