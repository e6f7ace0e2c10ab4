using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Engine.Storage;

/// <summary>Why the profile's writes cannot be kept: the file, the cause in the player's words, and SQLite's own.</summary>
public sealed record StoreFault(string Path, string Reason, string Detail)
{
    /// <summary>The line the player sees in the window.</summary>
    public string Message => "Your progress cannot be saved: " + Reason;

    // errno values on Linux; SQLite passes the system's error through.
    const int EPERM = 1, EACCES = 13, EFBIG = 27, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
    const int SqliteReadOnly = 8, SqliteFull = 13, SqliteConstraint = 19;

    public static StoreFault From(string path, SqliteException e, int systemError)
    {
        int system = e.SqliteErrorCode == SqliteFull ? ENOSPC : systemError;
        string reason = system switch
        {
            ENOSPC or EDQUOT => "the disk is full",
            EFBIG => "the file size limit is reached",
            EROFS or EACCES or EPERM => "the profile cannot be written to",
            _ when e.SqliteErrorCode == SqliteFull => "the disk is full",
            _ when e.SqliteErrorCode == SqliteReadOnly => "the profile cannot be written to",
            _ when e.SqliteErrorCode == SqliteConstraint => "the profile refuses the write (" + e.Message + ")",
            _ => "the disk cannot be written (" + e.Message + ")",
        };
        return new StoreFault(path, reason, e.Message);
    }

    /// <summary>The system's error number behind SQLite's last failure on this connection (0 when none).</summary>
    internal static int SystemErrorOf(SQLitePCL.sqlite3 db)
    {
        try { return sqlite3_system_errno(db.DangerousGetHandle()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    // The bundled SQLite has it; its managed binding does not.
    [System.Runtime.InteropServices.DllImport("e_sqlite3")]
    static extern int sqlite3_system_errno(IntPtr db);
}

/// <summary>A write the store could not keep; nothing of it (or of its batch) is in the file.</summary>
public sealed class StoreWriteException(StoreFault fault, Exception? inner)
    : IOException(fault.Message + " (" + fault.Path + ")", inner)
{
    public StoreFault Fault { get; } = fault;
}
