/*
 * Builds a small content tree with the content tool, serves the result from a local server and
 * drives the host's loader against it through a headless runner. The constructor writes the
 * content, builds it and starts the server; Start then brings the host up on the data and shipped
 * folders, LoadConfig reads a catalogue, and Load and Download make requests. These helpers turn
 * callback calls into blocking ones by running the runner until a local variable shows that the
 * callback came. The URL, the folders and the loader are static state of the process, so two
 * fixtures must not be in use at once.
 */
using Content.Build;
using Content.Serve;
using Engine;
using game;
using Host.Resources;
using Host.Util;

namespace TestSupport;

/// <summary>A content folder built by the content tool, served on 127.0.0.1, and an application whose
/// writable and shipped-files folders are fresh temporary folders.</summary>
public sealed class LoaderFixture : IDisposable
{
    public const string Png1x1 = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==";

    readonly string root = Directory.CreateTempSubdirectory("loader").FullName;
    public readonly string content;
    public readonly string output;
    public readonly string data;
    public readonly ResourceServer server;
    /// <summary>
    /// The three log lists are filled under one lock, the one on `warnings`; code that reads any of
    /// them while the host may still log must take that same lock.
    /// </summary>
    public readonly List<string> logs = new();
    public readonly List<string> warnings = new();
    public readonly List<string> errors = new();
    public HeadlessRunner runner = new();
    public IReadOnlyList<BundlePlan> plans = [];

    public LoaderFixture()
    {
        HostStatics.Reset();
        content = Directory.CreateDirectory(Path.Combine(root, "content")).FullName;
        output = Path.Combine(root, "out");
        data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        WriteContent();
        Build(2, 1);
        server = new ResourceServer(Path.Combine(output, "remote"));
        UseServer();
        Application.logMessageReceived += OnLog;
    }

    /// <summary>
    /// Start calls this again after HostStatics.Reset, so the loader points at this server whatever
    /// the reset did to the URL.
    /// </summary>
    void UseServer()
    {
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
    }

    void OnLog(string message, string _, LogType type)
    {
        lock (warnings)
        {
            if (type == LogType.Log) logs.Add(message);
            if (type == LogType.Warning) warnings.Add(message);
            if (type is LogType.Error or LogType.Exception) errors.Add(message);
        }
    }

    public string ContentPath(string rel) => Path.Combine(content, rel);

    public void Write(string rel, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ContentPath(rel))!);
        File.WriteAllText(ContentPath(rel), text);
    }

    /// <summary>
    /// Gives the tests a builtin folder, a raw folder, and a chain two steps deep: a.prefab names
    /// b.prefab, which names c.png.
    /// </summary>
    void WriteContent()
    {
        Write("content.json", """{ "builtin": ["ui/"], "raw": ["maps/"] }""");
        Write("ui/LoadingView.prefab", """{ "name": "LoadingView", "rect": {}, "components": [ { "type": "TextureImage", "texture": { "asset": "images/bg.png" } } ] }""");
        Write("ui/FixedMessageBox.prefab", """{ "name": "FixedMessageBox" }""");
        Directory.CreateDirectory(ContentPath("images"));
        Directory.CreateDirectory(ContentPath("chain"));
        File.WriteAllBytes(ContentPath("images/bg.png"), Convert.FromBase64String(Png1x1));
        Write("chain/a.prefab", """{ "components": [ { "type": "ChainLink", "next": { "asset": "chain/b.prefab" } } ] }""");
        Write("chain/b.prefab", """{ "rect": {}, "components": [ { "type": "TextureImage", "texture": { "asset": "chain/c.png" } } ] }""");
        File.WriteAllBytes(ContentPath("chain/c.png"), Convert.FromBase64String(Png1x1));
        Write("text/hello.txt", "你好，世界");
        // 3000 lines of 20 to 23 characters, 67,890 bytes in all.
        Write("text/big.txt", string.Concat(Enumerable.Range(0, 3000).Select(i => $"line {i} of some text\n")));
        Directory.CreateDirectory(ContentPath("maps"));
        // The cast wraps at 256, so byte 20 is 260 - 256 = 4; the pattern repeats every 256 bytes.
        File.WriteAllBytes(ContentPath("maps/tile1.bytes"), Enumerable.Range(0, 2000).Select(i => (byte)(i * 13)).ToArray());
        Write("tsbytes/root.js", "require('lib/util');");
        Write("tsbytes/lib/util.js", "module.exports = 1;");
    }

    /// <summary>Builds the content at the given versions; earlier builds stay in the history for diffs.</summary>
    public void Build(int version, int packageVersion)
    {
        // Comes before the build because chain/a.prefab names ChainLink as a component type.
        Engine.TemplateTypes.Register(typeof(ChainLink).Assembly);
        var manifest = ContentManifest.Load(content);
        manifest.version = version;
        manifest.packageVersion = packageVersion;
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        plans = new ContentBuilder(content, output, manifest, TextWriter.Null).Build(signer);
    }

    /// <summary>A component whose only job is to name another resource, so templates can depend on templates.</summary>
    public sealed class ChainLink : ScriptBehaviour
    {
        public EngineObject? next;
    }

    /// <summary>Signs a file of the remote folder with the publisher's key, as <paramref name="line"/> says.</summary>
    public void Sign(string remoteFile, string line)
    {
        // The same key path as in Build. The signature covers the bytes the file has now, so
        // change the file first and sign it afterwards.
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        var path = Path.Combine(Remote, remoteFile);
        File.WriteAllBytes(path + CatalogueSignature.Suffix, signer.SignatureFile(line, File.ReadAllBytes(path)));
    }

    public string Shipped => Path.Combine(output, "shipped");
    public string Remote => Path.Combine(output, "remote", "assets", "android");

    public BundlePlan Plan(string name) => plans.Single(p => p.name == name);

    /// <summary>Starts the application anew on the same folders: engine, loader and package state as in a new process.</summary>
    public void Start()
    {
        // The data folder is not emptied, so a second Start finds what the run before it stored
        // there.
        runner = new HeadlessRunner();
        HostStatics.Reset();
        UseServer();
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = Shipped;
        BuildinAssetManager.Load();
        Assert.True(runner.RunUntilReal(() => BuildinAssetManager.isReady), "the package was not unpacked");
        new SceneNode("root").AddComponent<ResLoader>();
        Assert.True(runner.RunUntilReal(() => !ResLoader.isCleaning), "the loader did not finish cleaning");
    }

    /// <summary>
    /// Returns the error handed to the callback, null on success; as null is a valid outcome,
    /// `done` tells separately that the callback came.
    /// </summary>
    public string? LoadConfig(bool onlyLocal, List<float>? progress = null)
    {
        string? result = null;
        bool done = false;
        ResLoader.LoadConfig(onlyLocal, e => { result = e; done = true; }, progress == null ? null : progress.Add);
        Assert.True(runner.RunUntilReal(() => done), "the catalogue update did not call back");
        return result;
    }

    /// <summary>Starts, reads the local catalogue and brings it up to date with the server.</summary>
    public void StartOnline()
    {
        Start();
        Assert.Null(LoadConfig(true));
        Assert.Null(LoadConfig(false));
    }

    public AssetRequest Load(AssetRequest request)
    {
        // Counts calls instead of setting a flag, so that a second callback before the runner
        // stops fails the test.
        int calls = 0;
        Assert.True(ResLoader.BeginAssetRequest(request, _ => calls++));
        Assert.True(runner.RunUntilReal(() => calls > 0), "the asset request did not call back");
        Assert.Equal(1, calls);
        return request;
    }

    public DownloadRequest Download(DownloadRequest request, List<float>? progress = null)
    {
        int calls = 0;
        ResLoader.BeginDownloadRequest(request, _ => calls++);
        Assert.True(runner.RunUntilReal(() =>
        {
            // Sampled at every poll, including the last one, after the callback has come.
            progress?.Add(request.progress);
            return calls > 0;
        }), "the download request did not call back");
        Assert.Equal(1, calls);
        return request;
    }

    /// <summary>
    /// Counts requests whose path, without the query, ends with the text: "tile1.bytes" matches
    /// "/maps/tile1.bytes?v=2".
    /// </summary>
    public int Requests(string pathPart)
    {
        lock (server.Requests) return server.Requests.Count(r => r.Split('?')[0].EndsWith(pathPart, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this fixture alive and logging; the server
        // goes before the folder it serves.
        Application.logMessageReceived -= OnLog;
        HostStatics.Reset();
        server.Dispose();
        Directory.Delete(root, true);
    }
}
