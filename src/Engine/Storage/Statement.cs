using System.Buffers;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BeastsAndBows.Engine.Storage;

/// <summary>
/// A prepared write statement driven through SQLite's own calls, which bind and step without
/// allocating; the higher-level command allocates a reader and boxes every value it binds.
/// </summary>
sealed class Statement : IDisposable
{
    // Texts up to this size are encoded on the stack.
    const int StackBytes = 512;

    readonly sqlite3 db;
    readonly sqlite3_stmt statement;

    public Statement(sqlite3 db, string sql)
    {
        this.db = db;
        int result = raw.sqlite3_prepare_v2(db, sql, out statement);
        if (result != raw.SQLITE_OK) throw Failure(result);
    }

    public Statement BindInteger(int index, long value)
    {
        Check(raw.sqlite3_bind_int64(statement, index, value));
        return this;
    }

    /// <summary>SQLite copies the text when it binds it, so the buffer may be reused at once.</summary>
    public Statement BindText(int index, string value) => BindText(index, value.AsSpan());

    public Statement BindText(int index, ReadOnlySpan<char> value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        byte[]? rented = max > StackBytes ? ArrayPool<byte>.Shared.Rent(max) : null;
        try
        {
            Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
            int length = Encoding.UTF8.GetBytes(value, buffer);
            Check(raw.sqlite3_bind_text(statement, index, buffer[..length]));
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
        return this;
    }

    /// <summary>Steps the bound statement to its end; the bindings are cleared either way.</summary>
    public void Run()
    {
        int result = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        if (result != raw.SQLITE_DONE) throw Failure(result);
    }

    /// <summary>Drops the bindings of a statement that will not run.</summary>
    public void Clear()
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    void Check(int result)
    {
        if (result != raw.SQLITE_OK)
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
            throw Failure(result);
        }
    }

    SqliteException Failure(int result) => new(raw.sqlite3_errmsg(db).utf8_to_string(), result, raw.sqlite3_extended_errcode(db));

    public void Dispose() => statement?.Dispose();
}
