/*
 * Pins down what BuildErrorBanner.Clean makes of a server's message: the first line that has text,
 * trimmed, without control or invisible formatting characters, and never empty.
 */
using Host.Boot;

namespace Host.Tests.Boot;

/// <summary>The banner's text comes from the server: one short line of plain characters whatever arrives.</summary>
public class BuildErrorBannerTests
{
    /// <summary>
    /// Markup brackets pass through untouched, and input with nothing printable, such as two
    /// control characters, gives the "(no message)" placeholder.
    /// </summary>
    [Theory]
    [InlineData("a.ts:3:9: error TS2322: bad\nsecond line", "a.ts:3:9: error TS2322: bad")]
    [InlineData("\n  \r\n  first\r\n", "first")]
    [InlineData("bell\a and escape\u001b[31m red", "bell and escape[31m red")]
    [InlineData("right\u202eto left\u200b", "rightto left")]
    [InlineData("<color=red>[FF0000]x[-]</color>", "<color=red>[FF0000]x[-]</color>")]
    [InlineData("", "(no message)")]
    [InlineData("\u0000\u0001", "(no message)")]
    public void The_text_is_the_first_line_without_control_characters(string arrived, string shown) =>
        Assert.Equal(shown, BuildErrorBanner.Clean(arrived));

    [Fact]
    public void A_long_line_is_cut_to_the_limit()
    {
        // The ellipsis counts towards MaxLength, so it replaces text.
        var shown = BuildErrorBanner.Clean(new string('字', 100_000));
        Assert.Equal(BuildErrorBanner.MaxLength, shown.Length);
        Assert.EndsWith("…", shown);
    }
}
