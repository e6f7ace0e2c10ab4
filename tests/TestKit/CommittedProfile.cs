using BeastsAndBows.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BeastsAndBows.Testing;

/// <summary>What another process would find in a data folder's profile now: only what is committed.</summary>
public static class CommittedProfile
{
    public static string? Read(string dataFolder, string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, KeyValueStore.FileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteScalar()?.ToString();
    }
}
