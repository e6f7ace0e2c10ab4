using BeastsAndBows.Game.Content;

// Regenerates the game's levels file from the curve in LevelGen: dotnet run --project tools/LevelGen [-- PATH]
string path = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Game", "content", "data", "levels.json");
File.WriteAllText(path, LevelGen.Json());
Console.WriteLine($"wrote {LevelGen.LevelCount} levels to {path}");
return 0;

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "BeastsAndBows.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run it inside the repository, or give the path of levels.json");
}
