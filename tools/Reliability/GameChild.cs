using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace BeastsAndBows.Reliability;

/// <summary>
/// The real program (its build next to this tool) as a child process, its output read as it comes: result
/// lines counted, standard error kept. Optionally under a shell that ignores SIGXFSZ, so a file-size limit
/// set on it later makes writes fail instead of killing it.
/// </summary>
sealed class GameChild : IDisposable
{
    public readonly Process Process;
    readonly StringBuilder errors = new();
    readonly List<string> results = new();

    public GameChild(bool survivesFileLimit, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "beasts-and-bows.dll");
        var start = new ProcessStartInfo(survivesFileLimit ? "bash" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (survivesFileLimit)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add("trap '' XFSZ; exec dotnet \"$@\"");
            start.ArgumentList.Add("game");
            // The runtime's double-mapped code memory is a file too; it must not meet the limit.
            start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        }
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        Process = Process.Start(start)!;
        Process.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.StartsWith("level ", StringComparison.Ordinal)) lock (results) results.Add(e.Data); };
        Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) { if (errors.Length < 200_000) errors.AppendLine(e.Data); } };
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public string Errors { get { lock (errors) return errors.ToString(); } }
    public List<string> Results { get { lock (results) return results.ToList(); } }

    public bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            if (Process.HasExited) return condition();
            Thread.Sleep(50);
        }
        return condition();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit { public ulong Current, Max; }

    [DllImport("libc", SetLastError = true)]
    static extern int prlimit(int pid, int resource, ref RLimit newLimit, IntPtr oldLimit);

    /// <summary>No file of the child may grow past this many bytes (ulong.MaxValue: no limit).</summary>
    public void LimitFileSize(ulong bytes)
    {
        var limit = new RLimit { Current = bytes, Max = ulong.MaxValue };
        if (prlimit(Process.Id, 1 /* RLIMIT_FSIZE */, ref limit, IntPtr.Zero) != 0)
            throw new InvalidOperationException("prlimit failed: " + Marshal.GetLastPInvokeError());
    }

    public void Dispose()
    {
        if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(); }
        Process.Dispose();
    }
}
