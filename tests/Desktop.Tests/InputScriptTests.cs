/*
 * Covers InputScript, which parses text lines of pointer and key actions and plays them back frame
 * by frame. Parse returns a script or an error, with the other one null, and the tests check both
 * sides, including the line number in the message. Playback tests call Advance with rising frame
 * numbers and read Held, CanvasPoint and CarriedOver, or the InputQueue that receives key actions.
 * The last class checks that a bad line is quoted in a printable form.
 */
using System.Numerics;
using BeastsAndBows.Desktop;
using BeastsAndBows.Engine.Input;
using BeastsAndBows.Host;

namespace BeastsAndBows.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Reads_actions_skipping_blank_lines_and_comments()
    {
        var (script, error) = InputScript.Parse("""
            # a click on the button
            10 press 540 1500

            12 move 545.5 1490   # drag a little
            15 release 545.5 1490
            """, "clicks.txt");
        Assert.Null(error);
        Assert.Equal(
            new[]
            {
                new PointerAction(10, PointerActionKind.Press, new Vector2(540, 1500)),
                new PointerAction(12, PointerActionKind.Move, new Vector2(545.5f, 1490)),
                new PointerAction(15, PointerActionKind.Release, new Vector2(545.5f, 1490)),
            },
            script!.Actions);
    }

    [Fact]
    public void Accepts_windows_line_ends_and_upper_case_actions()
    {
        // Covers a carriage return left at the end of a line, which would otherwise stick to the Y
        // number.
        var (script, error) = InputScript.Parse("1 PRESS 1 2\r\n2 Release 1 2\r\n", "x");
        Assert.Null(error);
        Assert.Equal(2, script!.Actions.Count);
    }

    [Theory]
    [InlineData("7 key Return", PointerActionKind.Key, Key.Return)]
    [InlineData("7 KEY space", PointerActionKind.Key, Key.Space)]
    [InlineData("7 keyup BackSpace", PointerActionKind.KeyUp, Key.BackSpace)]
    [InlineData("7 key escape", PointerActionKind.Key, Key.Escape)]
    [InlineData("7 key TAB", PointerActionKind.Key, Key.Tab)]
    [InlineData("7 key left", PointerActionKind.Key, Key.Left)]
    [InlineData("7 key Down", PointerActionKind.Key, Key.Down)]
    [InlineData("7 key f11", PointerActionKind.Key, Key.F11)]
    [InlineData("7 key a", PointerActionKind.Key, Key.A)]
    [InlineData("7 key F", PointerActionKind.Key, Key.F)]
    [InlineData("7 KeyUp 2", PointerActionKind.KeyUp, Key.Digit2)]
    [InlineData("7 key Shift_L", PointerActionKind.Key, Key.Shift)]
    public void Reads_key_lines_by_xdotool_names_in_any_case(string line, PointerActionKind kind, Key key)
    {
        var (script, error) = InputScript.Parse(line, "keys.txt");
        Assert.Null(error);
        // A key action carries the default point, since its line has no coordinates.
        Assert.Equal(new PointerAction(7, kind, default, key), Assert.Single(script!.Actions));
    }

    [Fact]
    public void Key_lines_reach_the_queue_in_their_frames_and_leave_the_pointer_where_it_was()
    {
        // Key and keyup share frame 2 between a press and its release, so a key line that touched
        // pointer state would show up in Held or CanvasPoint.
        var (script, _) = InputScript.Parse("1 press 10 20\n2 key Return\n2 keyup Return\n4 release 10 20", "x");
        var s = script!;
        var queue = new InputQueue();
        s.Advance(1, queue);
        Assert.True(s.Held);
        s.Advance(2, queue);
        s.Advance(3, queue);
        // Counted after frame 3, which gives the second key action of frame 2 time to arrive;
        // nothing here drains the queue.
        Assert.Equal(2, queue.Count);
        Assert.True(s.Held);
        Assert.Equal(new Vector2(10, 20), s.CanvasPoint);
        s.Advance(4, queue);
        Assert.False(s.Held);
    }

    [Theory]
    [InlineData("10 press 1", "clicks.txt line 1: expected 'FRAME press|move|release X Y'")]
    [InlineData("3 key Hyper_L", "clicks.txt line 1: unknown key 'Hyper_L'")]
    [InlineData("3 key", "clicks.txt line 1: expected 'FRAME press|move|release X Y' or 'FRAME key|keyup NAME'")]
    [InlineData("3 key ab", "clicks.txt line 1: unknown key 'ab'")]
    [InlineData("10 press 1 2 3", "clicks.txt line 1: expected")]
    [InlineData("\n\nten press 1 2", "clicks.txt line 3: the frame must be a whole number")]
    [InlineData("0 press 1 2", "clicks.txt line 1: the frame must be a whole number of at least 1")]
    [InlineData("-1 press 1 2", "clicks.txt line 1: the frame must be")]
    [InlineData("# ok\n5 tap 1 2", "clicks.txt line 2: unknown action 'tap'")]
    [InlineData("5 press x 2", "clicks.txt line 1: bad X 'x'")]
    [InlineData("5 press 1 NaN", "clicks.txt line 1: bad Y 'NaN'")]
    [InlineData("5 press 1 2\n4 release 1 2", "clicks.txt line 2: frame 4 comes after frame 5")]
    public void A_bad_line_is_an_error_that_names_it(string text, string message)
    {
        var (script, error) = InputScript.Parse(text, "clicks.txt");
        Assert.Null(script);
        // Matches only the start, so a case may give just the part of the message it cares about.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Plays_one_action_per_frame_carrying_shared_frames_over()
    {
        // Press and release share frame 2. Played in one call they would leave Held false, and
        // code that reads it once a frame would miss the click, so the release waits for frame 3.
        var (script, _) = InputScript.Parse("2 press 10 20\n2 release 10 20\n5 press 30 40", "x");
        var s = script!;
        s.Advance(1);
        Assert.False(s.Held);
        s.Advance(2);
        Assert.True(s.Held);
        Assert.Equal(new Vector2(10, 20), s.CanvasPoint);
        s.Advance(3);
        Assert.False(s.Held); // the release that shared frame 2
        // Counts actions played later than the frame they were written for: here the one release.
        Assert.Equal(1, s.CarriedOver);
        s.Advance(4);
        Assert.False(s.Held);
        s.Advance(5);
        Assert.True(s.Held);
        Assert.Equal(new Vector2(30, 40), s.CanvasPoint);
        Assert.True(s.Finished);
    }

    [Theory]
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(540, 960, 540, 960, 270, 480)]
    [InlineData(540, 960, 0, 1920, 0, 960)]
    [InlineData(450, 800, 1080, 0, 450, 0)]
    public void Canvas_units_become_screen_pixels(int w, int h, float cx, float cy, float sx, float sy)
    {
        // Canvas units span 1080 by 1920 whatever the window size. At 540 by 960 each axis is
        // halved, so (540, 960) becomes (270, 480).
        Assert.Equal(new Vector2(sx, sy), InputScript.CanvasToScreen(new Vector2(cx, cy), w, h));
    }
}

/// <summary>
/// Error text can end up on a terminal, where a raw escape sequence would be carried out instead of
/// shown. The cases put control characters in the action, the frame and the X field, since each is
/// reported by a different check.
/// </summary>
public class InputScriptErrorTextTests
{
    [Theory]
    [InlineData("1 pre\u001b[2Jss 10 10")]
    [InlineData("1\u0007 press 10 10")]
    [InlineData("1 press 1\u001b]0;x\u0007 10")]
    public void A_bad_line_is_shown_without_its_control_characters(string line)
    {
        var (script, error) = BeastsAndBows.Host.InputScript.Parse(line, "clicks.txt");
        Assert.Null(script);
        Assert.NotNull(error);
        Assert.DoesNotContain(error!, char.IsControl);
        Assert.Contains("\\u00", error);
    }
}
