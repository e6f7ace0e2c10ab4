using System.Numerics;
using BeastsAndBows.Engine.Input;

namespace BeastsAndBows.Engine.Tests;

/// <summary>Events that arrive between two frames reach the game, in order, however close together.</summary>
public class InputQueueTests
{
    static readonly Vector2 A = new(10, 20), B = new(30, 40);

    /// <summary>Feeds one frame from the queue and describes the pointer and keys as the frame sees them.</summary>
    static string Frame(World world, InputQueue queue)
    {
        queue.FeedFrame(world.Pointer, world.Keyboard);
        world.Step(1 / 60f);
        var p = world.Pointer;
        string s = (p.PressedThisFrame ? "press" : p.ReleasedThisFrame ? "release" : p.Held ? "held" : "up") + "@" + p.Position.X;
        foreach (var key in new[] { Key.Escape, Key.Space, Key.M, Key.P })
            if (world.Keyboard.WasPressed(key)) s += " " + key;
        return s;
    }

    public static TheoryData<string, string> Cases => new()
    {
        // An instant click: the press on one frame, the release on the next.
        { "move A, down A, up A", "press@10 | release@10 | up@10" },
        // A drag shorter than a frame keeps where it went down and where it let go.
        { "down A, move B, up B", "press@30 | release@30 | up@30" },
        { "down A, up A, down B, up B", "press@10 | release@10 | press@30 | release@30" },
        // Two presses of one key are two frames; different keys share one.
        { "key M, key M", "up@0 M | up@0 M | up@0" },
        { "key Space, key Escape", "up@0 Escape Space | up@0" },
        // Order holds across kinds: the key after the second click waits with it.
        { "down A, up A, key P", "press@10 | release@10 P | up@10" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_frame_takes_at_most_one_change_of_the_button_and_one_press_of_each_key(string events, string frames)
    {
        var world = new World();
        var queue = new InputQueue();
        foreach (var e in events.Split(", "))
        {
            var parts = e.Split(' ');
            var at = parts[1] == "A" ? A : B;
            queue.Enqueue(parts[0] switch
            {
                "move" => InputEvent.Move(at),
                "down" => InputEvent.Down(at),
                "up" => InputEvent.Up(at),
                _ => InputEvent.KeyDown(Enum.Parse<Key>(parts[1])),
            });
        }
        var seen = new List<string>();
        foreach (var _ in frames.Split(" | ")) seen.Add(Frame(world, queue));
        Assert.Equal(frames, string.Join(" | ", seen));
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_key_let_go_in_the_frame_it_went_down_still_counts_and_is_not_held()
    {
        var world = new World();
        var queue = new InputQueue();
        queue.Enqueue(InputEvent.KeyDown(Key.Space));
        queue.Enqueue(InputEvent.KeyUp(Key.Space));
        queue.Enqueue(InputEvent.KeyDown(Key.P));
        Assert.Equal("up@0 Space P", Frame(world, queue));
        Assert.False(world.Keyboard.IsDown(Key.Space));
        Assert.True(world.Keyboard.IsDown(Key.P));
    }

    [Fact]
    public void A_withheld_frame_shows_the_game_a_release_and_no_press()
    {
        var world = new World();
        world.Pointer.Feed(true, A);
        world.Step(1 / 60f);
        world.Pointer.Feed(true, B);
        world.Pointer.Withhold();
        world.Step(1 / 60f);
        Assert.True(world.Pointer.ReleasedThisFrame);
        Assert.False(world.Pointer.Held);

        world.Pointer.Feed(true, A);
        world.Pointer.Withhold();
        world.Step(1 / 60f);
        Assert.False(world.Pointer.PressedThisFrame || world.Pointer.ReleasedThisFrame || world.Pointer.Held);
    }
}
