using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Engine.Tests.Storage;

/// <summary>
/// Writes SQLite refuses because the database is full (its page limit on the store's own connection,
/// SQLite's real SQLITE_FULL path): nothing half kept, nothing taken while refused, and writes again after.
/// </summary>
public sealed class StoreWriteFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-fault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    string? Committed(string key) => CommittedProfile.Read(dir, key);

    // A text this long needs pages the full database does not have.
    static readonly string Big = new('t', 20_000);

    static void Full(KeyValueStore store) => Pragma(store, "max_page_count = " + PageCount(store));

    /// <summary>The page limit is a setting of a connection, so it goes on the store's own one.</summary>
    static void Pragma(KeyValueStore store, string sql)
    {
        var field = typeof(KeyValueStore).GetField("connection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        using var cmd = ((SqliteConnection)field.GetValue(store)!).CreateCommand();
        cmd.CommandText = "PRAGMA " + sql;
        cmd.ExecuteNonQuery();
    }

    static long PageCount(KeyValueStore store)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store.FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_refused_write_keeps_the_last_commit_reports_once_and_refuses_every_write_after_it()
    {
        using var store = KeyValueStore.Open(dir);
        store.SetString("long_coin", "100");
        store.SetString("current_team", "a");
        var faults = new List<StoreFault>();
        store.WriteFailed += faults.Add;
        Full(store);

        var refused = Assert.Throws<StoreWriteException>(() => store.SetString("current_team", Big));
        Assert.Equal("the disk is full", refused.Fault.Reason);
        Assert.Equal("Your progress cannot be saved: the disk is full", refused.Fault.Message);
        Assert.Contains(store.FilePath, refused.Message);
        Assert.Equal("a", store.GetString("current_team"));

        // Even a write that would fit is refused: the game must not go on changing what it shows.
        Assert.Throws<StoreWriteException>(() => store.SetString("long_coin", "90"));
        Assert.Throws<StoreWriteException>(() => store.SetInt("level_unlock", 3));
        Assert.Throws<StoreWriteException>(() => store.DeleteAll());
        Assert.Equal("100", store.GetString("long_coin"));
        Assert.Equal("100", Committed("long_coin"));
        Assert.Single(faults);
        Assert.Same(faults[0], store.WriteFault);
    }

    [Fact]
    public void A_batch_with_a_refused_write_keeps_none_of_its_writes()
    {
        using var store = KeyValueStore.Open(dir);
        store.SetString("long_coin", "100");
        Full(store);
        Assert.Throws<StoreWriteException>(() =>
        {
            using (store.Batch())
            {
                store.SetString("long_coin", "40");   // the price, paid...
                store.SetString("current_team", Big);  // ...and the ally that cannot be kept
            }
        });
        Assert.Equal("100", Committed("long_coin"));
        Assert.Equal("100", store.GetString("long_coin"));
        Assert.Equal("", store.GetString("current_team"));
    }

    [Fact]
    public void Once_room_returns_a_resume_takes_writes_again()
    {
        using var store = KeyValueStore.Open(dir);
        store.SetString("long_coin", "100");
        Full(store);
        Assert.Throws<StoreWriteException>(() => store.SetString("current_team", Big));
        Assert.False(store.TryResume());
        Assert.NotNull(store.WriteFault);

        Pragma(store, "max_page_count = 1073741823");
        Assert.True(store.TryResume());
        Assert.Null(store.WriteFault);
        store.SetString("current_team", Big);
        Assert.Equal(Big, Committed("current_team"));
        Assert.DoesNotContain(store.Keys(), k => k.Contains("probe"));
    }

    [Theory]
    [InlineData(13, 0, "the disk is full")]
    [InlineData(10, 28, "the disk is full")]
    [InlineData(10, 122, "the disk is full")]
    [InlineData(10, 27, "the file size limit is reached")]
    [InlineData(8, 0, "the profile cannot be written to")]
    [InlineData(10, 30, "the profile cannot be written to")]
    [InlineData(10, 5, "the disk cannot be written (disk I/O error)")]
    [InlineData(19, 0, "the profile refuses the write (disk I/O error)")]
    public void A_failure_is_told_in_the_players_words(int sqliteCode, int systemError, string reason)
    {
        var fault = StoreFault.From("/p/profile.db", new SqliteException("disk I/O error", sqliteCode), systemError);
        Assert.Equal(reason, fault.Reason);
        Assert.Equal("/p/profile.db", fault.Path);
    }
}

public sealed class StoreOpenFaultTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-openfault-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_profile_that_cannot_be_opened_is_named_in_the_error_and_left_in_place()
    {
        // A folder where the profile should be: SQLite cannot open it (error 14), and it is not damage to move aside.
        string path = Path.Combine(dir, KeyValueStore.FileName);
        Directory.CreateDirectory(path);
        var e = Assert.Throws<IOException>(() => KeyValueStore.Open(dir));
        Assert.Contains(Path.GetFullPath(path), e.Message);
        Assert.True(Directory.Exists(path));
    }
}
