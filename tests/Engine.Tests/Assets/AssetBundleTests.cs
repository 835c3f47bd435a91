/*
 * Exercises the asset bundle format from both ends: AssetBundleWriter produces the bytes, and
 * AssetBundle loads them from files or memory, at once or in the background. Everything supplies a
 * bundle with one entry of each kind used here and TwoEntries a tiny one whose byte positions are
 * known, so it can be damaged precisely. Failed loads are expected to return null and log an
 * error, so the tests collect log messages through Record and read them with Errors. Loaded
 * bundles and the log event are global state, which Dispose cleans up.
 */
using System.Buffers.Binary;
using Engine.Tests.Networking;

namespace Engine.Tests.Assets;

public class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Creating a runner resets the engine and drops bundles loaded earlier, so a test starts with
    /// none. Field initialisers run before the constructor body, so this happens before Record is
    /// subscribed.
    /// </summary>
    readonly HeadlessRunner runner = new();
    readonly string folder = Directory.CreateTempSubdirectory("bundle-").FullName;
    readonly List<(string message, LogType type)> log = new();

    /// <summary>
    /// The event is static. Unless Dispose removes the handler, this instance would stay alive and
    /// go on collecting the messages of later tests.
    /// </summary>
    public AssetBundleTests() => Application.logMessageReceived += Record;

    public void Dispose()
    {
        Application.logMessageReceived -= Record;
        // Also unloads the bundles of a test that failed half way, together with their objects, so
        // later counts of loaded bundles stay right.
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles()) b.Unload(true);
        Directory.Delete(folder, true);
    }

    void Record(string message, string _, LogType type)
    {
        // Errors takes the same lock, so a message logged on another thread cannot change the list
        // while it is being read.
        lock (log) log.Add((message, type));
    }

    /// <summary>
    /// Returns a copy in the order logged. A test can note its length and later slice from there to
    /// get only the new errors.
    /// </summary>
    string[] Errors()
    {
        lock (log) return log.Where(l => l.type == LogType.Error).Select(l => l.message).ToArray();
    }

    const string TemplateJson = """{"name":"LoadingView","children":[]}""";

    /// <summary>
    /// Tests depend on this order and on the count of 5: the texture is entry 1. The material names
    /// its texture as BG.png while the entry is bg.png, so loading it also checks that references
    /// ignore case.
    /// </summary>
    static AssetBundleWriter Everything() => new AssetBundleWriter()
        .AddTemplate("assets/assetsources/ui/LoadingView.prefab", TemplateJson)
        .AddTexture("assets/assetsources/ui/bg.png", Pictures.Quad())
        .AddText("assets/assetsources/data/words.txt", "你好, world")
        .AddMaterial("assets/assetsources/ui/bg.mat",
            """{"shader":"UI/Default","color":[1,0.5,0,1],"mainTexture":"assets/assetsources/ui/BG.png","mainTextureScale":[2,3],"mainTextureOffset":[0.25,0.5]}""")
        .AddBytes("assets/assetsources/data/blob.bytes", [0, 1, 2, 255]);

    /// <summary>
    /// The file name matters beyond the path, because a bundle loaded from a file takes it as its
    /// name.
    /// </summary>
    string WriteFile(string fileName, byte[] data)
    {
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public void Every_kind_written_by_the_writer_loads_back_as_its_object()
    {
        var path = WriteFile("ui.ab", Everything().ToArray());
        var bundle = AssetBundle.LoadFromFile(path)!;
        Assert.Equal("ui.ab", bundle.name);
        Assert.Equal(5, bundle.GetAllAssetNames().Length);
        Assert.Contains("assets/assetsources/ui/LoadingView.prefab", bundle.GetAllAssetNames());

        // Asset names are looked up without regard to case, while GetAllAssetNames returns them as
        // they were written.
        var template = bundle.LoadAsset<ObjectTemplate>("ASSETS/assetsources/ui/loadingview.prefab")!;
        Assert.Equal("LoadingView", template.name);
        Assert.Equal(TemplateJson, template.json);

        var texture = bundle.LoadAsset<Texture2D>("assets/assetsources/ui/bg.png")!;
        Assert.Equal("bg", texture.name);
        Assert.Equal(new[] { Pictures.Blue, Pictures.White, Pictures.Red, Pictures.Green }, texture.GetPixels32());

        Assert.Equal("你好, world", bundle.LoadAsset<TextAsset>("assets/assetsources/data/words.txt")!.text);
        // 255 cannot occur in UTF-8, so this shows that the bytes are not passed through a text
        // conversion.
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, bundle.LoadAsset<TextAsset>("assets/assetsources/data/blob.bytes")!.bytes);

        var material = bundle.LoadAsset<Material>("assets/assetsources/ui/bg.mat")!;
        Assert.Equal("UI/Default", material.shaderName);
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.color);
        // The material must share the texture object already loaded from this bundle, not decode a
        // second one.
        Assert.Same(texture, material.mainTexture);
        Assert.Equal(new Vector2(2, 3), material.mainTextureScale);
        Assert.Equal(new Vector2(0.25f, 0.5f), material.mainTextureOffset);
        Assert.Empty(Errors());
    }

    [Fact]
    public void Loading_by_name_returns_the_same_object_and_respects_the_asked_type()
    {
        var bundle = AssetBundle.LoadFromMemory(Everything().ToArray())!;
        Assert.Equal("", bundle.name);
        var first = bundle.LoadAsset("assets/assetsources/ui/bg.png");
        Assert.IsType<Texture2D>(first);
        // The asked type may be a base class of the asset's type. A type that does not fit gives
        // null, as an unknown name does.
        Assert.Same(first, bundle.LoadAsset("Assets/AssetSources/UI/BG.PNG", typeof(Texture)));
        Assert.Null(bundle.LoadAsset("assets/assetsources/ui/bg.png", typeof(Material)));
        Assert.Null(bundle.LoadAsset<TextAsset>("assets/assetsources/ui/bg.png"));
        Assert.Null(bundle.LoadAsset("assets/assetsources/ui/missing.png"));

        var all = bundle.LoadAllAssets();
        // The objects come in the order the entries were written, and the one loaded earlier is
        // reused.
        Assert.Equal(new[] { typeof(ObjectTemplate), typeof(Texture2D), typeof(TextAsset), typeof(Material), typeof(TextAsset) },
            all.Select(o => o.GetType()));
        Assert.Same(first, all[1]);
    }

    [Fact]
    public void Async_loads_run_off_the_main_thread_and_complete_on_it()
    {
        var path = WriteFile("async.ab", Everything().ToArray());
        var create = AssetBundle.LoadFromFileAsync(path);
        bool? createdOnMain = null;
        // Records which thread raises the event; the bool stays null if it is never raised, which
        // also fails the assertion.
        create.completed += _ => createdOnMain = MainThread.isMainThread;
        runner.RunUntilRealOrFail(() => create.isDone, "create.isDone");
        Assert.True(createdOnMain);
        var bundle = create.assetBundle!;
        Assert.Equal("async.ab", bundle.name);
        Assert.Equal(1f, create.progress);
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        var load = bundle.LoadAllAssetsAsync();
        int raised = 0;
        load.completed += _ => raised++;
        runner.RunUntilRealOrFail(() => load.isDone, "load.isDone");
        Assert.Equal(1, raised);
        Assert.Equal(5, load.allAssets.Length);
        Assert.IsType<ObjectTemplate>(load.asset);
        Assert.Same(load.allAssets[1], bundle.LoadAsset("assets/assetsources/ui/bg.png"));

        // A handler added after completion is called at once, inside the += itself, with no frame
        // in between.
        int late = 0;
        load.completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Async_memory_loads_complete_too()
    {
        var create = AssetBundle.LoadFromMemoryAsync(Everything().ToArray());
        runner.RunUntilRealOrFail(() => create.isDone, "create.isDone");
        Assert.Equal(5, create.assetBundle!.GetAllAssetNames().Length);

        // Three bytes cannot be a bundle. The operation still completes, with a null bundle and an
        // error, so waiting code does not hang.
        var damaged = AssetBundle.LoadFromMemoryAsync([1, 2, 3]);
        runner.RunUntilRealOrFail(() => damaged.isDone, "damaged.isDone");
        Assert.Null(damaged.assetBundle);
        Assert.Contains(Errors(), e => e.Contains("damaged"));
    }

    [Fact]
    public void Asking_for_the_bundle_before_the_load_is_done_finishes_it_at_once()
    {
        var path = WriteFile("now.ab", Everything().ToArray());
        var create = AssetBundle.LoadFromFileAsync(path);
        // Reading assetBundle before isDone completes the load within the property. The same holds
        // for allAssets below.
        var bundle = create.assetBundle;
        Assert.NotNull(bundle);
        Assert.True(create.isDone);
        var load = bundle!.LoadAllAssetsAsync();
        Assert.Equal(5, load.allAssets.Length);
        Assert.True(load.isDone);
        // Lets a frame pass after the forced finish, to show that the bundle is not registered a
        // second time.
        runner.Step();
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Background_loads_run_higher_priority_first()
    {
        using var gate = new ManualResetEventSlim();
        var blocker = new AsyncOperation();
        // Occupies the loading thread until the gate opens, so that the four requests wait in the
        // queue together and priority decides their order. The 5 second limit keeps a failed test
        // from blocking the thread for good.
        LoadingThread.Enqueue(new LoadingThread.Job(blocker, () => gate.Wait(TimeSpan.FromSeconds(5)), () => { }));
        var order = new List<string>();
        var requests = new[] { ("low", 0), ("high", 11), ("middle", 6), ("raised", 1) }.Select(p =>
        {
            var r = AssetBundle.LoadFromFileAsync(WriteFile(p.Item1 + ".ab", Everything().ToArray()));
            r.priority = p.Item2;
            r.completed += _ => order.Add(p.Item1);
            return r;
        }).ToArray();
        // Raises a request that is already queued from 1 to 8. The priorities are then 11, 8, 6
        // and 0, so it overtakes middle; ToArray above made sure all four had been queued.
        requests[3].priority = 8;
        gate.Set();
        runner.RunUntilRealOrFail(() => requests.All(r => r.isDone), "requests.All(r => r.isDone)");
        Assert.Equal(new[] { "high", "raised", "middle", "low" }, order);
    }

    [Fact]
    public void A_missing_file_gives_no_bundle_and_logs_an_error()
    {
        var path = Path.Combine(folder, "none.ab");
        Assert.Null(AssetBundle.LoadFromFile(path));
        var create = AssetBundle.LoadFromFileAsync(path);
        runner.RunUntilRealOrFail(() => create.isDone, "create.isDone");
        Assert.Null(create.assetBundle);
        var errors = Errors();
        // One error from the direct load and one from the background load, with the same text.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Equal($"Unable to open the asset bundle file {path}: there is no such file", e));
    }

    [Fact]
    public void The_same_file_cannot_be_loaded_twice_until_it_is_unloaded()
    {
        var path = WriteFile("twice.ab", Everything().ToArray());
        var first = AssetBundle.LoadFromFileAsync(path);
        // The file is claimed as soon as the background load is requested, before it is done. The
        // extra "." shows that paths are compared in resolved form.
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(folder, ".", "twice.ab")));
        var second = AssetBundle.LoadFromFileAsync(path);
        // The refusal is immediate: the second operation is complete when it is returned, with no
        // frame needed.
        Assert.True(second.isDone);
        Assert.Null(second.assetBundle);
        Assert.Equal(2, Errors().Count(e => e.Contains("already loaded")));

        runner.RunUntilRealOrFail(() => first.isDone, "first.isDone");
        // Unloading releases the claim even when the loaded objects are left alive.
        first.assetBundle!.Unload(false);
        var again = AssetBundle.LoadFromFile(path);
        Assert.NotNull(again);
        Assert.Equal(new[] { again }, AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_failed_load_does_not_keep_the_file_claimed()
    {
        var path = WriteFile("bad.ab", [1, 2, 3]);
        Assert.Null(AssetBundle.LoadFromFile(path));
        // Puts a valid bundle at the same path. It loads only if the failed attempt gave up its
        // claim on the file.
        File.WriteAllBytes(path, Everything().ToArray());
        Assert.NotNull(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void Unload_true_destroys_the_loaded_objects_and_false_leaves_them()
    {
        var keep = AssetBundle.LoadFromMemory(Everything().ToArray())!;
        var kept = keep.LoadAllAssets();
        keep.Unload(false);
        Assert.All(kept, o => Assert.True(EngineObject.IsAlive(o)));
        // The objects outlive the bundle, but the bundle itself is closed: loading gives null with
        // an error, and the list of names is empty.
        Assert.Null(keep.LoadAsset("assets/assetsources/ui/bg.png"));
        Assert.Contains(Errors(), e => e.Contains("has been unloaded"));
        Assert.Empty(keep.GetAllAssetNames());

        var drop = AssetBundle.LoadFromMemory(Everything().ToArray())!;
        var dropped = drop.LoadAllAssets();
        drop.Unload(true);
        Assert.All(dropped, o => Assert.True(o.isDestroyed));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // Unloading a second time must be accepted without an exception.
        drop.Unload(true);
    }

    [Fact]
    public void Unload_true_during_an_async_load_finishes_it_and_destroys_its_objects()
    {
        var bundle = AssetBundle.LoadFromMemory(Everything().ToArray())!;
        var load = bundle.LoadAllAssetsAsync();
        // No frame has run since the request, so Unload has to finish the load itself. The result
        // still lists all five objects, but destroyed; otherwise they could appear after the
        // unload and belong to nobody.
        bundle.Unload(true);
        Assert.True(load.isDone);
        Assert.Equal(5, load.allAssets.Length);
        Assert.All(load.allAssets, o => Assert.True(o.isDestroyed));
    }

    [Fact]
    public void An_engine_reset_forgets_every_loaded_bundle()
    {
        var path = WriteFile("reset.ab", Everything().ToArray());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var texture = bundle.LoadAsset("assets/assetsources/ui/bg.png")!;
        var pending = AssetBundle.LoadFromMemoryAsync(Everything().ToArray());

        // Creating a second runner is what resets the engine. It forgets the bundles and their
        // file claims, but the texture already loaded stays alive.
        var fresh = new HeadlessRunner();
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(EngineObject.IsAlive(texture));
        Assert.NotNull(AssetBundle.LoadFromFile(path));
        fresh.RunUntilRealOrFail(() => pending.isDone, "pending.isDone");
        // A load started before the reset still completes, but must not bring its bundle into the
        // fresh engine. The one bundle counted below is the file loaded after the reset.
        Assert.Null(pending.assetBundle);
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void An_entry_that_does_not_decode_is_logged_and_left_out()
    {
        // Add takes the data as it is, unlike AddTexture and AddMaterial, which refuse bad input.
        // The first entry has the start of a PNG signature and then rubbish; the second is JSON
        // cut off after a key.
        var data = new AssetBundleWriter()
            .Add("broken.png", AssetKind.Texture, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3])
            .Add("broken.mat", AssetKind.Material, "{\"shader\":"u8.ToArray())
            .AddText("fine.txt", "ok")
            .ToArray();
        var bundle = AssetBundle.LoadFromMemory(data)!;
        Assert.Null(bundle.LoadAsset("broken.png"));
        // The broken entries are skipped and do not stop the rest. Since broken.png is attempted
        // twice, the checks look for a matching error and do not count them.
        var all = bundle.LoadAllAssets();
        Assert.Equal("ok", Assert.IsType<TextAsset>(Assert.Single(all)).text);
        var errors = Errors();
        Assert.Contains(errors, e => e.StartsWith("The asset 'broken.png' of the asset bundle '' cannot be loaded: the picture does not decode"));
        Assert.Contains(errors, e => e.StartsWith("The asset 'broken.mat' of the asset bundle '' cannot be loaded: the material is not valid JSON"));
    }

    [Fact]
    public void Empty_entries_and_an_empty_bundle_load()
    {
        // An entry with no data is still an entry and gives an empty asset, not null; a bundle
        // with no entries is valid too.
        var single = AssetBundle.LoadFromMemory(new AssetBundleWriter().AddBytes("e", []).ToArray())!;
        Assert.Empty(single.LoadAsset<TextAsset>("e")!.bytes);
        Assert.Empty(AssetBundle.LoadFromMemory(new AssetBundleWriter().ToArray())!.GetAllAssetNames());
    }

    /// <summary>A valid bundle of two one-letter entries, "a" and "b", with 5 bytes of data each.</summary>
    static byte[] TwoEntries() => new AssetBundleWriter().AddBytes("a", new byte[5]).AddBytes("b", new byte[5]).ToArray();

    // Entry 0 starts at 12: name length 12..13, name 14, kind 15, offset 16..19, length 20..23; entry 1 starts at 24.
    public static TheoryData<string, Action<byte[]>, string> Damages => new()
    {
        { "magic", d => d[0] = (byte)'X', "bundle mark" },
        { "version", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 2), "format version 2" },
        { "huge count", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(8), 1_000_000), "entry count of 1000000" },
        { "negative count", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(8), -1), "entry count of -1" },
        { "count past the index", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(8), 3), "entry count of 3 does not fit" },
        { "empty name", d => BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(12), 0), "empty name" },
        { "long name", d => BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(12), 60_000), "index ends inside entry 0" },
        { "not UTF-8", d => d[14] = 0xFF, "not UTF-8" },
        { "kind", d => d[15] = 99, "unknown kind 99" },
        { "offset past the end", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), d.Length - 2), "outside the file" },
        { "negative offset", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), -5), "outside the file" },
        { "length past the end", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(20), int.MaxValue), "outside the file" },
        { "offset into the index", d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 12), "starts inside the index" },
        { "same name", d => d[26] = (byte)'A', "\"A\" appears twice" },
    };

    /// <summary>
    /// Each case changes one field of a fresh TwoEntries bundle. The header takes 12 bytes, with
    /// the version at 4 and the entry count at 8. In the last case the name of entry 1 lies at 24 +
    /// 2 = 26, and turning "b" into "A" collides with "a" because names ignore case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_bundle_is_rejected_with_a_clear_error(string what, Action<byte[]> damage, string reason)
    {
        var data = TwoEntries();
        damage(data);
        Assert.Null(AssetBundle.LoadFromMemory(data));
        // Exactly one error is allowed, so a damaged bundle must not set off a chain of follow-up
        // messages.
        var error = Assert.Single(Errors());
        Assert.StartsWith("The asset bundle in memory is damaged: ", error);
        Assert.True(error.Contains(reason), $"{what}: {error}");
    }

    [Fact]
    public void A_damaged_file_is_rejected_by_the_async_load()
    {
        var data = TwoEntries();
        // Breaks the first byte of the bundle mark. The message for a file names its path, where
        // one loaded from memory says "in memory".
        data[0] = 0;
        var path = WriteFile("damaged.ab", data);
        var create = AssetBundle.LoadFromFileAsync(path);
        runner.RunUntilRealOrFail(() => create.isDone, "create.isDone");
        Assert.Null(create.assetBundle);
        Assert.StartsWith($"The asset bundle {path} is damaged: it does not start with the bundle mark", Assert.Single(Errors()));
    }

    [Fact]
    public void Every_cut_of_a_bundle_and_every_changed_index_byte_is_handled_without_a_crash()
    {
        var data = Everything().ToArray();
        // Tries each length from empty to one byte short. Even the longest cut must be refused on
        // opening, since the last entry then reaches past the end.
        for (int n = 0; n < data.Length; n++)
        {
            int before = Errors().Length;
            Assert.Null(AssetBundle.LoadFromMemory(data[..n]));
            Assert.StartsWith("The asset bundle in memory is damaged: ", Assert.Single(Errors()[before..]));
        }

        // A changed index byte either still makes a readable index (a renamed entry, a shifted offset) or the open
        // is refused with one error; objects that then do not decode are left out, each named in an error.
        int indexEnd = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(AssetBundleFile.HeaderSize + 2 + "assets/assetsources/ui/LoadingView.prefab".Length + 1));
        // A fixed seed repeats the same changes in each run, so a failure can be reproduced.
        var random = new Random(7);
        int refused = 0;
        // indexEnd was read from the offset field of entry 0, which follows the header, 2 bytes of
        // name length, the name and 1 byte of kind. The loop therefore touches the header and the
        // index but none of the asset data.
        for (int i = 0; i < indexEnd; i++)
        {
            var copy = (byte[])data.Clone();
            // The upper bound of Next is exclusive, so the value is 1 to 255. XOR with a value
            // other than 0 changes the byte for certain.
            copy[i] ^= (byte)random.Next(1, 256);
            int before = Errors().Length;
            var bundle = AssetBundle.LoadFromMemory(copy);
            if (bundle == null)
            {
                refused++;
                Assert.StartsWith("The asset bundle in memory is damaged: ", Assert.Single(Errors()[before..]));
                continue;
            }
            // Opening either fails with an error or succeeds silently; trouble in single entries
            // is reported only when they are loaded.
            Assert.Empty(Errors()[before..]);
            int names = bundle.GetAllAssetNames().Length;
            var loaded = bundle.LoadAllAssets();
            // The asset name is the text between the first two quote marks of the message.
            // Distinct is needed because one asset may be named in more than one error.
            var leftOut = Errors()[before..].Where(e => e.Contains("cannot be loaded")).Select(e => e.Split('\'')[1]).Distinct();
            // The number of entries missing from the result must equal the number of names
            // reported, so nothing is dropped without a message.
            Assert.Equal(names - loaded.Length, leftOut.Count());
            bundle.Unload(true);
        }
        // Keeps the loop from passing when hardly anything is refused. The bound is the header
        // size.
        Assert.True(refused >= AssetBundleFile.HeaderSize, $"only {refused} of {indexEnd} changed index bytes were refused");
    }

    [Fact]
    public void The_writer_refuses_what_would_not_load()
    {
        var w = new AssetBundleWriter().AddText("a.txt", "x");
        // Names that differ only by case count as the same, matching the way they are looked up.
        Assert.Throws<ArgumentException>(() => w.AddText("A.TXT", "y"));
        Assert.Throws<ArgumentException>(() => w.AddText("", "y"));
        Assert.Throws<ArgumentException>(() => w.AddTexture("t.png", "GIF89a"u8.ToArray()));
        Assert.Throws<ArgumentException>(() => w.AddTexture("u.png", Pictures.Quad()[..8]));
        Assert.Throws<ArgumentException>(() => w.AddTemplate("t.prefab", "{"));
        // The three bad materials lack a shader, hold an unknown key, and give a colour of two
        // numbers instead of four.
        Assert.Throws<ArgumentException>(() => w.AddMaterial("m.mat", """{"color":[1,1,1,1]}"""));
        Assert.Throws<ArgumentException>(() => w.AddMaterial("n.mat", """{"shader":"s","colour":[1,1,1,1]}"""));
        Assert.Throws<ArgumentException>(() => w.AddMaterial("o.mat", """{"shader":"s","color":[1,1]}"""));
        // Accepted for now, because the texture may be added later. References are checked in
        // ToArray, which fails until missing.png is there.
        w.AddMaterial("p.mat", """{"shader":"s","mainTexture":"missing.png"}""");
        Assert.Contains("missing.png", Assert.Throws<InvalidOperationException>(() => w.ToArray()).Message);
        w.AddTexture("missing.png", Pictures.Jpeg());
        // The writer stays usable after the refusals and the failed ToArray, and its output loads.
        Assert.NotNull(AssetBundle.LoadFromMemory(w.ToArray()));
    }
}
