/*
 * Checks how KeyValueStore.Open treats a readable database whose prefs table was made by other
 * SQL. Make writes such a file first, then the test opens a store on it. A table that refuses an
 * insert, update or delete must be moved aside byte for byte and replaced, while one that takes
 * the writes must stay in place with its values.
 */
using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Engine.Tests.Storage;

/// <summary>A sound database whose prefs table will not take the store's writes is somebody else's file.</summary>
public sealed class StoreShapeTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-shape-" + Guid.NewGuid().ToString("N"));
    string Db => Path.Combine(dir, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    void Make(string sql)
    {
        Directory.CreateDirectory(dir);
        // Pooling is off so that disposing the connection closes the file, which the tests then
        // read, move or delete.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The refusals differ: a key with no uniqueness, an integer key that rejects text, value
    /// checks that reject text or "12345" for its length, a required extra column with no default,
    /// and one trigger each against insert, update and delete.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT, value)")]
    [InlineData("CREATE TABLE prefs(key INTEGER PRIMARY KEY, value)")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value CHECK(typeof(value) = 'integer'))")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT NOT NULL CHECK(length(value) < 3))")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value, stamp NOT NULL)")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value); CREATE TRIGGER no_insert BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value); INSERT INTO prefs VALUES('k', 1); CREATE TRIGGER no_update BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value); CREATE TRIGGER no_delete BEFORE DELETE ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END")]
    public void A_prefs_table_that_refuses_the_store_s_writes_is_moved_aside_unchanged_and_a_fresh_store_takes_them(string schema)
    {
        Make(schema);
        var original = File.ReadAllBytes(Db);
        var log = new List<string>();
        using (var store = KeyValueStore.Open(dir, log.Add))
        {
            store.SetString("long_coin", "12345");
            store.SetInt("level_unlock", 4);
            // This second write to the key meets an existing row, so together with the lines
            // around it the fresh store is seen to insert, update and delete.
            store.SetInt("level_unlock", 5);
            store.DeleteKey("level_unlock");
            store.SetLong("k", 1);
            Assert.Equal("12345", store.GetString("long_coin"));
        }
        // SQLite's -wal and -shm companions may sit beside the moved database, so they are
        // filtered out before exactly one file is expected.
        var aside = Assert.Single(Directory.GetFiles(dir, "profile.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(log, l => l.Contains("moved aside"));
    }

    [Theory]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value) WITHOUT ROWID")]
    [InlineData("CREATE TABLE prefs(value, key TEXT PRIMARY KEY)")]
    [InlineData("CREATE TABLE prefs(key TEXT PRIMARY KEY, value, extra DEFAULT 0)")]
    [InlineData("CREATE TABLE prefs(key TEXT UNIQUE, value)")]
    public void A_prefs_table_of_another_shape_that_takes_the_writes_keeps_its_values(string schema)
    {
        // The insert names its columns because one schema puts value first and another has a third
        // column.
        Make(schema + "; INSERT INTO prefs(key, value) VALUES('long_coin', '77')");
        using var store = KeyValueStore.Open(dir);
        Assert.Equal("77", store.GetString("long_coin"));
        store.SetString("long_coin", "78");
        store.SetInt("level_unlock", 2);
        Assert.Equal("78", store.GetString("long_coin"));
        Assert.Empty(Directory.GetFiles(dir, "profile.db.damaged-*"));
    }
}
