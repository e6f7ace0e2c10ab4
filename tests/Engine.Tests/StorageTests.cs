/*
 * Tests a key-value store kept in a SQLite file, and a helper that turns objects into JSON text
 * and back. The store tests work in a temporary folder of their own: Open gives the store under
 * test, while Plain opens a second, raw connection to the same file to prepare it or to see what
 * really reached the disk. Lines the store logs are collected, so a test can tell an ordinary open
 * from one that set a damaged file aside. The JSON tests compare complete output text and check
 * which input is refused.
 */
using System.Text.Json;
using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>A fresh folder under the system temp, removed afterwards.</summary>
    sealed class StoreFolder : IDisposable
    {
        /// <summary>
        /// Only the name is made here, not the folder. Tests that put a file in place before the
        /// store opens must create the folder first.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(
            System.IO.Path.GetTempPath(), "bb-store-" + Guid.NewGuid().ToString("N"));

        public string Db => System.IO.Path.Combine(Path, KeyValueStore.FileName);

        /// <summary>
        /// Bare file names in a fixed order, so a test can compare the whole array; a folder that
        /// does not exist counts as empty.
        /// </summary>
        public string[] Files() => Directory.Exists(Path)
            ? Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

        public void Dispose()
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the log start
    /// empty every time. A store held by a using declaration closes when the test method ends,
    /// before Dispose deletes the folder.
    /// </summary>
    readonly StoreFolder folder = new();
    readonly List<string> logged = new();

    public void Dispose() => folder.Dispose();

    KeyValueStore Open() => KeyValueStore.Open(folder.Path, logged.Add);

    /// <summary>
    /// Without pooling, disposing the connection really closes the file. A pooled one would keep it
    /// open and upset the tests that look at leftover WAL files and descriptors. The caller owns
    /// the connection and must dispose it.
    /// </summary>
    SqliteConnection Plain()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = folder.Db,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row. SQLite integers come
    /// back as boxed long, which is why callers compare with 4L and not 4.
    /// </summary>
    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    [Fact]
    public void Open_creates_the_data_folder_and_the_file()
    {
        // Neither "a" nor its parent exists yet, so missing parent folders have to be made as
        // well.
        string nested = Path.Combine(folder.Path, "a", "b");
        using var store = KeyValueStore.Open(nested);
        Assert.True(File.Exists(Path.Combine(nested, "profile.db")));
        Assert.Equal(Path.Combine(nested, "profile.db"), store.FilePath);
    }

    [Fact]
    public void Native_sqlite_is_loaded()
    {
        using var store = Open();
        using var connection = Plain();
        var version = Scalar(connection, "SELECT sqlite_version()") as string;
        Assert.False(string.IsNullOrEmpty(version));
        Assert.StartsWith("3.", version);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips(int value)
    {
        using var store = Open();
        store.SetInt("coins", value);
        // The default differs from all the tested values, so a failed read cannot pass for a
        // stored one. An int can also be read back as a long.
        Assert.Equal(value, store.GetInt("coins", 12345));
        Assert.Equal(value, store.GetLong("coins", 12345));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(5_000_000_000L)]
    public void Long_round_trips(long value)
    {
        using var store = Open();
        store.SetLong("gold", value);
        Assert.Equal(value, store.GetLong("gold", 7));
    }

    [Theory]
    [InlineData(5_000_000_000L)]
    [InlineData(-5_000_000_000L)]
    public void GetInt_of_a_value_outside_int_reads_the_default(long value)
    {
        using var store = Open();
        store.SetLong("big", value);
        // 5,000,000,000 does not fit an int, whose largest value is 2,147,483,647. An unchecked
        // cast would give 705,032,704, a believable but wrong number, so the read has to fall back
        // to the default.
        Assert.Equal(-3, store.GetInt("big", -3));
    }

    /// <summary>
    /// The quote case would break out of a value pasted into the SQL text, and the NUL case would
    /// be cut short by code that takes NUL as the end of a string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("Beasts & Bows — æøå 🐺")]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("line\nbreak\0nul")]
    public void String_round_trips(string value)
    {
        using var store = Open();
        store.SetString("name", value);
        Assert.Equal(value, store.GetString("name", "default"));
        Assert.True(store.HasKey("name"));
        Assert.Equal(new[] { "name" }, store.Keys());
    }

    [Fact]
    public void Missing_keys_read_the_default()
    {
        using var store = Open();
        Assert.Equal(42, store.GetInt("nope", 42));
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal(9L, store.GetLong("nope", 9));
        Assert.Equal("d", store.GetString("nope", "d"));
        Assert.Equal("", store.GetString("nope"));
        Assert.False(store.HasKey("nope"));
    }

    [Fact]
    public void Overwrite_replaces_the_value_and_keeps_one_row()
    {
        using var store = Open();
        store.SetInt("level", 1);
        store.SetInt("level", 2);
        Assert.Equal(2, store.GetInt("level"));
        store.SetString("level", "three");
        Assert.Equal("three", store.GetString("level"));
        // The text took the place of the number in the same row, so the integer read finds nothing
        // of its type. A key has one value and one type, those of the last write.
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.Single(store.Keys());
    }

    [Fact]
    public void Same_key_alternating_types_keeps_the_last_type()
    {
        // The two upsert commands are reused; each must bind its own value type every time.
        using var store = Open();
        for (int i = 0; i < 3; i++)
        {
            store.SetString("k", "t" + i);
            Assert.Equal("t" + i, store.GetString("k"));
            store.SetInt("k", i);
            Assert.Equal(i, store.GetInt("k", -1));
            // The key holds an integer at this point; text left over from the earlier write would
            // show up here.
            Assert.Equal("def", store.GetString("k", "def"));
        }
    }

    [Fact]
    public void Integer_read_as_text_and_text_read_as_integer_give_the_default()
    {
        using var store = Open();
        store.SetInt("n", 5);
        store.SetString("s", "5");
        Assert.Equal("fallback", store.GetString("n", "fallback"));
        // Text is not parsed, even when it is all digits. TryGetNumberText is the call that reads
        // such text as a number.
        Assert.Equal(77, store.GetInt("s", 77));
        Assert.Equal(78L, store.GetLong("s", 78));
    }

    [Fact]
    public void Values_of_other_sqlite_types_read_as_the_default()
    {
        // Opening and closing the store once creates the prefs table that the raw insert below
        // needs.
        using (var store = Open()) { }
        using (var connection = Plain())
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO prefs(key, value) VALUES('r', 1.5), ('b', x'0102'), ('z', NULL)";
            command.ExecuteNonQuery();
        }
        using var reopened = Open();
        foreach (var key in new[] { "r", "b", "z" })
        {
            // The row exists, so HasKey is true although the typed reads all give their defaults.
            // HasKey therefore does not promise that a particular getter will find a value.
            Assert.True(reopened.HasKey(key));
            Assert.Equal(-1, reopened.GetInt(key, -1));
            Assert.Equal(-2L, reopened.GetLong(key, -2));
            Assert.Equal("d", reopened.GetString(key, "d"));
        }
    }

    [Fact]
    public void DeleteKey_removes_only_that_key()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting a key that was not set is no error and leaves the other rows alone.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(0, store.GetInt("a"));
        Assert.Equal(2, store.GetInt("b"));
        Assert.Equal(new[] { "b" }, store.Keys());
    }

    [Fact]
    public void DeleteAll_empties_the_store_and_it_stays_usable()
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteAll();
        Assert.Empty(store.Keys());
        Assert.False(store.HasKey("b"));
        store.SetInt("c", 3);
        Assert.Equal(3, store.GetInt("c"));
    }

    [Fact]
    public void Keys_are_listed_in_ordinal_order()
    {
        using var store = Open();
        foreach (var key in new[] { "b", "a", "B", "c1", "c" }) store.SetInt(key, 1);
        // Ordinal order goes by character code: "B" is 66 and comes before "a" at 97, and "c"
        // comes before the longer "c1".
        Assert.Equal(new[] { "B", "a", "b", "c", "c1" }, store.Keys());
    }

    [Fact]
    public void Values_survive_dispose_and_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("level", 7);
            store.SetLong("coins", 9_000_000_000L);
            store.SetString("name", "Robin");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using (var again = Open())
        {
            Assert.Equal(7, again.GetInt("level"));
            Assert.Equal(9_000_000_000L, again.GetLong("coins"));
            Assert.Equal("Robin", again.GetString("name"));
            Assert.False(again.HasKey("gone"));
        }
        // Closing and reopening a sound file must not log anything; a line here would mean it was
        // taken for damaged.
        Assert.Empty(logged);
    }

    [Fact]
    public void Writes_are_visible_to_another_connection_while_the_store_is_open()
    {
        // Autocommit: nothing waits for Dispose or a flush.
        using var store = Open();
        store.SetInt("level", 4);
        store.SetString("name", "Ada");
        using var connection = Plain();
        Assert.Equal(4L, Scalar(connection, "SELECT value FROM prefs WHERE key = 'level'"));
        Assert.Equal("Ada", Scalar(connection, "SELECT value FROM prefs WHERE key = 'name'"));
    }

    /// <summary>
    /// The null case stands for a long text built in the body from 400 pieces, "é0" to "é399". That
    /// is 1,490 characters, but 1,890 bytes in UTF-8 because "é" takes two.
    /// </summary>
    [Theory]
    [InlineData("ключ-🐾", "short")]
    [InlineData("long_text", null)]
    public void Texts_and_keys_of_any_length_and_script_reach_the_file_unchanged(string key, string? text)
    {
        // Past a few hundred bytes the write encodes through a rented buffer instead of the stack.
        text ??= string.Concat(Enumerable.Range(0, 400).Select(i => "é" + i));
        using (var store = Open())
        {
            store.SetString(key, text);
            store.SetLong(key + "#", long.MinValue);
        }
        // The key is pasted into the SQL here, which works only while the keys in the test cases
        // contain no quote.
        using (var connection = Plain())
            Assert.Equal(text, Scalar(connection, $"SELECT value FROM prefs WHERE key = '{key}'"));
        using var again = Open();
        Assert.Equal(text, again.GetString(key));
        Assert.Equal(long.MinValue, again.GetLong(key + "#"));
    }

    [Fact]
    public void A_write_the_file_refuses_throws_and_the_store_reads_what_the_file_holds_until_it_takes_writes_again()
    {
        using var store = Open();
        // The row must exist before the trigger is added: the trigger fires on updates, and only
        // an upsert that meets an existing row becomes one.
        store.SetLong("coins", 10);
        using (var connection = Plain())
        using (var trigger = connection.CreateCommand())
        {
            trigger.CommandText = "CREATE TRIGGER no_more BEFORE UPDATE ON prefs WHEN NEW.key = 'coins' BEGIN SELECT RAISE(ABORT, 'refused'); END";
            trigger.ExecuteNonQuery();
        }

        var refused = Assert.Throws<StoreWriteException>(() => store.SetLong("coins", 99));
        Assert.Contains("refused", refused.InnerException!.Message);
        // The refused 99 must not linger in anything the store answers reads from; memory and file
        // both stay at 10.
        Assert.Equal(10, store.GetLong("coins"));
        // Nothing more is taken until a try shows the file takes writes again; then the statement is usable.
        Assert.Throws<StoreWriteException>(() => store.SetLong("level", 3));
        // The trigger names only "coins", so the refusal of "level" just above came from the
        // store's own state and not from SQLite. Resuming works although the trigger is still in
        // place.
        Assert.True(store.TryResume());
        store.SetLong("level", 3);
        Assert.Equal(3, store.GetLong("level"));
        using var check = Plain();
        Assert.Equal(10L, Scalar(check, "SELECT value FROM prefs WHERE key = 'coins'"));
    }

    [Fact]
    public void Reads_and_writes_of_integers_allocate_nothing_once_warm()
    {
        using var store = Open();
        store.SetString("name", "Ada");
        long coins = 0;
        // The key "level" is not set, so the measured loop covers a read that misses as well as
        // reads that hit. A run of the action ends with i at 49, so coins is 49 however often the
        // helper repeats it.
        long bytes = Allocations.Steady(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                store.SetLong("long_coin", i);
                coins = store.GetLong("long_coin");
                store.GetInt("level");
                store.GetString("name");
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal(49, coins);
    }

    [Fact]
    public void A_number_kept_as_text_reads_as_its_text_and_number_allocating_nothing_once_warm()
    {
        using (var store = Open())
        {
            store.SetNumberText("long_coin", 12);
            Assert.Equal("12", store.GetString("long_coin"));
            store.SetNumberText("long_coin", -3400);                  // the text made for a read must not stay
            Assert.Equal("-3400", store.GetString("long_coin"));
            Assert.True(store.TryGetNumberText("long_coin", out long back));
            Assert.Equal(-3400, back);
            Assert.Equal(0, store.GetLong("long_coin"));              // text, as SetString would have left it

            long read = 0;
            long bytes = Allocations.Steady(() =>
            {
                for (int i = 0; i < 50; i++)
                {
                    // The number changes on each pass, so neither the write nor the text behind it
                    // can be skipped as unchanged. The last pass stores 64,000,049.
                    store.SetNumberText("long_coin", 64_000_000 + i);
                    store.TryGetNumberText("long_coin", out read);
                }
            });
            Assert.Equal(0, bytes);
            Assert.Equal(64_000_049, read);
        }
        // Read past the store, the value is a string and not a long, which shows that the file
        // holds the digits as text.
        using (var check = Plain())
            Assert.Equal("64000049", Scalar(check, "SELECT value FROM prefs WHERE key = 'long_coin'"));
        using (var again = Open())
        {
            Assert.True(again.TryGetNumberText("long_coin", out long reopened));
            Assert.Equal(64_000_049, reopened);
        }
    }

    /// <summary>
    /// Stricter than long.Parse, which would accept the leading space in " 7". A row stored as an
    /// integer is refused too, since only text counts here, and the out value is 0 whenever the
    /// result is false.
    /// </summary>
    [Theory]
    [InlineData("text", "125", true, 125)]
    [InlineData("text", "-7", true, -7)]
    [InlineData("text", "+7", true, 7)]
    [InlineData("text", " 7", false, 0)]
    [InlineData("text", "7x", false, 0)]
    [InlineData("text", "", false, 0)]
    [InlineData("integer", "9", false, 0)]
    [InlineData("absent", "", false, 0)]
    public void Text_read_as_a_number_takes_a_sign_and_digits_only(string kind, string value, bool isNumber, long expected)
    {
        using var store = Open();
        // The "absent" kind matches neither branch, so the key is left unset.
        if (kind == "text") store.SetString("k", value);
        if (kind == "integer") store.SetLong("k", long.Parse(value));
        Assert.Equal(isNumber, store.TryGetNumberText("k", out long read));
        Assert.Equal(expected, read);
    }

    [Fact]
    public void File_is_plain_sqlite_with_the_prefs_table_in_wal_mode()
    {
        using (var store = Open())
        {
            store.SetInt("n", 3);
            store.SetString("s", "x");
        }
        using var connection = Plain();
        // WAL mode is recorded in the database file itself, so a plain connection sees it after
        // the store has closed.
        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode") as string);
        Assert.Equal("table", Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'") as string);

        using var columns = connection.CreateCommand();
        columns.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
        using var reader = columns.ExecuteReader();
        var found = new List<(string, long)>();
        while (reader.Read()) found.Add((reader.GetString(0), reader.GetInt64(1)));
        // The pk column gives a column's position within the primary key, counted from 1, and 0
        // means it is not part of it. So key alone is the primary key.
        Assert.Equal(new[] { ("key", 1L), ("value", 0L) }, found);

        // typeof reports the type SQLite keeps with the single value, not one declared for the
        // column. The getters' choice between value and default can be seen from outside this way.
        Assert.Equal("integer", Scalar(connection, "SELECT typeof(value) FROM prefs WHERE key = 'n'") as string);
        Assert.Equal("text", Scalar(connection, "SELECT typeof(value) FROM prefs WHERE key = 's'") as string);
    }

    [Fact]
    public void Dispose_releases_the_file()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Dispose();
        store.Dispose(); // twice is harmless
        // The last connection closing checkpoints and removes the WAL companions.
        Assert.DoesNotContain(folder.Files(), n => n.EndsWith("-wal") || n.EndsWith("-shm"));
        // Runs only where /proc exists. A descriptor may vanish between the listing and the look
        // at its link, hence the IOException that becomes null. The prefix match also catches the
        // -wal and -shm names, and the query does its work only when Assert.Empty walks it.
        if (Directory.Exists("/proc/self/fd"))
        {
            // No pooled connection may keep a descriptor on the file.
            var open = Directory.GetFiles("/proc/self/fd")
                .Select(fd => { try { return new FileInfo(fd).LinkTarget; } catch (IOException) { return null; } })
                .Where(target => target != null && target.StartsWith(folder.Db, StringComparison.Ordinal));
            Assert.Empty(open);
        }
        // A closed store throws instead of giving the default, so a caller cannot mistake it for
        // one where the key is missing.
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
    }

    [Fact]
    public void Null_keys_and_values_are_refused()
    {
        using var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
    }

    [Fact]
    public void Valid_database_without_the_table_gets_it_and_keeps_its_other_data()
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(folder.Path);
        using (var connection = Plain())
        {
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE other(x INTEGER); INSERT INTO other VALUES (11);";
            command.ExecuteNonQuery();
        }
        using (var store = Open())
        {
            store.SetInt("a", 5);
            Assert.Equal(5, store.GetInt("a"));
        }
        Assert.Empty(logged);
        // The whole list is compared, so this rules out both a copy set aside and WAL files left
        // behind.
        Assert.Equal(new[] { "profile.db" }, folder.Files());
        using var check = Plain();
        Assert.Equal(11L, Scalar(check, "SELECT x FROM other"));
    }

    [Fact]
    public void Empty_file_is_a_new_database_not_damage()
    {
        Directory.CreateDirectory(folder.Path);
        // SQLite takes a file of zero bytes as an empty database, so only the table has to be
        // added and nothing is moved or logged.
        File.WriteAllBytes(folder.Db, Array.Empty<byte>());
        using var store = Open();
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Empty(logged);
    }

    /// <summary>
    /// Each case is a label, used in the failure message, and the file's contents. The fixed seed
    /// gives the same noise on every run, so a failure can be repeated.
    /// </summary>
    public static IEnumerable<object[]> DamagedContents()
    {
        var random = new Random(1234);
        var noise = new byte[4096];
        random.NextBytes(noise);
        yield return new object[] { "random bytes", noise };
        yield return new object[] { "text file", "{\"coins\": 5}\n"u8.ToArray() };
        // The right opening text, but 36 bytes in all, while a SQLite header takes 100.
        yield return new object[] { "truncated header", "SQLite format 3\0"u8.ToArray().Concat(new byte[20]).ToArray() };
        // A real header whose page size field (offset 16) is nonsense.
        var header = new byte[4096];
        "SQLite format 3\0"u8.ToArray().CopyTo(header, 0);
        // The field is big-endian, so these bytes read as 0x1234, or 4,660. A page size has to be
        // a power of two.
        header[16] = 0x12; header[17] = 0x34;
        yield return new object[] { "bad page size", header };
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Damaged_file_is_moved_aside_and_a_fresh_store_works(string what, byte[] contents)
    {
        Directory.CreateDirectory(folder.Path);
        File.WriteAllBytes(folder.Db, contents);

        using (var store = Open())
        {
            Assert.Empty(store.Keys());
            store.SetInt("fresh", 1);
            Assert.Equal(1, store.GetInt("fresh"));
        }

        // The prefix would match companion files as well, so a count of one also shows that no
        // -wal or -shm was set aside here.
        var aside = folder.Files().Where(n => n.StartsWith("profile.db.damaged-")).ToArray();
        Assert.True(aside.Length == 1, what);
        Assert.Matches(@"^profile\.db\.damaged-\d{8}-\d{6}$", aside[0]);
        Assert.Equal(contents, File.ReadAllBytes(Path.Combine(folder.Path, aside[0])));

        var line = Assert.Single(logged);
        Assert.Contains(aside[0], line);

        // The second open finds the replacement file sound: the value is still there and the log
        // has not grown.
        using var again = Open();
        Assert.Equal(1, again.GetInt("fresh"));
        Assert.Single(logged);
    }

    [Fact]
    public void Database_truncated_after_its_first_page_is_moved_aside()
    {
        // Enough data to spread over many pages, then cut the file short.
        using (var store = Open())
        {
            for (int i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 200));
        }
        long length = new FileInfo(folder.Db).Length;
        // 2,000 texts of 200 characters come to some 400,000 bytes, far above this 65,536-byte
        // floor. The store is closed first, so its rows have moved from the WAL into the main file
        // before it is measured.
        Assert.True(length > 16 * 4096);
        // Keeps 12,288 bytes, including an intact header. The file still looks like SQLite from
        // its start, so a check of the header alone would let it through.
        using (var stream = new FileStream(folder.Db, FileMode.Open)) stream.SetLength(4096 * 3);

        using (var store = Open())
        {
            store.SetInt("fresh", 2);
            Assert.Equal(2, store.GetInt("fresh"));
            // The old rows are not carried over; they remain only in the file set aside.
            Assert.False(store.HasKey("key5"));
        }
        Assert.Single(logged);
        Assert.Single(folder.Files(), n => n.StartsWith("profile.db.damaged-"));
    }

    /// <summary>A real store file whose pages after the first are overwritten with noise.</summary>
    byte[] CorruptBodyDatabase()
    {
        // The store must be closed before the bytes are read, because recent rows may still sit in
        // the WAL until then. 500 texts of 200 characters make at least 100,000 bytes, well past
        // the 32,768 asserted below.
        using (var store = Open())
        {
            for (int i = 0; i < 500; i++) store.SetString("key" + i, new string('x', 200));
        }
        var bytes = File.ReadAllBytes(folder.Db);
        Assert.True(bytes.Length > 8 * 4096);
        // The first 4,096 bytes are kept, so the header stays valid and the damage shows only
        // further in.
        var noise = new byte[bytes.Length - 4096];
        new Random(99).NextBytes(noise);
        noise.CopyTo(bytes, 4096);
        File.WriteAllBytes(folder.Db, bytes);
        return bytes;
    }

    /// <summary>
    /// Noise fails at the header, while the corrupt body passes it and fails later. The companions
    /// have to survive in both cases, however far SQLite gets before the damage shows.
    /// </summary>
    public static IEnumerable<object[]> MainFileKinds() => new[] { new object[] { "noise" }, new object[] { "corrupt body" } };

    [Theory]
    [MemberData(nameof(MainFileKinds))]
    public void Damaged_file_moves_with_its_wal_and_shm_untouched_and_counts_past_taken_names(string kind)
    {
        Directory.CreateDirectory(folder.Path);
        byte[] main;
        if (kind == "noise")
        {
            main = new byte[8192];
            new Random(7).NextBytes(main);
            File.WriteAllBytes(folder.Db, main);
        }
        else
        {
            main = CorruptBodyDatabase();
        }
        // Whatever the companions hold may be the last of the player's progress.
        var wal = new byte[5000];
        new Random(8).NextBytes(wal);
        // Written after the main file is ready, since closing the store inside CorruptBodyDatabase
        // would otherwise remove these companions.
        File.WriteAllBytes(folder.Db + "-wal", wal);
        File.WriteAllBytes(folder.Db + "-shm", new byte[] { 4, 5 });

        // Take the plain names of the next few seconds, so the move has to use the counter.
        var now = DateTime.Now;
        // Covers the current second and the four after it. The store has to open within that
        // window, or it would find a free plain name and the expected "-2" would not appear.
        var taken = Enumerable.Range(0, 5)
            .Select(s => Path.Combine(folder.Path, $"profile.db.damaged-{now.AddSeconds(s):yyyyMMdd-HHmmss}"))
            .ToArray();
        foreach (var name in taken) File.WriteAllText(name, "earlier");

        using (var store = Open())
        {
            Assert.Empty(store.Keys());
            store.SetInt("ok", 1);
        }

        var files = folder.Files();
        Assert.All(taken, name => Assert.Equal("earlier", File.ReadAllText(name)));
        // The counter starts at 2, the taken plain name being the first. The pattern ends right
        // after "-2", so the moved -wal and -shm do not match and Single finds just the main file.
        var moved = files.Single(n => System.Text.RegularExpressions.Regex.IsMatch(n, @"^profile\.db\.damaged-\d{8}-\d{6}-2$"));
        Assert.Equal(main, File.ReadAllBytes(Path.Combine(folder.Path, moved)));
        Assert.Equal(wal, File.ReadAllBytes(Path.Combine(folder.Path, moved + "-wal")));
        Assert.True(File.Exists(Path.Combine(folder.Path, moved + "-shm")));
        Assert.Contains(moved, Assert.Single(logged));
    }

    [Fact]
    public void Prefs_table_of_another_shape_is_treated_as_damage()
    {
        Directory.CreateDirectory(folder.Path);
        using (var connection = Plain())
        {
            using var command = connection.CreateCommand();
            // A sound database with a table of the right name but without the key and value
            // columns. Unlike a database that merely lacks the table, which is kept and extended,
            // this one is moved aside.
            command.CommandText = "CREATE TABLE prefs(name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('a', 1);";
            command.ExecuteNonQuery();
        }
        using (var store = Open())
        {
            store.SetInt("a", 2);
            Assert.Equal(2, store.GetInt("a"));
        }
        Assert.Single(logged);
        Assert.Single(folder.Files(), n => n.StartsWith("profile.db.damaged-"));
    }
}

/// <summary>
/// The serializing tests compare the complete text, so a change in member order, spacing, escaping
/// or enum form makes them fail even if the result would still be valid JSON.
/// </summary>
public sealed class JsonTextTests
{
    /// <summary>
    /// The gaps keep a value apart from its position: Archer is second in the list but must be
    /// written as 3.
    /// </summary>
    public enum Family { Beast = 0, Archer = 3, Mage = 7 }

    /// <summary>
    /// Holds public fields and no properties. System.Text.Json skips fields unless told to include
    /// them, so this type shows that JsonText does.
    /// </summary>
    public sealed class Row
    {
        public int evolution;
        public string name = "";
        public Family family;
        public float speed;
        public int[] hits = Array.Empty<int>();
    }

    /// <summary>
    /// Fields and properties alternate on purpose: reflection lists the two kinds separately, so a
    /// writer that simply followed it would group them instead of keeping this order.
    /// </summary>
    public sealed class Mixed
    {
        public int first;
        public string Second { get; set; } = "s";
        public int third;
        public int Fourth { get; set; }
    }

    public class BaseRow { public int baseA; public int baseB; }
    public sealed class DerivedRow : BaseRow { public int child; }

    public sealed record Level(int Index, string Title, Family Boss);

    /// <summary>
    /// Each link adds one level of JSON nesting, which lets Nested build text of any chosen depth.
    /// </summary>
    public sealed class Node { public Node? next; public int depth; }

    [Fact]
    public void Fields_in_declaration_order_without_whitespace_and_enums_as_numbers()
    {
        var row = new Row { evolution = 2, name = "Wolf Pup", family = Family.Archer, speed = 1.5f, hits = new[] { 1, 2 } };
        Assert.Equal("{\"evolution\":2,\"name\":\"Wolf Pup\",\"family\":3,\"speed\":1.5,\"hits\":[1,2]}", JsonText.Serialize(row));
    }

    [Fact]
    public void Fields_and_properties_keep_source_order()
    {
        var value = new Mixed { first = 1, Second = "two", third = 3, Fourth = 4 };
        Assert.Equal("{\"first\":1,\"Second\":\"two\",\"third\":3,\"Fourth\":4}", JsonText.Serialize(value));
    }

    [Fact]
    public void Base_type_fields_come_first()
    {
        var value = new DerivedRow { baseA = 1, baseB = 2, child = 3 };
        Assert.Equal("{\"baseA\":1,\"baseB\":2,\"child\":3}", JsonText.Serialize(value));
    }

    [Fact]
    public void Positional_record_round_trips_with_declared_names()
    {
        var level = new Level(4, "Forest & Hills", Family.Mage);
        string text = JsonText.Serialize(level);
        Assert.Equal("{\"Index\":4,\"Title\":\"Forest & Hills\",\"Boss\":7}", text);
        // The record has no parameterless constructor, so reading goes through the positional one.
        // Records compare by value, so one Equal covers all three members.
        Assert.Equal(level, JsonText.Deserialize<Level>(text));
    }

    [Fact]
    public void Deserialize_reads_fields_and_numeric_enums()
    {
        var row = JsonText.Deserialize<Row>("{\"evolution\":14,\"name\":\"Dragon\",\"family\":7,\"speed\":2.25,\"hits\":[9]}");
        Assert.NotNull(row);
        Assert.Equal(14, row!.evolution);
        Assert.Equal("Dragon", row.name);
        Assert.Equal(Family.Mage, row.family);
        Assert.Equal(2.25f, row.speed);
        Assert.Equal(new[] { 9 }, row.hits);
    }

    [Fact]
    public void Names_are_matched_as_declared()
    {
        // No naming policy: "Evolution" is not "evolution".
        var row = JsonText.Deserialize<Row>("{\"Evolution\":5}");
        // A name that matches nothing is ignored without an error, and the field keeps its initial
        // 0.
        Assert.Equal(0, row!.evolution);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"evolution\":}")]
    [InlineData("{\"evolution\":\"five\"}")]
    [InlineData("not json")]
    [InlineData("{\"evolution\":1,}")]
    public void Deserialize_throws_on_malformed_text(string text)
    {
        // ThrowsAny also accepts derived types. That matters because the JSON reader throws a
        // subclass of JsonException for bad syntax, which the exact match of Assert.Throws would
        // reject.
        Assert.ThrowsAny<JsonException>(() => JsonText.Deserialize<Row>(text));
    }

    /// <summary>
    /// Mixes broken syntax with sound JSON of the wrong shape: an array at the root, an object
    /// where an array belongs, and 99999999999, which overflows int. All of them must end as false
    /// with a null value, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"evolution\":\"five\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"hits\":{}}")]
    [InlineData("{\"evolution\":99999999999}")]
    public void TryDeserialize_returns_false_on_garbage(string text)
    {
        Assert.False(JsonText.TryDeserialize<Row>(text, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void TryDeserialize_returns_false_on_null_text()
    {
        Assert.False(JsonText.TryDeserialize<Row>(null!, out _));
    }

    [Fact]
    public void TryDeserialize_accepts_good_text()
    {
        // Members missing from the text are no reason to refuse it.
        Assert.True(JsonText.TryDeserialize<Row>("{\"evolution\":3,\"family\":3}", out var row));
        Assert.Equal(3, row!.evolution);
        Assert.Equal(Family.Archer, row.family);
    }

    /// <summary>
    /// Nested(2) gives {"next":{"next":null}}: as many objects as the depth, with the closing null
    /// adding no level.
    /// </summary>
    static string Nested(int depth)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < depth; i++) text.Append("{\"next\":");
        text.Append("null");
        for (int i = 0; i < depth; i++) text.Append('}');
        return text.ToString();
    }

    /// <summary>
    /// 65 is one more than the 64 levels System.Text.Json allows by default. The largest case
    /// guards against unbounded recursion, since a stack overflow ends the process and cannot be
    /// caught.
    /// </summary>
    [Theory]
    [InlineData(65)]
    [InlineData(1000)]
    [InlineData(100_000)]
    public void TryDeserialize_refuses_deep_nesting(int depth)
    {
        Assert.False(JsonText.TryDeserialize<Node>(Nested(depth), out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Nesting_within_the_limit_is_read()
    {
        Assert.True(JsonText.TryDeserialize<Node>(Nested(60), out var node));
        int count = 0;
        // Sixty objects make sixty nodes, and the innermost null ends the walk.
        for (var n = node; n != null; n = n.next) count++;
        Assert.Equal(60, count);
    }

    [Fact]
    public void TryDeserialize_refuses_huge_input_without_parsing_it()
    {
        // With its two quotes the text is MaxTextLength + 2 characters long. It is a valid JSON
        // string and the target type is string, so length is the only ground for refusing it.
        string huge = "\"" + new string('a', JsonText.MaxTextLength) + "\"";
        Assert.False(JsonText.TryDeserialize<string>(huge, out var value));
        Assert.Null(value);
    }
}
