using BeastsAndBows.Game.Content;

// Regenerates the game's levels and statistics files from LevelGen and StatsGen:
// dotnet run --project tools/LevelGen [-- FOLDER]
string folder = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Game", "content", "data");
File.WriteAllText(Path.Combine(folder, "levels.json"), LevelGen.Json());
File.WriteAllText(Path.Combine(folder, "stats.json"), StatsGen.Json());
Console.WriteLine($"wrote {LevelGen.LevelCount} levels and the statistics to {folder}");
return 0;

static string RepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "BeastsAndBows.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run it inside the repository, or give the folder of levels.json");
}
