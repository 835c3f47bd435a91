using Content.Build;
using Content.Serve;
using Host.Resources;

namespace Reliability.Tests.Support;

/// <summary>What one row of the attack table may change for its run: a copy of the published folder and of the
/// shipped files of its own, the resource server's faults, and the publisher's key, for attacks that replay or
/// re-label what the publisher really signed.</summary>
public sealed class Attack : IDisposable
{
    readonly ResourceServer server;
    readonly string key;
    HostileServer? hostile;

    public Attack(string published, string shipped, ResourceServer server, string key)
    {
        Published = published;
        Shipped = shipped;
        this.server = server;
        this.key = key;
    }

    /// <summary>The served "assets/android" folder of this run.</summary>
    public string Published { get; }

    /// <summary>The shipped files of this run.</summary>
    public string Shipped { get; }

    /// <summary>Where the player is sent: the resource server, or the hostile one once a row asked for it.</summary>
    public string BaseUrl => hostile?.BaseUrl ?? server.BaseUrl;

    /// <summary>Serves the same folder from a server of the test's own, which sends paths matching the glob a body
    /// the resource server cannot: one without end, or one that trickles.</summary>
    public void Hostile(string glob, HostileServer.Body body)
    {
        hostile ??= new HostileServer(Path.GetFullPath(Path.Combine(Published, "..", "..")));
        hostile.Add(glob, body);
    }

    /// <summary>A file of this run's shipped files.</summary>
    public string ShippedFile(string name) => Path.Combine(Shipped, name);

    /// <summary>The version the genuine server publishes, which the data folder holds when the row starts.</summary>
    public int Version => int.Parse(File.ReadAllText(Path.Combine(Published, "version.txt")).Trim());

    public string PathOf(string file) => Path.Combine(Published, file);

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    public void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(file))!);
        File.WriteAllBytes(PathOf(file), bytes);
    }

    /// <summary>A fault in the words of "content serve", for example "stall */version.txt=0".</summary>
    public void Fault(string words) => server.AddFault(FaultWords.Parse(words));

    /// <summary>Serves a published file and its signature under another name as well.</summary>
    public void Republish(string file, string servedAs)
    {
        Write(servedAs, File.ReadAllBytes(PathOf(file)));
        Write(servedAs + CatalogueSignature.Suffix, File.ReadAllBytes(PathOf(file + CatalogueSignature.Suffix)));
    }

    /// <summary>Signs a served file with the publisher's real key as <paramref name="line"/> says.</summary>
    public void Sign(string file, string line)
    {
        using var signer = Signer.LoadOrCreate(key);
        Write(file + CatalogueSignature.Suffix, signer.SignatureFile(line, File.ReadAllBytes(PathOf(file))));
    }

    public static string Catalogue(int version) => AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, version.ToString());

    public void Dispose() => hostile?.Dispose();
}
