/*
 * Attach registers a native callback that formats each Raylib message and hands it to the stored
 * log writer.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BeastsAndBows.Host;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>Sends Raylib's own messages to the game's log instead of standard output.</summary>
public static unsafe class RaylibLog
{
    static Action<string>? sink;

    public static void Attach(HostLog log)
    {
        // Set before the callback is registered, so the first message already finds its writer.
        sink = log.IsSilent ? null : log.Write;
        Raylib.SetTraceLogLevel(log.IsSilent ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // One read into a local, so the null check and the call use the same delegate.
        var to = sink;
        if (to == null) return;
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Fatal ranks above Error, so it is prefixed as an error too.
            string kind = level >= (int)TraceLogLevel.Error ? "error: " : level == (int)TraceLogLevel.Warning ? "warning: " : "";
            to(kind + "raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
