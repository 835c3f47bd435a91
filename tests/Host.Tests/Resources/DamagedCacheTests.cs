using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

/// <summary>A cached file that turns out not to open or decode is damaged: it counts as not downloaded, and the
/// next request fetches it again instead of using it.</summary>
public class DamagedCacheTests : IDisposable
{
    readonly LoaderFixture f = new();

    public void Dispose() => f.Dispose();

    static byte[] DamagedPng()
    {
        var png = Convert.FromBase64String(LoaderFixture.Png1x1);
        // The data chunk's length field, after the signature and the header chunk, claims about 900 MB.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(33), 900_000_000);
        return png;
    }

    /// <summary>A file whose objects do not decode is deleted; one that does not open at all may also be open
    /// already, so it is only fetched again over itself.</summary>
    public static TheoryData<string, string, byte[], bool> Damage => new()
    {
        { "chain/c.png", "a picture that does not decode", new AssetBundleWriter().Add("c", AssetKind.Texture, DamagedPng()).ToArray(), true },
        { "chain/b.prefab", "a template with a lone surrogate", new AssetBundleWriter().Add("b", AssetKind.ObjectTemplate, """{ "name": "b\ud800" }"""u8.ToArray()).ToArray(), true },
        { "chain/c.png", "a bundle index that does not read", "GHAB\u0001\u0000\u0000\u0000\u00ff\u00ff"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cached_file_is_not_used_and_fetched_again(string path, string damage, byte[] cached, bool deleted)
    {
        f.StartOnline();
        f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { path }, false));
        var file = Path.Combine(f.data, ResLoader.GetNewPathExt(path)!);
        File.WriteAllBytes(file, cached);
        string remoteName = Path.GetFileNameWithoutExtension(ResLoader.GetNewPathExt(path)!) + "_";
        int downloads = f.Requests(remoteName + f.Plan(ResLoader.GetNewPathExt(path)!).hash + ".ab");

        var broken = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, path));
        Assert.True(broken.error != null, damage);
        if (deleted) Assert.False(File.Exists(file), $"{damage}: the damaged file is still in the cache");
        Assert.False(ResLoader.IsDownloaded(path), damage);

        var again = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, path));
        Assert.True(again.error == null, $"{damage}: {again.error}");
        Assert.True(ResLoader.LoadAsset(path)!.loaded, damage);
        Assert.Equal(downloads + 1, f.Requests(remoteName + f.Plan(ResLoader.GetNewPathExt(path)!).hash + ".ab"));
    }

    [Fact]
    public void A_folder_left_where_a_cached_file_belongs_is_replaced_by_the_download()
    {
        f.StartOnline();
        // An earlier catalogue named "tsbytes/root.ab/x", so the cache made a folder of the later file's name.
        var file = Path.Combine(f.data, "tsbytes", "root.ab");
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "x"), "left over");

        var load = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "tsbytes/root"));
        Assert.True(load.error == null, load.error);
        Assert.True(File.Exists(file));
        Assert.True(ResLoader.IsDownloaded("tsbytes/root"));
    }
}
