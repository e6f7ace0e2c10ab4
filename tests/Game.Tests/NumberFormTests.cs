/*
 * Checks how amounts are shortened, rounded down, grouped with commas and counted up in steps, by
 * calling static helpers with values on both sides of each boundary. Shortening and rounding have
 * to cut an amount at the same place, so one test compares the two.
 */
using BeastsAndBows.Game;

namespace BeastsAndBows.Game.Tests;

public class NumberFormTests
{
    /// <summary>
    /// Amounts are cut, not rounded: 1,500,000 becomes "1M". Anything below 5,000 is written in
    /// full, negatives included, and so is 1,000,000,000,000,000, where the B form ends.
    /// </summary>
    [Theory]
    [InlineData(4999L, "4999")]
    [InlineData(5000L, "5K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1M")]
    [InlineData(1500000L, "1M")]
    [InlineData(2500000000L, "2B")]
    [InlineData(999_999_999_999_999L, "999999B")]
    [InlineData(1_000_000_000_000_000L, "1000000000000000")]
    [InlineData(-7L, "-7")]
    [InlineData(0L, "0")]
    public void Short_form_of_64_bit_amounts(long n, string text) => Assert.Equal(text, Utils.GetNumberAroundString(n));

    [Theory]
    [InlineData(4999, "4999")]
    [InlineData(5000, "5K")]
    [InlineData(int.MaxValue, "2B")]
    [InlineData(1_000_000_000, "1B")]
    public void Short_form_of_32_bit_amounts(int n, string text) => Assert.Equal(text, Utils.GetNumberAroundString(n));

    [Theory]
    [InlineData(4999L, 4999L)]
    [InlineData(-12345L, -12345L)]
    [InlineData(12345L, 12000L)]
    [InlineData(1999999L, 1000000L)]
    [InlineData(2_750_000_001L, 2_000_000_000L)]
    [InlineData(1_000_000_000_000_000L, 1_000_000_000_000_000L)]
    public void Rounding_down_to_the_leading_digits(long n, long rounded)
    {
        Assert.Equal(rounded, Utils.GetNumberAround(n));
        // Rounding first must not change the short text: 12345 and its rounded 12000 both give
        // "12K".
        if (n < 1_000_000_000_000_000L) Assert.Equal(Utils.GetNumberAroundString(n), Utils.GetNumberAroundString(Utils.GetNumberAround(n)));
    }

    [Fact]
    public void The_32_bit_rounding_takes_every_billion_down_to_a_multiple_of_a_billion()
    {
        Assert.Equal(2_000_000_000, Utils.GetNumberAround(int.MaxValue));
        Assert.Equal(6000, Utils.GetNumberAround(6408));
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(1320L, "1,320")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-5000L, "-5,000")]
    public void Thousands_are_grouped_with_commas_whatever_the_culture(long n, string text)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German groups thousands with dots, so formatting by the current culture would give
            // "1.320" and fail. The finally block puts the old culture back for whatever runs next
            // on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(text, Utils.GetNumberFormat(n));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The step follows the leading power of ten of the distance. 999 gives 100, the power itself,
    /// while 99,999,999 gives 1,000,000, a tenth of it. A distance of 0 still gives 1, so the step
    /// does not become zero.
    /// </summary>
    [Theory]
    [InlineData(10_000_000_000L, 10_000_000_000L)]
    [InlineData(9_999_999_999L, 1_000_000_000L)]
    [InlineData(100_000_000L, 100_000_000L)]
    [InlineData(10_000_000L, 1_000_000L)]
    [InlineData(99_999_999L, 1_000_000L)]
    [InlineData(1_000_000L, 100_000L)]
    [InlineData(100_000L, 10_000L)]
    [InlineData(10_000L, 1_000L)]
    [InlineData(2000L, 200L)]
    [InlineData(999L, 100L)]
    [InlineData(37L, 10L)]
    [InlineData(9L, 1L)]
    [InlineData(0L, 1L)]
    public void The_counter_steps_by_the_size_of_the_change(long distance, long step) => Assert.Equal(step, PanelMoney.StepFor(distance));
}
