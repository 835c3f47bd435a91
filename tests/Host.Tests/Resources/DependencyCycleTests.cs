/*
 * Puts a small catalogue into ResLoader's static dictionary, keyed by url, and asks for entries
 * through the asset, assets and download request factories. Circles must come back as the
 * request's noAssetError, while a dependency reached by two routes must not. Because the catalogue
 * is static, it is set after a reset and cleared again by Dispose.
 */
using Host.Resources;
using Host.Util;

namespace Host.Tests.Resources;

/// <summary>A catalogue whose entries depend on each other in a circle fails the requests that reach the circle,
/// naming it, instead of recursing until the stack runs out; entries beside it still build.</summary>
public class DependencyCycleTests : IDisposable
{
    public DependencyCycleTests()
    {
        HostStatics.Reset();
        ResLoader.assetbundlePathDictionary = new[]
        {
            Entry("a.ab", "b.ab"), Entry("b.ab", "a.ab"),
            Entry("self.ab", "self.ab"),
            Entry("x.ab", "y.ab"), Entry("y.ab", "z.ab"), Entry("z.ab", "x.ab"),
            Entry("top.ab", "y.ab"),
            Entry("diamond.ab", "left.ab", "right.ab"), Entry("left.ab", "base.ab"), Entry("right.ab", "base.ab"), Entry("base.ab"),
        }.ToDictionary(i => i.url);
    }

    public void Dispose() => HostStatics.Reset();

    static ResInfo Entry(string url, params string[] dependencies) => new(url, "h", 10, dependencies, 0, 1);

    /// <summary>
    /// The chain starts where the circle is entered, not at the requested entry: top.ab leads to
    /// y.ab, so the message runs y, z, x, y and leaves top.ab out.
    /// </summary>
    [Theory]
    [InlineData("a.prefab", "a.ab -> b.ab -> a.ab")]
    [InlineData("b", "b.ab -> a.ab -> b.ab")]
    [InlineData("self", "self.ab -> self.ab")]
    [InlineData("x", "x.ab -> y.ab -> z.ab -> x.ab")]
    [InlineData("top", "y.ab -> z.ab -> x.ab -> y.ab")]
    public void A_request_that_reaches_a_cycle_fails_naming_it_every_time(string path, string cycle)
    {
        var expected = "dependency cycle in the catalogue: " + cycle;
        // The second pass shows that a failed walk leaves no state that would let the same entry
        // through or change the chain.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Assert.Equal(expected, ResLoader.CreateAssetsRequest(AssetPriority.High1, [path]).noAssetError);
            Assert.Equal(expected, ResLoader.CreateAssetRequest(AssetPriority.High1, path).noAssetError);
            Assert.Equal(expected, ResLoader.CreateDownloadRequest(AssetPriority.High1, [path], true).noAssetError);
        }
    }

    [Fact]
    public void A_shared_dependency_is_no_cycle()
    {
        var request = ResLoader.CreateAssetsRequest(AssetPriority.High1, ["diamond", "base"]);
        Assert.Null(request.noAssetError);
        // Dependencies stand before the entries that need them, and base.ab is listed once
        // although left.ab, right.ab and the request itself name it.
        Assert.Equal(["base.ab", "left.ab", "right.ab", "diamond.ab"], request.requestList.Select(a => a.path));
        var download = ResLoader.CreateDownloadRequest(AssetPriority.High1, ["diamond"], true);
        Assert.Null(download.noAssetError);
    }
}
