using Engine;
using Host.Resources;

namespace Reliability.Tests.Support;

/// <summary>What a finished update leaves in the data folder, checked against what the server publishes.</summary>
public static class CacheCheck
{
    /// <summary>"version.txt" names the published version, the stored catalogue lists the published entries,
    /// and every entry marked downloaded is in the cache with the content the server delivers for it.</summary>
    public static void AssertConsistent(string data, string published)
    {
        int version = int.Parse(File.ReadAllText(Path.Combine(published, "version.txt")).Trim());
        Assert.Equal(version.ToString(), File.ReadAllText(Path.Combine(data, "version.txt")).Trim());

        var stored = AssetCaching.ReadABConfigData(File.ReadAllBytes(Path.Combine(data, ResLoader.assetbundlePathConfigName)), null);
        Assert.NotNull(stored);
        var catalogue = Path.Combine(published, AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, version.ToString()));
        var expected = AssetCaching.ReadABConfigData(Lzma.DecodeContainer(File.ReadAllBytes(catalogue)), null)!;
        Assert.Equal(expected.Keys.Order(), stored.Keys.Order());
        int downloaded = 0;
        foreach (var (url, info) in stored)
        {
            Assert.True(ResInfo.IsSame(expected[url], info), $"{url} differs from the published catalogue");
            if (!info.downloaded) continue;
            downloaded++;
            var cached = Path.Combine(data, url);
            Assert.True(File.Exists(cached), $"{url} is marked downloaded but not in the cache");
            var delivered = File.ReadAllBytes(Path.Combine(published, AssetCaching.AppendHash(url, info.hashCode!)));
            var content = info.raw ? delivered : Lzma.DecodeContainer(delivered);
            Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(cached)), $"{url} in the cache is not what the server delivers");
        }
        Assert.True(downloaded > 0, "nothing is marked downloaded");
    }
}
