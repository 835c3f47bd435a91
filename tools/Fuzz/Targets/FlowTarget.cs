using System.Security.Cryptography;
using Content.Build;
using Fuzz.Flow;
using Host.Resources;

namespace Fuzz.Targets;

/// <summary>The whole start, from the boot to the game: a first start against a server that sends one file changed
/// (the version text, the catalogue or diff, signed anew with the publisher's key so the change reaches past the
/// signature, the review list, or a script bundle), or a later start against the genuine server on a data folder
/// whose stored version, catalogue or a cached script bundle was changed. Whatever came, the boot must
/// end in the game or in a message box in time, write nothing outside the data folder, never store a version the
/// server did not sign, and leave a data folder from which a start against the genuine server reaches the game.</summary>
public sealed class FlowTarget : FuzzTarget
{
    /// <summary>A boot that neither reaches the game nor asks in this time hangs.</summary>
    const double BootSeconds = 20;

    SeedFiles? files;
    string work = "";
    string remote = "";
    int genuineVersion;
    readonly List<(string file, string? signedAs)> served = new();
    readonly List<string> stored = new();
    /// <summary>A data folder after a genuine first start, made once.</summary>
    string warm = "";

    public override string name => "flow";
    public override string description => "the whole first start against a server that sends one file changed";
    public override int quickRunInputs => 2;
    public override TimeSpan hangAfter => TimeSpan.FromSeconds(4 * BootSeconds);
    public override long AllocationBudget(int inputLength) => long.MaxValue;

    /// <summary>An input is one byte choosing the file, served or stored, then its bytes.</summary>
    public override IEnumerable<byte[]> Seeds(SeedFiles seeds)
    {
        files = seeds;
        remote = Path.GetFullPath(Path.Combine(seeds.Published, "..", ".."));
        genuineVersion = int.Parse(File.ReadAllText(Path.Combine(seeds.Published, "version.txt")).Trim());
        served.Clear();
        served.Add(("version.txt", null));
        var catalogueFile = AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, genuineVersion.ToString());
        served.Add((catalogueFile, CatalogueSignature.CatalogueLine(genuineVersion)));
        foreach (var diff in Directory.GetFiles(Path.Combine(seeds.Published, "vupdates", genuineVersion.ToString()), "*.ab"))
            served.Add(($"vupdates/{genuineVersion}/{Path.GetFileName(diff)}",
                CatalogueSignature.DiffLine(int.Parse(Path.GetFileNameWithoutExtension(diff)), genuineVersion)));
        if (File.Exists(Path.Combine(seeds.Published, "tishen.txt"))) served.Add(("tishen.txt", CatalogueSignature.ReviewLine(genuineVersion)));
        foreach (var bundle in seeds.PublishedFiles("*.ab").Where(f => f.Contains("/tsbytes/", StringComparison.Ordinal)))
            served.Add((Path.GetRelativePath(seeds.Published, bundle), null));
        for (int i = 0; i < served.Count; i++)
            yield return [(byte)i, .. File.ReadAllBytes(Path.Combine(seeds.Published, served[i].file))];
        // Of what is stored: the version, the catalogue and the script bundles, the last two as the cache stores
        // them, decoded.
        stored.Clear();
        stored.Add("version.txt");
        var storedSeeds = new List<byte[]> { File.ReadAllBytes(Path.Combine(seeds.Published, "version.txt")) };
        var catalogue = Engine.Lzma.DecodeContainer(File.ReadAllBytes(Path.Combine(seeds.Published, catalogueFile)));
        stored.Add(ResLoader.assetbundlePathConfigName);
        storedSeeds.Add(catalogue);
        foreach (var record in AssetCaching.ReadABConfigData(catalogue.ToArray(), null)!.Values
                     .Where(r => r.url.StartsWith("tsbytes/", StringComparison.Ordinal) && !r.raw).OrderBy(r => r.url, StringComparer.Ordinal))
        {
            stored.Add(record.url);
            storedSeeds.Add(Engine.Lzma.DecodeContainer(File.ReadAllBytes(Path.Combine(seeds.Published, AssetCaching.AppendHash(record.url, record.hashCode!)))));
        }
        for (int i = 0; i < stored.Count; i++) yield return [(byte)(served.Count + i), .. storedSeeds[i]];
    }

    public override void Prepare(string workFolder)
    {
        work = Directory.CreateDirectory(Path.Combine(workFolder, "flow")).FullName;
        warm = Directory.CreateDirectory(Path.Combine(work, "warm")).FullName;
        using var genuine = new Content.Serve.ResourceServer(remote);
        using var boot = new InProcessBoot(warm, files!.Shipped, genuine.BaseUrl);
        if (!boot.RunUntilGameOrBox(BootSeconds) || !boot.GameReady)
            throw new InvalidOperationException("a genuine first start did not reach the game:\n" + boot.Log);
    }

    public override void Run(byte[] input)
    {
        if (files == null || input.Length == 0) return;
        int choice = input[0] % (served.Count + stored.Count);
        var data = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var outside = Snapshot();
            string what;
            if (choice < served.Count)
            {
                Directory.CreateDirectory(data);
                what = ServedChanged(served[choice], input[1..], data);
            }
            else
            {
                what = "stored " + stored[choice - served.Count];
                SeedFiles.CopyFolder(warm, data);
                File.WriteAllBytes(Path.Combine(data, stored[choice - served.Count]), input[1..]);
                using var genuineServer = new Content.Serve.ResourceServer(remote);
                Boot(what, data, genuineServer.BaseUrl);
            }
            if (Snapshot() != outside) throw new ContractBroken($"{what}: the boot wrote outside the data folder");
            var version = StoredVersion(data);
            if (version > genuineVersion) throw new ContractBroken($"{what}: the stored version is {version}, above the signed {genuineVersion}");
            using var genuine = new Content.Serve.ResourceServer(remote);
            using var clean = new InProcessBoot(data, files.Shipped, genuine.BaseUrl);
            if (!clean.RunUntilGameOrBox(BootSeconds) || !clean.GameReady)
                throw new ContractBroken($"{what}: after it, a start against the genuine server did not reach the game\n{clean.Log}");
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }

    string ServedChanged((string file, string? signedAs) served, byte[] content, string data)
    {
        using var copy = new ServedCopy(remote, work, served.file, content);
        if (served.signedAs != null) Resign(copy, served.file, served.signedAs, content);
        Boot("served " + served.file, data, copy.BaseUrl);
        return "served " + served.file;
    }

    void Boot(string what, string data, string url)
    {
        using var boot = new InProcessBoot(data, files!.Shipped, url);
        if (!boot.RunUntilGameOrBox(BootSeconds))
            throw new ContractBroken($"{what}: the boot neither reached the game nor asked within {BootSeconds} s\n{boot.Log}");
    }

    void Resign(ServedCopy copy, string file, string signedAs, byte[] content)
    {
        using var signer = Signer.LoadOrCreate(Path.Combine(files!.output, "keys", "k.pem"));
        var sig = Path.Combine(copy.Root, "assets", "android", file + CatalogueSignature.Suffix);
        File.Delete(sig);
        File.WriteAllBytes(sig, signer.SignatureFile(signedAs, content));
    }

    static int StoredVersion(string data)
    {
        var path = Path.Combine(data, "version.txt");
        return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), out var v) ? v : 0;
    }

    /// <summary>A hash of everything the boot may read but never write: the shipped files and the published folder.</summary>
    string Snapshot()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var folder in new[] { files!.Shipped, remote })
            foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(f));
                hash.AppendData(File.ReadAllBytes(f));
            }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}
