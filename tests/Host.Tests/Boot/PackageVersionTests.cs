/*
 * Pins down how package versions become comparable numbers and how address pieces are joined,
 * using tables of inputs and expected results.
 */
using Host.Boot;

namespace Host.Tests.Boot;

public class PackageVersionTests
{
    [Theory]
    [InlineData("1.2.3.4", 100_200_300_004L)]
    [InlineData("1.0.3", -1L)]
    [InlineData("1.0.2.0.1", -1L)]
    [InlineData("2.x.0.7", 200_000_000_007L)]
    [InlineData("0.0.100000.0", 10_000_000_000L)]
    public void A_version_is_four_pieces_weighted_into_one_number(string ver, long expected) =>
        Assert.Equal(expected, VersionComparer.GetVersion(ver));

    /// <summary>
    /// A malformed version counts as -1 and so ranks below every well-formed one here, even
    /// 0.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("1.0.2.0", "1.0.3.0", -1)]
    [InlineData("1.0.2.0", "1.0.2.0", 0)]
    [InlineData("1.0.2.0", "1.0.3", 1)]
    [InlineData("1.0.2", "0.0.0.1", -1)]
    public void Comparing_gives_the_sign_of_the_difference(string installed, string fix, int sign) =>
        Assert.Equal(sign, Math.Sign(VersionComparer.Compare(installed, fix)));

    [Theory]
    [InlineData(new[] { "http://h:1/", "apk", "vivazodi/qmr", "apkinfo.json" }, "http://h:1/apk/vivazodi/qmr/apkinfo.json")]
    [InlineData(new[] { "a", "b/", "c" }, "a/b/c")]
    [InlineData(new[] { "a" }, "a")]
    public void Url_pieces_are_joined_with_exactly_one_slash(string[] parts, string expected) =>
        Assert.Equal(expected, UrlUtil.Combineurl(parts));
}
