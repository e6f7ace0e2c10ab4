using System.Globalization;
using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Reliability;

/// <summary>One damaged profile: how it was made and whether a sound store must keep its values.</summary>
public sealed record ProfileCase(string Kind, bool MustKeep);

/// <summary>
/// Damaged <c>profile.db</c> files: truncated, random bytes, flipped bytes, a valid database with a
/// wrong table, values of the wrong type, and a damaged journal beside a sound file.
/// </summary>
public sealed class ProfileFuzz
{
    readonly Random random;

    public ProfileFuzz(int seed) => random = new Random(seed);

    /// <summary>The keys the game keeps, with a good value for each.</summary>
    public static readonly (string key, object value)[] GoodProfile =
    {
        ("long_coin", "12345"), ("level_unlock", 7L), ("animal_level", 4L), ("human_level", 3L),
        ("animal_spawn_count", 9L), ("human_spawn_count", 6L), ("sound", 1L), ("music", 0L),
        ("first_open", 3L), ("login_day", 12L), ("day_count_from_install", 2L), ("day_claimed", 1L),
        ("current_team", "{\"positions\":[{\"type\":0,\"evolution\":2,\"index_pos\":3},{\"type\":1,\"evolution\":1,\"index_pos\":9}]}"),
    };

    static readonly string[] Kinds = { "truncated", "random bytes", "flipped bytes", "wrong table", "wrong types", "damaged journal" };

    /// <summary>Writes a damaged profile into <paramref name="dir"/> (an empty folder).</summary>
    public ProfileCase Write(string dir)
    {
        string path = Path.Combine(dir, KeyValueStore.FileName);
        string kind = Kinds[random.Next(Kinds.Length)];
        switch (kind)
        {
            case "truncated":
            {
                WriteGood(path);
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..random.Next(0, bytes.Length)]);
                return new(kind, false);
            }
            case "random bytes":
            {
                var bytes = new byte[random.Next(1, 20_000)];
                random.NextBytes(bytes);
                // Half of them look like SQLite at first sight.
                if (random.Next(2) == 0 && bytes.Length > 16) "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                return new(kind, false);
            }
            case "flipped bytes":
            {
                WriteGood(path);
                var bytes = File.ReadAllBytes(path);
                int flips = random.Next(1, 40);
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                File.WriteAllBytes(path, bytes);
                return new(kind, false);
            }
            case "wrong table":
                WrongTable(path);
                return new(kind, false);
            case "wrong types":
                WrongTypes(path);
                return new(kind, true);
            default:
            {
                WriteGood(path, keepWal: true);
                var wal = new byte[random.Next(32, 8000)];
                random.NextBytes(wal);
                if (random.Next(2) == 0 && File.Exists(path + "-wal"))
                {
                    // A torn tail on a real journal.
                    var real = File.ReadAllBytes(path + "-wal");
                    wal = real.Length > 40 ? real[..random.Next(32, real.Length)] : wal;
                }
                File.WriteAllBytes(path + "-wal", wal);
                // The file itself is sound: its values must survive whatever the journal holds.
                return new(kind, true);
            }
        }
    }

    static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    static void Exec(SqliteConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A sound profile as the game writes it, in WAL mode, with enough rows for several pages.</summary>
    void WriteGood(string path, bool keepWal = false)
    {
        using (var store = KeyValueStore.Open(Path.GetDirectoryName(path)!))
        {
            foreach (var (key, value) in GoodProfile)
            {
                if (value is string s) store.SetString(key, s); else store.SetLong(key, (long)value);
            }
        }
        // Enough rows for several pages, in one transaction: one commit per row would take a second per file.
        using (var bulk = Connect(path))
        {
            using var tx = bulk.BeginTransaction();
            int extra = random.Next(0, 400);
            for (int i = 0; i < extra; i++)
            {
                using var cmd = bulk.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v)";
                cmd.Parameters.AddWithValue("$k", "note_" + i);
                cmd.Parameters.AddWithValue("$v", new string('x', random.Next(0, 200)));
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        if (!keepWal) return;
        // Leave writes in the journal: a second connection writes and is killed without a checkpoint.
        using var c = Connect(path);
        Exec(c, "PRAGMA wal_autocheckpoint = 0");
        Exec(c, "UPDATE prefs SET value = $v WHERE key = 'long_coin'", ("$v", "999"));
        // Copy the journal away before closing would checkpoint it, then put it back.
        File.Copy(path + "-wal", path + "-wal.keep", overwrite: true);
        c.Close();
        if (File.Exists(path + "-wal.keep")) File.Move(path + "-wal.keep", path + "-wal", overwrite: true);
    }

    void WrongTable(string path)
    {
        using var c = Connect(path);
        string[] schemas =
        {
            "CREATE TABLE settings(key TEXT PRIMARY KEY, value)",
            "CREATE TABLE prefs(a, b)",
            "CREATE TABLE prefs(key TEXT, value)",
            "CREATE TABLE prefs(key INTEGER PRIMARY KEY, value)",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value, stamp NOT NULL)",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value CHECK(typeof(value) = 'integer'))",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT NOT NULL CHECK(length(value) < 3))",
            "CREATE TABLE base(x); CREATE VIEW prefs AS SELECT x AS key, x AS value FROM base",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value); CREATE TRIGGER no_writes BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'read only'); END",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value) WITHOUT ROWID",
            "CREATE TABLE prefs(key TEXT PRIMARY KEY, value, extra DEFAULT 0)",
            "CREATE TABLE prefs(value, key TEXT PRIMARY KEY)",
        };
        Exec(c, schemas[random.Next(schemas.Length)]);
        // Rows where the table takes them.
        try { Exec(c, "INSERT INTO prefs(key, value) VALUES('long_coin', '77')"); } catch (SqliteException) { }
    }

    void WrongTypes(string path)
    {
        using var c = Connect(path);
        Exec(c, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value)");
        foreach (var (key, value) in GoodProfile)
        {
            object? v = random.Next(3) == 0 ? WrongValue() : value;
            Exec(c, "INSERT INTO prefs(key, value) VALUES($k, $v)", ("$k", key), ("$v", v));
        }
    }

    object? WrongValue() => random.Next(12) switch
    {
        0 => null,
        1 => 3.75,
        2 => new byte[] { 1, 2, 3, 0 },
        3 => "not a number",
        4 => long.MaxValue,
        5 => long.MinValue,
        6 => -1L,
        7 => (long)int.MaxValue + 1,
        8 => "99999999999999999999999",
        9 => "-500",
        10 => 100_000L,
        _ => new string('9', 5000),
    };

    /// <summary>
    /// Opens the store over the case: it must open, take every kind of write the game makes, and either
    /// hold the values of a sound file or have moved the damaged one aside unchanged.
    /// </summary>
    public static string? Check(string dir, ProfileCase c, byte[] original)
    {
        KeyValueStore store;
        var log = new List<string>();
        try { store = KeyValueStore.Open(dir, log.Add); }
        catch (Exception e) { return $"{c.Kind}: Open threw {e.GetType().Name}: {e.Message}"; }
        using (store)
        {
            var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
            if (aside.Count > 1) return $"{c.Kind}: {aside.Count} files set aside";
            if (aside.Count == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(original)) return $"{c.Kind}: the file set aside is not the damaged file";
            if (aside.Count == 1 && !log.Any(l => l.Contains("moved aside", StringComparison.Ordinal))) return $"{c.Kind}: set aside without a word in the log";
            if (aside.Count == 0 && c.MustKeep)
            {
                foreach (var (key, _) in GoodProfile)
                    if (!store.HasKey(key)) return $"{c.Kind}: {key} was lost";
            }
            try
            {
                // Every read the game makes, then every kind of write.
                foreach (var (key, _) in GoodProfile) { store.GetString(key); store.GetInt(key); store.GetLong(key); }
                store.SetString("long_coin", "42");
                store.SetInt("level_unlock", 3);
                store.SetLong("animal_level", 2);
                store.SetString("current_team", "{\"positions\":[]}");
                store.DeleteKey("music");
                store.Keys();
                if (store.GetString("long_coin") != "42" || store.GetInt("level_unlock") != 3) return $"{c.Kind}: a write did not read back";
            }
            catch (Exception e) { return $"{c.Kind}: the opened store failed a read or write: {e.GetType().Name}: {e.Message}"; }
        }
        return null;
    }

    public static string Describe(long n) => n.ToString(CultureInfo.InvariantCulture);
}
