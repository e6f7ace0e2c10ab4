/*
 * Makes functions callable that are compiled into the Raylib library but missing from its export
 * table. Get runs Find once and keeps the answer, null included, for the life of the process. Find
 * takes the loaded address of the exported InitWindow, has MappedFile name the file on disk behind
 * it, and lets ElfSymbols read the symbols' offsets from that file. One known address and its
 * offset give the load origin, from which the other addresses follow.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace BeastsAndBows.Desktop.Platform;

/// <summary>
/// The window library that Raylib carries inside itself and does not export: its functions are found
/// through the library file's symbol table, relative to a function Raylib does export. Null where that
/// cannot be done (another platform, a stripped build); callers then do without.
/// </summary>
public static unsafe class Glfw
{
    /// <summary>
    /// A cast from a raw address is checked by nothing, so each signature must match the C one
    /// exactly. The callback setters take the window and the new callback and return the one it
    /// replaces, which a hook can call to pass the event on.
    /// </summary>
    public sealed class Functions
    {
        public required delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>> SetMouseButtonCallback;
        public required delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>> SetKeyCallback;
        public required delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, double, double, void>, delegate* unmanaged<IntPtr, double, double, void>> SetCursorPosCallback;
        public required delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, void>, delegate* unmanaged<IntPtr, int, void>> SetWindowFocusCallback;
        public required delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>> SetWindowRefreshCallback;
        /// <summary>
        /// Writes the number of monitors through the pointer; the array returned belongs to the
        /// window library and must not be freed.
        /// </summary>
        public required delegate* unmanaged<int*, IntPtr*> GetMonitors;
        public required delegate* unmanaged<IntPtr, int*, int*, int*, int*, void> GetMonitorWorkarea;
        public required delegate* unmanaged<IntPtr, int*, int*, int*, int*, void> GetWindowFrameSize;
    }

    /// <summary>
    /// InitWindow is the anchor and the others are what is wanted. A name passed to At has to be
    /// listed here as well, since only these are looked up.
    /// </summary>
    static readonly string[] Names =
    {
        "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback",
        "glfwSetWindowFocusCallback", "glfwSetWindowRefreshCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea", "glfwGetWindowFrameSize",
    };

    static readonly Lazy<Functions?> found = new(Find);

    /// <summary>The functions, or null where they cannot be reached.</summary>
    public static Functions? Get() => found.Value;

    static Functions? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // The handle is not freed, so the library stays loaded beneath the pointers handed out.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)) return null;
        string? path = MappedFile(initWindow);
        if (path == null) return null;
        var offsets = ElfSymbols.Find(path, Names);
        // All or nothing: a single symbol not found gives null, so callers never meet a
        // half-filled Functions.
        if (offsets.Count != Names.Length) return null;
        // Where the library is loaded, from a function whose address the loader gave us.
        long origin = (long)initWindow - offsets["InitWindow"];
        // With InitWindow loaded at 0x7f0000051000 and its offset 0x51000, the origin is
        // 0x7f0000000000; a function at offset 0x62000 is then at 0x7f0000062000.
        IntPtr At(string name) => (IntPtr)(origin + offsets[name]);
        return new Functions
        {
            SetMouseButtonCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)At("glfwSetMouseButtonCallback"),
            SetKeyCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)At("glfwSetKeyCallback"),
            SetCursorPosCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, double, double, void>, delegate* unmanaged<IntPtr, double, double, void>>)At("glfwSetCursorPosCallback"),
            SetWindowFocusCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, void>, delegate* unmanaged<IntPtr, int, void>>)At("glfwSetWindowFocusCallback"),
            SetWindowRefreshCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, delegate* unmanaged<IntPtr, void>>)At("glfwSetWindowRefreshCallback"),
            GetMonitors = (delegate* unmanaged<int*, IntPtr*>)At("glfwGetMonitors"),
            GetMonitorWorkarea = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, void>)At("glfwGetMonitorWorkarea"),
            GetWindowFrameSize = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, void>)At("glfwGetWindowFrameSize"),
        };
    }

    /// <summary>The file that the address lies in, from the process's own memory map.</summary>
    static string? MappedFile(IntPtr address)
    {
        ulong a = (ulong)address;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // A line starts like "7f0000050000-7f0000090000 r-xp": the first dash and first
                // space bound the two hexadecimal addresses.
                int dash = line.IndexOf('-'), space = line.IndexOf(' ');
                if (dash < 0 || space < dash) continue;
                ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
                // The end address is exclusive; it may be the start of the next mapping.
                if (a < from || a >= to) continue;
                int slash = line.IndexOf('/');
                // The path is the rest of the line, spaces included; a mapping without a file has
                // no slash and gives null.
                return slash < 0 ? null : line[slash..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }
}
