using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BeastsAndBows.Engine.Storage;

/// <summary>
/// The player's key-value store: integers and texts in <c>profile.db</c>, a SQLite file with one
/// table <c>prefs(key, value)</c>. Every write is its own autocommitted statement, so a crash
/// loses nothing that was set. One connection and its prepared statements are kept for the
/// store's life, because the game reads and writes in frames (the balance on every hit of a
/// battle). Not thread-safe.
/// </summary>
/// <remarks>
/// The store owns its file while it is open, so what it has read or written is remembered: a read
/// goes to the file once per key, and a write goes to the file first and to memory only once
/// committed. The writes bind and step SQLite's statements directly and allocate nothing. In WAL
/// mode with synchronous=NORMAL a commit is in the file before the call returns (a crash or kill of
/// the game keeps it); only a power cut can lose the last commits, never corrupt the file.
/// </remarks>
/// <remarks>
/// Values keep their SQLite type: a key written as an integer reads as the default through
/// <see cref="GetString"/>, and a text reads as the default through <see cref="GetInt"/> and
/// <see cref="GetLong"/>. An integer outside the int range reads as the default through GetInt.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "profile.db";

    // SQLite result codes that mean the file itself is not a usable database.
    const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADb = 26;

    static readonly object initLock = new();
    static bool nativeReady;

    readonly SqliteConnection connection;
    readonly SqliteCommand select, deleteAll, keys;
    readonly SqliteParameter selectKey;
    readonly Statement upsert, delete;
    readonly Dictionary<string, Stored> known = new(StringComparer.Ordinal);
    bool disposed;

    public string FilePath { get; }

    KeyValueStore(SqliteConnection connection, string filePath)
    {
        this.connection = connection;
        FilePath = filePath;

        select = Command("SELECT value, typeof(value) FROM prefs WHERE key = $key");
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        deleteAll = Command("DELETE FROM prefs");
        keys = Command("SELECT key FROM prefs ORDER BY key");
        foreach (var command in AllCommands()) command.Prepare();

        // Another reader of the file (a backup, a check) makes a write wait, not fail.
        raw.sqlite3_busy_timeout(connection.Handle!, 5000);
        upsert = new Statement(connection.Handle!, "INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        delete = new Statement(connection.Handle!, "DELETE FROM prefs WHERE key = ?1");
    }

    SqliteCommand Command(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    SqliteCommand[] AllCommands() => new[] { select, deleteAll, keys };

    /// <summary>
    /// Opens (or creates) <c>profile.db</c> in <paramref name="dataDir"/>. A file that is not a
    /// sound database is moved aside, never overwritten, and a fresh store starts; that is
    /// reported as one line through <paramref name="log"/>.
    /// </summary>
    public static KeyValueStore Open(string dataDir, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        EnsureNative();
        Directory.CreateDirectory(dataDir);
        string path = Path.GetFullPath(Path.Combine(dataDir, FileName));

        // Judge the file before a writable connection touches it: SQLite would rebuild the -shm
        // and drop the -wal of a file it cannot read, losing what is left of it.
        bool[] existed = Array.ConvertAll(Companions, suffix => File.Exists(path + suffix));
        string? fault = Inspect(path);
        if (fault == null)
        {
            var store = TryOpen(path, log, ref fault);
            if (store != null) return store;
        }

        string movedTo = MoveAside(path, existed);
        log?.Invoke($"storage: {FileName} could not be used ({fault}); moved aside as {Path.GetFileName(movedTo)}, starting a fresh store");

        string? secondFault = null;
        return TryOpen(path, log, ref secondFault)
            ?? throw new InvalidOperationException($"storage: a fresh {path} could not be set up: {secondFault}");
    }

    static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    /// <summary>Why an existing file is damaged, or null when it looks sound (or is absent or empty).</summary>
    static string? Inspect(string path)
    {
        if (!File.Exists(path)) return null;

        Span<byte> header = stackalloc byte[100];
        int read;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (stream.Length == 0) return null; // SQLite's own view: an empty file is a new database
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        int compared = Math.Min(read, Magic.Length);
        if (!header[..compared].SequenceEqual(Magic[..compared])) return "not a SQLite database";
        if (read < header.Length) return "truncated header";

        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            string check = Scalar(connection, "PRAGMA integrity_check(1)") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase)) return "integrity check: " + check;
            string? kind = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'") as string;
            if (kind != null && kind != "table") return "prefs is a " + kind;
            if (kind != null) Scalar(connection, "SELECT key, value FROM prefs LIMIT 1");
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
        catch (SqliteException)
        {
            // Busy, or a hot journal a reader may not roll back: the writable open decides.
            return null;
        }
    }

    // Busy, locked, read-only or I/O errors are not damage and must never move the player's file.
    static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteError or SqliteCorrupt or SqliteNotADb;

    static void EnsureNative()
    {
        lock (initLock)
        {
            if (nativeReady) return;
            // Loads the bundled e_sqlite3 native library; harmless if Microsoft.Data.Sqlite did it already.
            SQLitePCL.Batteries_V2.Init();
            nativeReady = true;
        }
    }

    /// <summary>Returns the open store, or null with <paramref name="fault"/> set when the file is damaged.</summary>
    static KeyValueStore? TryOpen(string path, Action<string>? log, ref string? fault)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without a pool the file is really closed on Dispose, so it can be reopened or moved.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            string check = Scalar(connection, "PRAGMA integrity_check(1)") as string ?? "";
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                fault = "integrity check: " + check;
                connection.Dispose();
                return null;
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value)");
            // A 'prefs' of some other shape fails here rather than on the first read in a frame.
            Scalar(connection, "SELECT count(key), count(value) FROM prefs");
            // Before the journal mode changes the file, so one that is moved aside keeps every byte.
            if (WritesRefused(connection) is { } refused)
            {
                fault = "prefs refuses the store's writes: " + refused;
                connection.Dispose();
                return null;
            }
            string mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? "";
            // Some file systems cannot share memory for WAL; the store still works, only slower.
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log?.Invoke($"storage: {FileName} stays in {mode} journal mode, WAL was refused");
            // In WAL this still commits each write into the file at once; the sync waits for the checkpoint.
            else Execute(connection, "PRAGMA synchronous = NORMAL");
            return new KeyValueStore(connection, path);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            fault = e.Message;
            connection.Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            // Not damage (a folder in its place, no rights, a full disk): the player needs to know which file.
            connection.Dispose();
            throw new IOException($"cannot open the profile {path}: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // A constraint or a type mismatch: the table is not one the store can write.
    const int SqliteConstraint = 19, SqliteMismatch = 20;

    /// <summary>
    /// Tries every kind of write the store makes (insert and update of integers and texts, delete) on
    /// an empty copy of the file's schema in memory, so a table with constraints or triggers that refuse
    /// them is found at the start, not by a write in the middle of play, and the file is not touched.
    /// </summary>
    static string? WritesRefused(SqliteConnection connection)
    {
        var schema = new List<string>();
        using (var read = connection.CreateCommand())
        {
            // Tables first, so indexes, views and triggers find what they name.
            read.CommandText = "SELECT sql FROM sqlite_master WHERE sql IS NOT NULL AND name NOT LIKE 'sqlite~_%' ESCAPE '~' ORDER BY type <> 'table', rowid";
            using var reader = read.ExecuteReader();
            while (reader.Read()) schema.Add(reader.GetString(0));
        }
        using var copy = new SqliteConnection("Data Source=:memory:");
        copy.Open();
        try
        {
            foreach (string sql in schema) Execute(copy, sql);
            const string key = "\u0001store-probe";
            foreach (object value in new object[] { 1L, "1", long.MaxValue, new string('9', 4096), 0L })
            {
                using var upsert = copy.CreateCommand();
                upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                upsert.Parameters.AddWithValue("$key", key);
                upsert.Parameters.AddWithValue("$value", value);
                upsert.ExecuteNonQuery();
            }
            using var delete = copy.CreateCommand();
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            delete.Parameters.AddWithValue("$key", key);
            delete.ExecuteNonQuery();
            Execute(copy, "DELETE FROM prefs");
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteConstraint or SqliteMismatch || IsDamage(e))
        {
            return e.Message;
        }
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Moves the damaged file and its -wal/-shm companions to a name no file has yet.</summary>
    static string MoveAside(string path, bool[] existed)
    {
        // A reader of a WAL-mode file creates empty -wal/-shm; those are ours, not the player's.
        for (int i = 1; i < Companions.Length; i++)
        {
            if (!existed[i] && File.Exists(path + Companions[i])) File.Delete(path + Companions[i]);
        }

        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.damaged-{stamp}";
        string target = baseName;
        for (int n = 2; Taken(target); n++) target = $"{baseName}-{n}";

        // Companions keep the same suffix, so SQLite can read the moved copy as it was.
        foreach (string suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix, overwrite: false);
        }
        return target;

        static bool Taken(string name) =>
            Companions.Any(suffix => File.Exists(name + suffix) || Directory.Exists(name + suffix));
    }

    static readonly string[] Companions = { "", "-wal", "-shm" };

    int batchDepth;

    /// <summary>After each commit: every single write outside a batch, and each outermost batch as it ends.</summary>
    public event Action? Committed;

    void Wrote()
    {
        if (batchDepth == 0) Committed?.Invoke();
    }

    /// <summary>
    /// Groups the writes until the returned scope is disposed into one commit, so a crash keeps all of
    /// them or none (a purchase's payment and its ally). Reads inside see the writes; batches nest.
    /// </summary>
    public IDisposable Batch()
    {
        CheckOpen();
        if (batchDepth == 0 && WriteFault == null)
        {
            try { Execute(connection, "BEGIN IMMEDIATE"); }
            catch (SqliteException e) { throw Failed(e); }
        }
        batchDepth++;
        return new BatchScope(this);
    }

    sealed class BatchScope(KeyValueStore store) : IDisposable
    {
        bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            if (--store.batchDepth == 0 && !store.disposed)
            {
                // A write of the batch failed: it is rolled back already and nothing is left to commit.
                if (store.WriteFault != null) return;
                try { Execute(store.connection, "COMMIT"); }
                catch (SqliteException e)
                {
                    store.probeBytes = 4096;
                    throw store.Failed(e);
                }
                store.Committed?.Invoke();
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var stored = Lookup(key);
        return stored.Kind == ValueKind.Integer && stored.Integer is >= int.MinValue and <= int.MaxValue ? (int)stored.Integer : defaultValue;
    }

    public long GetLong(string key, long defaultValue = 0)
    {
        var stored = Lookup(key);
        return stored.Kind == ValueKind.Integer ? stored.Integer : defaultValue;
    }

    public void SetInt(string key, int value) => SetLong(key, value);

    public void SetLong(string key, long value)
    {
        CheckKey(key);
        Write(key, upsert.BindText(1, key).BindInteger(2, value), new Stored(ValueKind.Integer, value, null));
    }

    public string GetString(string key, string defaultValue = "")
    {
        var stored = Lookup(key);
        if (stored.Kind != ValueKind.Text) return defaultValue;
        if (stored.Text != null) return stored.Text;
        // A number kept as text by SetNumberText: its string is made only when someone asks for it.
        var text = stored.Integer.ToString(CultureInfo.InvariantCulture);
        known[key] = stored with { Text = text };
        return text;
    }

    /// <summary>
    /// Writes a whole number as text, exactly as SetString with its invariant decimal text would, without
    /// making the string: a balance kept as text changes with every hit of a battle.
    /// </summary>
    public void SetNumberText(string key, long value)
    {
        CheckKey(key);
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int length, default, CultureInfo.InvariantCulture);
        Write(key, upsert.BindText(1, key).BindText(2, digits[..length]), new Stored(ValueKind.Text, value, null));
    }

    /// <summary>
    /// A text entry read as a whole number (an optional sign, then digits), without making its string: false
    /// when the key is absent, holds no text, or its text is no such number.
    /// </summary>
    public bool TryGetNumberText(string key, out long value)
    {
        var stored = Lookup(key);
        value = 0;
        if (stored.Kind != ValueKind.Text) return false;
        if (stored.Text == null)
        {
            value = stored.Integer;
            return true;
        }
        return long.TryParse(stored.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        Write(key, upsert.BindText(1, key).BindText(2, value), new Stored(ValueKind.Text, 0, value));
    }

    public bool HasKey(string key) => Lookup(key).Kind != ValueKind.Absent;

    public void DeleteKey(string key)
    {
        CheckKey(key);
        Write(key, delete.BindText(1, key), default);
    }

    public void DeleteAll()
    {
        CheckOpen();
        if (WriteFault is { } fault) throw new StoreWriteException(fault, null);
        try { deleteAll.ExecuteNonQuery(); }
        catch (SqliteException e) { throw Failed(e); }
        finally { known.Clear(); }
        Wrote();
    }

    /// <summary>Runs a bound statement; memory learns the value only once the file has it.</summary>
    void Write(string key, Statement statement, Stored value)
    {
        if (WriteFault is { } fault)
        {
            statement.Clear();
            throw new StoreWriteException(fault, null);
        }
        try { statement.Run(); }
        catch (SqliteException e)
        {
            known.Remove(key);
            probeBytes = Math.Max(8, value.Text?.Length ?? 0);
            throw Failed(e);
        }
        known[key] = value;
        Wrote();
    }

    // ---- writes that cannot be kept ----

    /// <summary>Why the store keeps no writes now (a full disk, a read-only file), or null while it does.</summary>
    public StoreFault? WriteFault { get; private set; }

    /// <summary>The first write that failed; every later write is refused until <see cref="TryResume"/> succeeds.</summary>
    public event Action<StoreFault>? WriteFailed;

    /// <summary>
    /// A write failed: whatever the open batch wrote is rolled back with it, so the file keeps the last
    /// whole commit, and memory forgets what it knew so reads come from the file again.
    /// </summary>
    StoreWriteException Failed(SqliteException e)
    {
        bool first = WriteFault == null;
        WriteFault ??= StoreFault.From(FilePath, e, StoreFault.SystemErrorOf(connection.Handle!));
        RollBackOpenTransaction();
        known.Clear();
        if (first) WriteFailed?.Invoke(WriteFault);
        return new StoreWriteException(WriteFault, e);
    }

    void RollBackOpenTransaction()
    {
        if (raw.sqlite3_get_autocommit(connection.Handle!) != 0) return;
        // Ends the transaction or finds it already ended by SQLite; either way nothing of it is kept.
        raw.sqlite3_exec(connection.Handle!, "ROLLBACK");
    }

    /// <summary>
    /// After a failed write: tries one real commit (a probe row written and removed again). When it goes
    /// into the file the store takes writes again; the caller should rebuild what it showed from the file.
    /// </summary>
    // The size of the write that failed, for the probe; a failed commit of a batch may have been a page or more.
    int probeBytes = 4096;

    public bool TryResume()
    {
        CheckOpen();
        if (WriteFault == null) return true;
        if (batchDepth > 0) return false;
        var db = connection.Handle!;
        RollBackOpenTransaction();
        // Once the WAL is copied into the file, the next commit starts again at its beginning: in room the
        // WAL already takes, so a full disk need not free anything for the game to go on saving.
        raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(RESTART)");
        // As large as the write that failed: a smaller one could fit where that one still would not.
        string probe = "BEGIN IMMEDIATE; INSERT INTO prefs(key, value) VALUES(char(1) || 'store-probe', zeroblob(" + probeBytes
            + ")) ON CONFLICT(key) DO UPDATE SET value = excluded.value; DELETE FROM prefs WHERE key = char(1) || 'store-probe'; COMMIT;";
        if (raw.sqlite3_exec(db, probe) != raw.SQLITE_OK)
        {
            RollBackOpenTransaction();
            return false;
        }
        known.Clear();
        WriteFault = null;
        // Room is short: keep reusing the WAL's first pages rather than letting it grow to its usual size.
        raw.sqlite3_exec(db, "PRAGMA wal_autocheckpoint = " + TightWalPages);
        return true;
    }

    const int TightWalPages = 16;

    Stored Lookup(string key)
    {
        CheckKey(key);
        if (known.TryGetValue(key, out var stored)) return stored;
        selectKey.Value = key;
        using (var reader = select.ExecuteReader())
        {
            stored = !reader.Read() ? default : reader.GetString(1) switch
            {
                "integer" => new Stored(ValueKind.Integer, reader.GetInt64(0), null),
                "text" => new Stored(ValueKind.Text, 0, reader.GetString(0)),
                _ => new Stored(ValueKind.Other, 0, null),
            };
        }
        known[key] = stored;
        return stored;
    }

    enum ValueKind : byte { Absent, Integer, Text, Other }

    // A text entry with no string holds a number written by SetNumberText, in Integer.
    readonly record struct Stored(ValueKind Kind, long Integer, string? Text);

    /// <summary>All keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys()
    {
        CheckOpen();
        var list = new List<string>();
        using var reader = keys.ExecuteReader();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    void CheckKey(string key)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(key);
    }

    void CheckOpen() => ObjectDisposedException.ThrowIf(disposed, this);

    public void Dispose()
    {
        if (disposed) return;
        // A batch still open when the store closes keeps what it wrote, as single writes would have.
        if (batchDepth > 0 && WriteFault == null)
        {
            batchDepth = 0;
            try { Execute(connection, "COMMIT"); }
            catch (SqliteException) { RollBackOpenTransaction(); }
        }
        disposed = true;
        foreach (var command in AllCommands()) command.Dispose();
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
