/*
 * Builds the game's content in one pass that starts at Build: scripts are compiled, the content
 * files are planned into bundles, each plan is packed and hashed, and the catalogue is made from
 * the packed plans. The remote files are then gathered in a RemotePublisher, the shipped folder is
 * replaced, and the remote files are published. Each stage needs what the one before it filled in:
 * compiledScripts for planning and packing, the plans' bytes and hashes for everything written.
 * Catalogues kept in the history folder let later builds make diffs from earlier versions. Faults
 * in the content are thrown as InvalidDataException, and planning finds its faults before any
 * output but the compiled scripts, declarations and cache is written.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Content.Generate;
using Engine;
using Host.Resources;

namespace Content.Build;

/// <summary>Turns a content folder into the shipped-files folder and the remote folder.</summary>
public sealed class ContentBuilder
{
    /// <summary>
    /// The folder, within the content folder's paths, where compiled scripts take their place;
    /// script bundles are recognised by it.
    /// </summary>
    const string Scripts = "tsbytes";
    const string PlatformFolder = "assets/android";

    readonly string content;
    readonly string output;
    readonly ContentManifest manifest;
    readonly TextWriter log;
    readonly BuildCache cache;
    /// <summary>Compiled scripts by their place in the script folder, and where the compiler wrote them.</summary>
    readonly SortedDictionary<string, string> compiledScripts = new(StringComparer.Ordinal);

    public ContentBuilder(string contentFolder, string outputFolder, ContentManifest manifest, TextWriter log)
    {
        content = Path.GetFullPath(contentFolder);
        output = Path.GetFullPath(outputFolder);
        this.manifest = manifest;
        this.log = log;
        cache = new BuildCache(output);
        // Equal versions are allowed; the package then starts at the version the remote folder
        // offers.
        if (manifest.packageVersion > manifest.version)
            throw new InvalidDataException($"the package version {manifest.packageVersion} is newer than the remote version {manifest.version}");
    }

    /// <summary>Publishes the remote folder only and leaves the shipped files as they are, for a game that is
    /// running from them.</summary>
    public bool RemoteOnly { get; init; }

    /// <summary>Paints generated maps at this part of their described size, every position scaled with it, so that
    /// tests build quickly; 1 unless the environment variable "CONTENT_MAP_SCALE" gives another.</summary>
    public double MapScale { get; init; } = MapGenerator.ScaleFromEnvironment();

    public string ShippedFolder => Path.Combine(output, "shipped");
    public string RemoteFolder => Path.Combine(output, "remote");
    /// <summary>
    /// Holds one uncompressed catalogue for each version, named by its number. NextVersion spells
    /// the folder's name out again, so the two must change together.
    /// </summary>
    public string HistoryFolder => Path.Combine(output, "history");

    /// <summary>Builds everything; the key signs the catalogue and the diffs.</summary>
    public IReadOnlyList<BundlePlan> Build(Signer signer)
    {
        // Fills compiledScripts, which Plan lists as content files and Pack reads from.
        CompileScripts();
        var plans = Plan();
        // Packing sets each plan's content, delivered bytes and hash, so it has to be finished
        // before the catalogue is made.
        foreach (var p in plans) Pack(p);
        var catalogue = CatalogueBytes.Catalogue(plans);

        // WriteRemote makes a diff for each older catalogue it finds here, so the package's one
        // must be in place before that call. With package version 1 and version 2 and no history,
        // 1.bytes is written now and the diff from 1 to 2 follows.
        Directory.CreateDirectory(HistoryFolder);
        // The package's own catalogue is an earlier version, so a first start really fetches a diff.
        if (manifest.packageVersion < manifest.version && !File.Exists(HistoryPath(manifest.packageVersion)))
            File.WriteAllBytes(HistoryPath(manifest.packageVersion), catalogue);
        var remote = new RemotePublisher(RemoteFolder);
        WriteRemote(remote, plans, catalogue, signer);
        if (!RemoteOnly) WriteShipped(plans, catalogue, signer);
        int written = remote.Publish();
        // Recorded only after publishing, so a build that throws earlier does not leave its
        // version in the history for NextVersion to count.
        File.WriteAllBytes(HistoryPath(manifest.version), catalogue);
        // Comes last because every cache entry this build needs has been marked as used by now,
        // and an exception above skips it.
        cache.Prune();
        log.WriteLine($"built {plans.Count} entries: catalogue version {manifest.version}, package version {manifest.packageVersion}; {written} files published");
        return plans;
    }

    string HistoryPath(int version) => Path.Combine(HistoryFolder, version + ".bytes");

    /// <summary>One above the newest version in the build history of <paramref name="outputFolder"/>, and at
    /// least <paramref name="atLeast"/>.</summary>
    public static int NextVersion(string outputFolder, int atLeast)
    {
        var history = Path.Combine(outputFolder, "history");
        if (!Directory.Exists(history)) return atLeast;
        // Names are compared as numbers, so 12.bytes is newer than 3.bytes, and a name that is no
        // number counts as -1. With those two files and atLeast 5 the result is 13.
        int newest = Directory.GetFiles(history, "*.bytes")
            .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), out int v) ? v : -1)
            .DefaultIfEmpty(-1).Max();
        return Math.Max(atLeast, newest + 1);
    }

    // Two renames, so a server reading the folder meanwhile finds the old version or the new one, never a
    // half-deleted one; the old one is deleted with the staging folder.
    static void Replace(string from, string to, string staging)
    {
        // Directory.Move fails when its target exists, so the old folder has to leave first. The
        // staging folder lies in the output folder, which keeps both moves on one volume.
        if (Directory.Exists(to)) Directory.Move(to, Path.Combine(staging, "replaced-" + Path.GetFileName(to)));
        Directory.Move(from, to);
    }

    void CompileScripts()
    {
        // Without a TypeScript folder compiledScripts stays empty, and scripts come only from the
        // content folder itself.
        if (manifest.typescript == null) return;
        var into = Path.Combine(output, ".scripts");
        ScriptDeclarations.WriteInto(Path.Combine(content, Scripts));
        CachedScripts.Compile(Path.Combine(content, manifest.typescript), into, cache, log);
        // The whole compiled folder is listed, also when the compile was skipped as unchanged. A
        // file ui/login.js in it is entered as tsbytes/ui/login.js.
        foreach (var file in Directory.EnumerateFiles(into, "*.js", SearchOption.AllDirectories))
            compiledScripts[Scripts + "/" + Norm(Path.GetRelativePath(into, file))] = file;
    }

    /// <summary>
    /// Paths relative to the content folder with forward slashes: the source files first, then the
    /// compiled scripts. It is read lazily and must be run after CompileScripts.
    /// </summary>
    IEnumerable<string> ContentFiles()
    {
        foreach (var rel in SourceFiles())
        {
            // A script written by hand at the place of a compiled one is refused, since otherwise
            // the same path would be planned twice.
            if (compiledScripts.ContainsKey(rel))
                throw new InvalidDataException($"{rel}: the compiled scripts already make this file");
            yield return rel;
        }
        foreach (var rel in compiledScripts.Keys) yield return rel;
    }

    IEnumerable<string> SourceFiles()
    {
        // The manifest and the files it lists as shipped are no bundles; WriteShipped copies the
        // latter as they are.
        var skip = new HashSet<string>(manifest.shipped.Select(Norm), StringComparer.OrdinalIgnoreCase) { ContentManifest.FileName };
        // Sorted, so that the order of objects in a bundle does not depend on how the file system
        // lists them.
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Norm(Path.GetRelativePath(content, file));
            // The slash at the end keeps neighbours apart: a TypeScript folder named ts excludes
            // ts/main.ts but leaves tsbytes/main.js alone.
            if (manifest.typescript != null && rel.StartsWith(Norm(manifest.typescript).TrimEnd('/') + "/", StringComparison.Ordinal)) continue;
            var leaf = Path.GetFileName(rel);
            if (skip.Contains(rel) || leaf.StartsWith('.') || leaf.EndsWith(".d.ts", StringComparison.OrdinalIgnoreCase)
                || leaf.StartsWith("README", StringComparison.OrdinalIgnoreCase) || rel.Split('/').Any(s => s.StartsWith('.')))
                continue;
            yield return rel;
        }
    }

    static string Norm(string path) => path.Replace('\\', '/');

    /// <summary>
    /// Compares plain text, not path segments: ui/ takes what is in that folder, while ui/log also
    /// takes ui/login.png.
    /// </summary>
    static bool Under(string rel, IEnumerable<string> prefixes) =>
        prefixes.Any(p => rel.StartsWith(Norm(p), StringComparison.OrdinalIgnoreCase));

    /// <summary>Which bundles exist, what each holds and what it depends on.</summary>
    List<BundlePlan> Plan()
    {
        var byName = new Dictionary<string, BundlePlan>(StringComparer.Ordinal);
        // From a resource's path to its entry name, ignoring case. Dependencies and template
        // references are looked up here, so a resource left out cannot be depended on; scripts and
        // map data are not entered.
        var resourceNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // The sources of maps and tiles drop out here; the two generators further down add what is
        // made from them.
        var files = ContentFiles().Where(f => !MapTileBuilder.Consumes(f) && !MapGenerator.Consumes(f)).ToList();
        var symbolTables = new SymbolTables(content, files);

        // Finds the plan or creates it. Script files use this to share a bundle; the other callers
        // first make sure that the name is free.
        BundlePlan Entry(string name)
        {
            if (byName.TryGetValue(name, out var p)) return p;
            return byName[name] = new BundlePlan { name = name };
        }

        foreach (var rel in files)
        {
            // These sources get their entries from the two loops below instead.
            if (symbolTables.Owns(rel) || MapDataBuilder.IsSource(rel)) continue;
            if (rel.StartsWith(Scripts + "/", StringComparison.Ordinal))
            {
                if (!rel.EndsWith(".js", StringComparison.OrdinalIgnoreCase)) continue;
                var full = rel[..^3] + ".bytes";
                var dir = full[..full.LastIndexOf('/')];
                // Scripts in one folder share a bundle, while those directly in the script folder
                // get one each: tsbytes/ui/login.js is named after tsbytes/ui, but tsbytes/main.js
                // after tsbytes/main.bytes.
                var bundle = ResLoader.GetNewPathExt(dir == Scripts ? full : dir)!;
                var plan = Entry(bundle);
                plan.objects.Add(("assets/assetsources/" + full.ToLowerInvariant(), rel));
                continue;
            }
            var name = ResLoader.GetNewPathExt(rel)!;
            // Two paths can lead to the same entry name, and going on would silently put both
            // files into one bundle.
            if (byName.ContainsKey(name))
                throw new InvalidDataException($"{rel}: another resource already makes the entry {name}");
            var entry = Entry(name);
            entry.raw = Under(rel, manifest.raw);
            entry.objects.Add((Path.GetFileNameWithoutExtension(rel), rel));
            resourceNames[rel] = name;
        }
        foreach (var (entryPath, source) in MapDataBuilder.Maps(files))
        {
            var name = ResLoader.GetNewPathExt(entryPath)!;
            if (byName.ContainsKey(name))
                throw new InvalidDataException($"{source}: another resource already makes the entry {name}");
            var entry = Entry(name);
            // Map data is delivered as the bytes built here, without a bundle around them.
            entry.raw = true;
            entry.objects.Add((Path.GetFileNameWithoutExtension(entryPath), source));
            entry.generated = MapDataBuilder.Build(source, File.ReadAllBytes(Path.Combine(content, source)));
        }

        foreach (var (path, plan) in symbolTables.Plans())
        {
            // A symbol table arrives as a finished plan, so it is added whole rather than through
            // Entry.
            if (!byName.TryAdd(plan.name, plan))
                throw new InvalidDataException($"{path}: another resource already makes the entry {plan.name}");
            resourceNames[path] = plan.name;
        }

        foreach (var made in new MapGenerator(content, log, MapScale, cache).Build().Concat(new MapTileBuilder(content, log, cache).Build()))
        {
            var name = ResLoader.GetNewPathExt(made.path)!;
            if (byName.ContainsKey(name)) throw new InvalidDataException($"{made.path}: another resource already makes the entry {name}");
            var entry = Entry(name);
            entry.raw = made.raw;
            entry.generated = made.data;
            // The path is that of the made resource, so packing must take generated and not look
            // for such a file.
            entry.objects.Add((Path.GetFileNameWithoutExtension(made.path), made.path));
            resourceNames[made.path] = name;
        }

        // Waits until every resource is entered, because templates may name pictures that the
        // generators made.
        CheckTemplates(files, resourceNames);
        foreach (var plan in byName.Values)
        {
            // One source under a builtin prefix makes the whole bundle builtin, with everything
            // else in it.
            plan.builtin = plan.objects.Any(o => Under(o.sourceFile, manifest.builtin)) || Under(plan.name, manifest.builtin);
            foreach (var (_, source) in plan.objects)
                if (IsJson(source))
                    foreach (var reference in References(source))
                        if (resourceNames.TryGetValue(reference, out var dep)) plan.dependencies.Add(dep);
        }
        // A fixed order gives the same catalogue for the same plans, whatever order they were
        // found in.
        var plans = byName.Values.OrderBy(p => p.name, StringComparer.Ordinal).ToList();
        RefuseCycles(plans);
        return plans;
    }

    /// <summary>All circles at once, each by the files that make it.</summary>
    static void RefuseCycles(List<BundlePlan> plans)
    {
        var cycles = DependencyCycles.Find(plans);
        if (cycles.Count == 0) return;
        var byName = plans.ToDictionary(p => p.name, StringComparer.Ordinal);
        // Names a bundle by its templates and materials, since only those can hold references, and
        // by its own name if it has none.
        string Files(string name) => string.Join(" + ", byName[name].objects.Select(o => o.sourceFile).Where(IsJson).DefaultIfEmpty(name));
        // A list of two names is reported as a bundle that depends on itself, so a circle has to
        // end with the name it began with: a, b, a makes three.
        throw new InvalidDataException(string.Join("\n", cycles.Select(c => c.Count == 2
            ? $"{Files(c[0])} names its own path: the bundle {c[0]} would depend on itself"
            : $"dependency cycle: {string.Join(" -> ", c.Select(Files))}; a bundle on it could never load")));
    }

    /// <summary>Every template against the engine's and the host's component types; all faults at once.</summary>
    void CheckTemplates(List<string> files, Dictionary<string, string> resourceNames)
    {
        // The host's component types must be registered before the first template is validated
        // against them.
        TemplateTypes.Register(typeof(ResLoader).Assembly);
        var faults = new List<string>();
        foreach (var rel in files.Where(f => f.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase)))
            foreach (var e in TemplateValidator.Validate(File.ReadAllText(Path.Combine(content, rel)), rel, p => resourceNames.ContainsKey(Norm(p))))
                faults.Add(e.ToString());
        if (faults.Count > 0) throw new InvalidDataException(string.Join("\n", faults));
    }

    /// <summary>
    /// Only these are searched for references; a .json file is shipped as plain text and adds no
    /// dependencies.
    /// </summary>
    static bool IsJson(string rel) => Path.GetExtension(rel).ToLowerInvariant() is ".prefab" or ".mat";

    /// <summary>Every string value in a JSON resource: the ones that name other resources are its dependencies.</summary>
    IEnumerable<string> References(string rel)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, rel))); }
        catch (JsonException e) { throw new InvalidDataException($"{rel}: {e.Message}"); }
        using (doc)
        {
            // The list is filled completely before the document is disposed, as the elements
            // cannot be read after that.
            var found = new List<string>();
            try { Walk(doc.RootElement, found); }
            catch (InvalidOperationException e) { throw new InvalidDataException($"{rel}: holds text that is not valid Unicode ({e.Message})"); }
            return found;
        }
    }

    /// <summary>
    /// Property names are not collected, only values, at any depth. Backslashes are turned so that
    /// a reference matches the paths in resourceNames.
    /// </summary>
    static void Walk(JsonElement e, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: found.Add(Norm(e.GetString()!)); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Walk(x, found); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value, found); break;
        }
    }

    void Pack(BundlePlan plan)
    {
        if (plan.raw)
        {
            // A raw entry is delivered as it is, so both fields share one array, and only its
            // first object counts.
            plan.content = plan.delivered = plan.generated ?? File.ReadAllBytes(Path.Combine(content, plan.objects[0].sourceFile));
        }
        else
        {
            var writer = new AssetBundleWriter();
            plan.write?.Invoke(writer);
            // Generated data stands in for the objects, whose paths need not exist on disk; a plan
            // filled by its write action alone has an empty list here.
            if (plan.generated != null) AddGenerated(writer, plan.objects[0].objectName, plan.objects[0].sourceFile, plan.generated);
            else foreach (var (objectName, source) in plan.objects) AddObject(writer, objectName, source);
            plan.content = writer.ToArray();
            var bundle = plan.content;
            // The key is made from the bundle's bytes, so an unchanged bundle skips the slow
            // compression, even if its sources were touched.
            plan.delivered = cache.Get("lzma", BuildCache.Key(bundle), () => Lzma.Encode(bundle));
        }
        // Taken over the delivered bytes, so for a bundle it is the hash of the compressed file
        // and not of content.
        plan.hash = Convert.ToHexStringLower(SHA256.HashData(plan.delivered));
    }

    /// <summary>A picture or a text that a build step made.</summary>
    static void AddGenerated(AssetBundleWriter writer, string objectName, string path, byte[] data)
    {
        // Only .json is stored as text; any other generated data is taken to be a picture.
        if (Path.GetExtension(path).Equals(".json", StringComparison.OrdinalIgnoreCase))
            writer.AddText(objectName, System.Text.Encoding.UTF8.GetString(data));
        else writer.AddTexture(objectName, data);
    }

    void AddObject(AssetBundleWriter writer, string objectName, string rel)
    {
        // A compiled script has no file at its content path and is read from where the compiler
        // put it.
        var path = compiledScripts.TryGetValue(rel, out var compiled) ? compiled : Path.Combine(content, rel);
        try
        {
            switch (Path.GetExtension(rel).ToLowerInvariant())
            {
                case ".prefab": writer.AddTemplate(objectName, File.ReadAllText(path)); break;
                case ".mat": writer.AddMaterial(objectName, File.ReadAllText(path)); break;
                case ".png" or ".jpg" or ".jpeg": writer.AddTexture(objectName, File.ReadAllBytes(path)); break;
                case ".shader": writer.AddShader(objectName, File.ReadAllText(path)); break;
                case ".wav" or ".ogg": writer.AddSound(objectName, File.ReadAllBytes(path)); break;
                case ".mesh": writer.AddMesh(objectName, File.ReadAllText(path)); break;
                case ".js" or ".txt" or ".json" or ".xml" or ".csv": writer.AddText(objectName, File.ReadAllText(path)); break;
                default: writer.AddBytes(objectName, File.ReadAllBytes(path)); break;
            }
        }
        catch (ArgumentException e)
        {
            // Adds the file's path to what the bundle writer objected to, which it knows nothing
            // about.
            throw new InvalidDataException($"{rel}: {e.Message}");
        }
    }

    /// <summary>The shipped files are few, so they are written whole into a folder of their own and moved in.</summary>
    void WriteShipped(List<BundlePlan> plans, byte[] catalogue, Signer signer)
    {
        var staging = Path.Combine(output, ".staging");
        // Clears what a build that stopped halfway may have left.
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        var shipped = Path.Combine(staging, "shipped");
        Directory.CreateDirectory(shipped);
        WriteShipped(shipped, plans, catalogue, signer);
        Replace(shipped, ShippedFolder, staging);
        // Also deletes the old shipped folder, which Replace moved in here.
        Directory.Delete(staging, true);
    }

    void WriteShipped(string shipped, List<BundlePlan> plans, byte[] catalogue, Signer signer)
    {
        var index = new List<KeyValuePair<string, string>>();
        foreach (var p in plans.Where(p => p.builtin))
        {
            var target = CachePath.Combine(shipped, p.name);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Shipped bundles are stored uncompressed, yet the index below records the hash of the
            // delivered form, the same one the remote file names carry.
            File.WriteAllBytes(target, p.content);
            index.Add(new(p.name, p.hash));
        }
        // The catalogue's index entry holds the package version where the others hold a hash.
        index.Add(new(ResLoader.assetbundlePathConfigName, manifest.packageVersion.ToString()));
        File.WriteAllBytes(Path.Combine(shipped, BuildinAssetManager.IndexFile), BuildinAssetManager.WriteIndex(index));
        File.WriteAllBytes(Path.Combine(shipped, ResLoader.assetbundlePathConfigName), Lzma.Encode(catalogue));
        File.WriteAllText(Path.Combine(shipped, "cconfig.txt"), manifest.channel);
        File.WriteAllText(Path.Combine(shipped, CatalogueSignature.PublicKeyFile), signer.PublicKeyPem);
        // Folders are dropped: config/a.txt lands as a.txt beside the index, and a later file of
        // the same name replaces an earlier one.
        foreach (var s in manifest.shipped)
            File.Copy(Path.Combine(content, s), Path.Combine(shipped, Path.GetFileName(s)), overwrite: true);
    }

    void WriteRemote(RemotePublisher remote, List<BundlePlan> plans, byte[] catalogue, Signer signer)
    {
        // The hash is part of the remote name, so changed content gets a new path instead of
        // replacing the old file.
        foreach (var p in plans) remote.AddEntry(Remote(AssetCaching.AppendHash(p.name, p.hash)), p.delivered);
        Publish(remote, Remote(AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, manifest.version.ToString())), Lzma.Encode(catalogue),
            CatalogueSignature.CatalogueLine(manifest.version), signer);
        // Names the version whose catalogue and diffs the other calls supply, and is therefore
        // handed over with AddLast.
        remote.AddLast(Remote("version.txt"), Encoding.UTF8.GetBytes(manifest.version.ToString()));
        Publish(remote, Remote("tishen.txt"), Encoding.UTF8.GetBytes(string.Join(",", manifest.underReview)),
            CatalogueSignature.ReviewLine(manifest.version), signer);

        if (!Directory.Exists(HistoryFolder)) return;
        foreach (var file in Directory.GetFiles(HistoryFolder, "*.bytes"))
        {
            // Only older versions get a diff: at version 5, a history of 3, 4 and 5 gives
            // vupdates/5/3.ab and vupdates/5/4.ab.
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file), out int old) || old >= manifest.version) continue;
            var previous = AssetCaching.ReadABConfigData(File.ReadAllBytes(file), null)
                ?? throw new InvalidDataException($"{file} is not a catalogue");
            // Compared with the plans of this build, so each diff leads straight to the current
            // version and not by way of those between.
            var diff = CatalogueBytes.Diff(previous, plans);
            // The signed line names both versions, so each pair has a line of its own.
            Publish(remote, Remote($"vupdates/{manifest.version}/{old}.ab"), Lzma.Encode(diff), CatalogueSignature.DiffLine(old, manifest.version), signer);
            log.WriteLine($"diff {old} -> {manifest.version}");
        }
    }

    static string Remote(string rel) => PlatformFolder + "/" + rel;

    /// <summary>
    /// Adds the file and its signature beside it. The signature covers the bytes as delivered, so
    /// data must already be compressed when it is passed in.
    /// </summary>
    static void Publish(RemotePublisher remote, string rel, byte[] data, string signedAs, Signer signer)
    {
        remote.Add(rel, data);
        remote.Add(rel + CatalogueSignature.Suffix, signer.SignatureFile(signedAs, data));
    }
}
