using BeastsAndBows.Engine.Storage;

namespace BeastsAndBows.Desktop.Tests;

/// <summary>The real program without a window, played from a fresh profile with key lines of --input only.</summary>
public sealed class KeyPlayRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "bb-keys-" + Guid.NewGuid().ToString("N"));

    public KeyPlayRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Frames of a seeded headless run (1/60 s each); the comments say what is on screen then.
    const string Keys = """
        # level 1: the lesson's hand on FIGHT, "Enter" beside it
        150 key Return
        # the result: the ring waits on its next button
        1000 key Return
        # level 2, the merge lesson: the ring is on the lesson's ANIMAL button
        1120 key Return
        # the cursor waits on the first animal (cell 2); the bought one landed on cell 14
        1200 key Down
        1210 key s
        1220 key Down
        1225 key Down
        1230 key Return
        1240 key Up
        1250 key w
        1260 key Up
        1265 key Up
        1270 key space
        # the new-evolution popup: its ring is on the close button
        1450 key Escape
        1600 key F
        2400 key Return
        # level 3: a human by its shortcut, then the fight
        2500 key 2
        2600 key f
        3400 key Return
        """;

    [Fact]
    public void Keys_alone_play_a_fresh_profile_through_the_lessons_to_a_won_level_3()
    {
        string script = Path.Combine(dir, "keys.txt"), data = Path.Combine(dir, "data");
        File.WriteAllText(script, Keys);
        var stderr = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "3500", "--seed", "1", "--ads", "never", "--data-dir", data, "--input", script }, TextWriter.Null, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var store = KeyValueStore.Open(data);
        Assert.Equal(3, store.GetInt("level_unlock"));
        // The merge lesson was done by keys: the second evolution of the animals is unlocked.
        Assert.Equal(2, store.GetInt("animal_level", 1));
        Assert.Equal(1, store.GetInt("human_spawn_count"));
    }
}
