using System.Runtime;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The runtime's record of the methods a start had to compile (those ahead-of-time code cannot hold,
/// such as generic code over the game's own structs), kept in the cache folder: the next start of the
/// same kind compiles them on spare cores before the threads that open the game reach them.
/// </summary>
public static class StartupJit
{
    /// <summary>Plays back the record of an earlier start of this kind, if any, and records this one.</summary>
    /// <param name="kind">"window" or "headless": the two starts run different code.</param>
    public static void Start(string cacheDir, string kind)
    {
        try
        {
            Directory.CreateDirectory(cacheDir);
            ProfileOptimization.SetProfileRoot(cacheDir);
            // A new build records afresh rather than play back another build's methods.
            ProfileOptimization.StartProfile(ProfileName(kind));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache folder the start compiles as it goes.
        }
    }

    public static string ProfileName(string kind) => "start-" + kind + "-" + Game.GameVersion.Current + ".jitprofile";
}
