/*
 * Runs the in-process application against an nginx that serves the demo's remote folder, and
 * separately fetches single files to read their Cache-Control header. xUnit creates a new instance
 * per test, so each test has its own demo build, nginx and host. The first test judges by nginx's
 * request record, which spans both of its starts; the second never starts the game.
 */
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>The remote folder is plain static files: the whole update flow works from nginx configured as the
/// README says, and nginx tells caches which names are versioned.</summary>
[Collection(InProcess.Name)]
public sealed class NginxTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly Nginx nginx;
    readonly InProcessGame game = new();

    public NginxTests() => nginx = new Nginx(demo.Remote);

    public void Dispose()
    {
        // The game goes before the server it talks to, and the folder being served is deleted
        // last.
        game.Dispose();
        nginx.Dispose();
        demo.Dispose();
    }

    [Fact]
    public void A_first_start_updates_from_nginx_and_a_second_start_downloads_nothing()
    {
        var data = demo.NewDataFolder();
        game.Start(data, demo.Shipped, nginx.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 60), "no game ready:\n" + game.History());
        game.Stop();
        var first = nginx.Requests();
        Assert.Contains(first, r => r.StartsWith("GET /assets/android/vupdates/3/1.ab ", StringComparison.Ordinal));
        Assert.Contains(first, r => r.StartsWith("GET /assets/android/tsbytes/", StringComparison.Ordinal));
        CacheCheck.AssertConsistent(data, demo.Published);

        game.Start(data, demo.Shipped, nginx.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 60), "no game ready the second time:\n" + game.History());
        game.Stop();
        // The same nginx recorded both starts, so skipping the first start's count leaves the
        // second's requests. The space in ".ab " marks the end of the path: "1.ab HTTP/1.1"
        // matches, "1.ab.sig HTTP/1.1" does not.
        var second = nginx.Requests().Skip(first.Length).ToList();
        Assert.Contains(second, r => r.StartsWith("GET /assets/android/version.txt?v=", StringComparison.Ordinal));
        Assert.DoesNotContain(second, r => r.Contains(".ab "));
    }

    [Fact]
    public async Task Versioned_names_may_be_cached_for_good_and_the_version_file_never()
    {
        using var http = new HttpClient();
        // A missing file throws here instead of having an error response's header compared.
        async Task<string> CacheControl(string path) =>
            (await http.GetAsync(nginx.BaseUrl + "assets/android/" + path)).EnsureSuccessStatusCode().Headers.CacheControl!.ToString();

        var bundle = Path.GetRelativePath(demo.Published, Directory.GetFiles(Path.Combine(demo.Published, "tsbytes"))[0]).Replace('\\', '/');
        foreach (var versioned in new[] { bundle, "assetbundleconfiglist_3.ab", "assetbundleconfiglist_3.ab.sig", "vupdates/3/1.ab", "vupdates/3/1.ab.sig" })
            Assert.Equal("public, max-age=31536000, immutable", await CacheControl(versioned));
        foreach (var changing in new[] { "version.txt", "tishen.txt" })
            Assert.Equal("no-cache", await CacheControl(changing + "?v=1"));
    }
}
