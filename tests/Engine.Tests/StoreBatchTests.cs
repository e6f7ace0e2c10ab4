/*
 * Checks when a store's writes become visible outside it: at once for a lone write, and at the end
 * of the outermost batch for grouped ones. Each test opens a store in its own directory and
 * compares what the store returns with what CommittedProfile.Read finds there. Dispose deletes the
 * directory afterwards, once the tests have closed their stores.
 */
using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Engine.Tests.Storage;

public sealed class StoreBatchTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-batch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    string? Committed(string key) => CommittedProfile.Read(dir, key);

    [Fact]
    public void Writes_in_a_batch_are_committed_together_when_the_outer_batch_ends()
    {
        using var store = KeyValueStore.Open(dir);
        store.SetString("long_coin", "100");
        using (store.Batch())
        {
            store.SetString("long_coin", "40");
            using (store.Batch()) store.SetString("current_team", "t");
            // Inside, the store reads its own writes; outside nothing has changed yet.
            Assert.Equal("40", store.GetString("long_coin"));
            Assert.Equal("100", Committed("long_coin"));
            Assert.Null(Committed("current_team"));
        }
        Assert.Equal("40", Committed("long_coin"));
        Assert.Equal("t", Committed("current_team"));
        store.SetInt("level_unlock", 3);
        Assert.Equal("3", Committed("level_unlock"));
    }

    [Fact]
    public void Each_single_write_and_each_outer_batch_is_one_commit()
    {
        using var store = KeyValueStore.Open(dir);
        var seen = new List<string?>();
        // The handler reads the committed value, so each entry shows what had been committed by
        // the time the event was raised.
        store.Committed += () => seen.Add(Committed("long_coin"));
        store.SetString("long_coin", "1");
        using (store.Batch())
        {
            store.SetString("long_coin", "2");
            using (store.Batch()) store.SetString("long_coin", "3");
            store.SetInt("level_unlock", 1);
        }
        store.DeleteKey("level_unlock");
        // Five writes give three entries: "1" from the lone write, "3" from the outer batch, and
        // "3" again because deleting level_unlock leaves long_coin alone.
        Assert.Equal(new[] { "1", "3", "3" }, seen);
    }

    [Fact]
    public void A_batch_open_when_the_store_closes_keeps_its_writes()
    {
        var store = KeyValueStore.Open(dir);
        var batch = store.Batch();
        store.SetString("long_coin", "7");
        // The store closes before its batch, so disposing the batch afterwards must not throw.
        store.Dispose();
        batch.Dispose();
        using var again = KeyValueStore.Open(dir);
        Assert.Equal("7", again.GetString("long_coin"));
    }
}
