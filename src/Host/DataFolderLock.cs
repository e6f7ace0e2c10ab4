namespace BeastsAndBows.Host;

/// <summary>
/// One running copy per data folder: a lock file held open without sharing for the process's life.
/// The system drops the lock when the process ends, however it ends, so a crash leaves no stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "profile.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The folder's lock, or null with the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string dataDir, out string? refusal)
    {
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            // On Unix FileShare.None takes an exclusive advisory lock (flock) that other copies see.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            refusal = null;
            return new DataFolderLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            refusal = "another copy of the game is using the data folder " + Path.GetFullPath(dataDir)
                + "; close it first, or start this one with another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = Unwritable(Path.GetFullPath(dataDir), e.Message);
            return null;
        }
    }

    /// <summary>What the player is told when the data folder cannot be made or written.</summary>
    public static string Unwritable(string folder, string reason) =>
        "cannot write to the data folder " + folder + " (" + reason.TrimEnd('.') + "). Make the folder writable, or start the game with "
        + "--data-dir and a folder of your own.";

    public void Dispose() => stream.Dispose();
}
