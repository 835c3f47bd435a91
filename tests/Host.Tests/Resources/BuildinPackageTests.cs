/*
 * Checks what the application ships with: BuildinAssetManager reads the package index and unpacks
 * the package's catalogue into the cache, and AndroidAssetLoader finds and loads single shipped
 * files. LoaderFixture supplies the folders, the test server and the runner that drives the
 * engine. Start leaves the package's version 1 in an empty cache, while StartOnline ends with the
 * server's version 2. The managers keep static state, so tests that change shipped files by hand
 * call Forget before looking again.
 */
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class BuildinPackageTests : IDisposable
{
    readonly LoaderFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_index_names_the_built_in_bundles_and_the_package_catalogue_version()
    {
        f.Start();
        var view = f.Plan("ui/loadingview.ab");
        Assert.Equal(view.hash, BuildinAssetManager.GetAssetHashCode("ui/loadingview.ab"));
        Assert.Null(BuildinAssetManager.GetAssetHashCode("text/hello.ab"));
        // For the catalogue's own name the index gives the package version instead of a content
        // hash; a bundle that is not built in, such as text/hello.ab, gives null.
        Assert.Equal("1", BuildinAssetManager.GetAssetHashCode(ResLoader.assetbundlePathConfigName));
        Assert.Null(SceneNode.Find("_cache"));

        Assert.Null(f.LoadConfig(true));
        Assert.True(ResLoader.assetbundlePathDictionary!["ui/loadingview.ab"].isBuildin);
        // A built-in bundle loads from the package without any request to the server.
        var r = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "ui/FixedMessageBox.prefab"));
        Assert.Null(r.error);
        Assert.Equal(0, f.server.RequestCount);
    }

    [Fact]
    public void An_equal_local_version_writes_nothing_and_a_newer_package_keeps_unchanged_downloads()
    {
        f.StartOnline();
        f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/hello.txt", "text/big.txt" }, false));
        var catalogue = Path.Combine(f.data, ResLoader.assetbundlePathConfigName);
        // The write time is the evidence: if the restart rewrote the catalogue, even with equal
        // content, the stamp would change.
        var stamp = File.GetLastWriteTimeUtc(catalogue);

        // The cache now holds version 2 and the package version 1, so this start finds nothing
        // newer to unpack.
        f.Start();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(catalogue));

        // An application update ships catalogue 3, in which only hello changed.
        f.Write("text/hello.txt", "new words");
        f.Build(3, 3);
        f.Start();
        Assert.Equal(3, AssetCaching.GetVersion());
        Assert.Null(f.LoadConfig(true));
        var table = ResLoader.assetbundlePathDictionary!;
        // The hash of big is the same in catalogue 3, so its downloaded mark is carried over. The
        // hash of hello changed, so its old file no longer counts and the mark is dropped.
        Assert.True(table["text/big.ab"].downloaded);
        Assert.False(table["text/hello.ab"].downloaded);
    }

    [Fact]
    public void Reload_forgets_the_cached_catalogue_and_unpacks_the_package_again()
    {
        f.StartOnline();
        Assert.Equal(2, AssetCaching.GetVersion());
        BuildinAssetManager.Reload();
        // Reload finishes over later engine steps, so the runner has to be driven until isReady.
        Assert.True(f.runner.RunUntilReal(() => BuildinAssetManager.isReady));
        // Falling from 2 to 1 shows that the catalogue came from the package and that the cached
        // one was not kept.
        Assert.Equal(1, AssetCaching.GetVersion());
        Assert.True(AssetCaching.IsCached(ResLoader.assetbundlePathConfigName));
    }

    [Fact]
    public void A_missing_index_leaves_the_package_not_ready_with_a_warning()
    {
        File.Delete(Path.Combine(f.Shipped, BuildinAssetManager.IndexFile));
        // The folders are set by hand in place of f.Start, and the remembered paths and index are
        // dropped afterwards so that Load starts from these folders.
        Application.streamingAssetsPath = f.Shipped;
        Application.persistentDataPath = f.data;
        AssetCaching.ForgetPaths();
        BuildinAssetManager.Forget();
        BuildinAssetManager.Load();
        // The result of the wait is not checked; if no warning arrives in time, the last assertion
        // fails.
        f.runner.RunUntilReal(() => f.warnings.Count > 0, 5);
        Assert.False(BuildinAssetManager.isReady);
        Assert.Contains(f.warnings, w => w.Contains(BuildinAssetManager.IndexFile));
    }

    [Fact]
    public void A_shipped_picture_is_loaded_into_a_raw_image_which_then_turns_white()
    {
        f.Start();
        File.WriteAllBytes(Path.Combine(f.Shipped, AndroidAssetLoader.loadingPageAssetPath), Convert.FromBase64String(LoaderFixture.Png1x1));
        // The picture was written after Start, so the loader must forget what it knew for IsExists
        // to reflect the folder as it is now.
        AndroidAssetLoader.Forget();
        Assert.True(AndroidAssetLoader.IsExists(AndroidAssetLoader.loadingPageAssetPath));
        var node = new SceneNode("bg", typeof(UIRectangle));
        var image = node.AddComponent<Engine.UI.TextureImage>();
        // Starting from black makes the later white a result of LoadImage and not a default.
        image.color = Color.black;
        var task = node.AddComponent<Runner>();
        task.StartTask(AndroidAssetLoader.LoadImage(AndroidAssetLoader.loadingPageAssetPath, image));
        Assert.True(f.runner.RunUntilReal(() => image.texture != null));
        Assert.Equal(Color.white, image.color);
        Assert.Equal(1, image.texture!.width);
    }

    /// <summary>
    /// An empty component, needed only because a task is started on a ScriptBehaviour.
    /// </summary>
    sealed class Runner : ScriptBehaviour { }

    [Fact]
    public void Top_level_shipped_files_are_known_and_scrambling_is_its_own_inverse()
    {
        f.Start();
        Assert.True(AndroidAssetLoader.IsExists(BuildinAssetManager.IndexFile));
        // A folder is not a file: ui holds built-in bundles, yet its name alone is unknown to the
        // loader.
        Assert.False(AndroidAssetLoader.IsExists("ui"));
        Assert.False(AndroidAssetLoader.IsExists(AndroidAssetLoader.splashscreenAssetPath));

        var data = Enumerable.Range(0, 20).Select(i => (byte)i).ToArray();
        var copy = (byte[])data.Clone();
        EncryptAB.encrypt(copy, "abcde");
        // The key repeats along the data: 7 % 5 = 2 selects 'c', so byte 7 becomes 7 ^ 99 = 100.
        Assert.Equal((byte)(7 ^ 'c'), copy[7]);
        // The data comes back despite the different key, because the key of the first call stays
        // in use.
        EncryptAB.decrypt(copy, "other keys are ignored after the first");
        Assert.Equal(data, copy);
    }
}
