/*
 * Pins down how DesktopRun turns the text of a scale factor into a time limit and words the
 * message for a run that exceeds it. The factor is handed over as an argument, so no test here
 * sets the variable itself.
 */
namespace Engine.WindowTests;

/// <summary>The time each run of the program is given, and what a run that ran out of it tells a user to do.</summary>
public class DesktopRunTests
{
    /// <summary>
    /// The unscaled limit is 3 minutes, kept for null or empty text; otherwise the factor
    /// multiplies it, so "1.5" gives 4.5. Surrounding spaces are accepted.
    /// </summary>
    [Theory]
    [InlineData(null, 3.0)]
    [InlineData("", 3.0)]
    [InlineData("2", 6.0)]
    [InlineData("1.5", 4.5)]
    [InlineData(" 0.5 ", 1.5)]
    public void A_factor_in_the_variable_scales_the_time_a_run_is_given(string? scale, double minutes)
    {
        Assert.Equal(TimeSpan.FromMinutes(minutes), DesktopRun.TimeLimit(scale));
    }

    /// <summary>
    /// "2,5" must not pass as 25 or 2.5, and NaN and Infinity are valid doubles, so parsing alone
    /// is not enough.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("2,5")]
    [InlineData("slow")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    public void A_factor_that_is_not_a_positive_number_is_refused_naming_the_variable(string scale)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopRun.TimeLimit(scale));
        Assert.Contains(DesktopRun.TimeoutScaleVariable, e.Message);
        Assert.Contains($"'{scale}'", e.Message);
    }

    [Fact]
    public void A_run_out_of_time_says_how_long_it_was_given_and_names_the_variable_that_allows_more()
    {
        Assert.Equal("The desktop executable did not finish within 3 minutes. On a loaded machine set PIMO_TEST_TIMEOUT_SCALE to a "
            + "factor of that time (e.g. PIMO_TEST_TIMEOUT_SCALE=3) to allow more.", DesktopRun.TimeoutMessage(DesktopRun.TimeLimit(null), null));
        // With a factor set, the message also quotes its text in brackets.
        Assert.StartsWith("The desktop executable did not finish within 4.5 minutes (PIMO_TEST_TIMEOUT_SCALE=1.5).",
            DesktopRun.TimeoutMessage(DesktopRun.TimeLimit("1.5"), "1.5"));
    }
}
