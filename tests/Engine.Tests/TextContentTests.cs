/*
 * Checks that a text label can take its content as characters without allocating, and that the
 * string read back always matches the characters set last, whichever of the two ways set it.
 */
using BeastsAndBows.Engine;
using BeastsAndBows.Engine.UI;

namespace BeastsAndBows.Engine.Tests;

public class TextContentTests
{
    [Fact]
    public void Content_set_from_characters_reads_back_as_the_same_text_and_is_made_only_when_read()
    {
        var world = new World();
        var label = world.CreateText("label", world.CreateCanvas("canvas").Transform, "0");
        long bytes = Allocations.Steady(() =>
        {
            Span<char> digits = stackalloc char[8];
            for (int n = 1000; n < 1100; n++)
            {
                n.TryFormat(digits, out int length);
                label.SetContent(digits[..length]);
                // The message is only built on a mismatch, so the check adds no allocation to the
                // measured loop.
                if (!label.ContentSpan.SequenceEqual(digits[..length])) throw new InvalidOperationException("span differs at " + n);
            }
        });
        Assert.Equal(0, bytes);
        Assert.Equal("1099", label.Content);
        Assert.Equal("1099", label.ToString());

        // Setting the text it already shows keeps the string made last.
        var made = label.Content;
        label.SetContent("1099");
        Assert.Same(made, label.Content);
        label.SetContent("12");
        Assert.Equal("12", label.Content);

        label.Content = "plain";
        Assert.Equal("plain", label.ContentSpan.ToString());
        // These forty characters follow texts of five at most, so the label has to make room and
        // drop nothing.
        label.SetContent("a longer text than the first buffer held");
        Assert.Equal("a longer text than the first buffer held", label.Content);
        label.SetContent("");
        Assert.Equal("", label.Content);
    }
}
