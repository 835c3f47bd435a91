using Engine;
using Host.Resources;

namespace Fuzz.Targets;

/// <summary>The version file, cached (a number, or 0 for anything else) and as a server sends it (a version or a
/// refusal naming what came): never an exception.</summary>
public sealed class VersionFileTarget : FuzzTarget
{
    public override string name => "version";
    public override string description => "AssetCaching.GetVersion and RemoteVersion.TryRead on version files";

    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        yield return File.ReadAllBytes(Path.Combine(files.Published, "version.txt"));
        // A UTF-8 byte order mark before the digits 57; the next seed puts spaces and a line break
        // around 12.
        yield return [0xEF, 0xBB, 0xBF, (byte)'5', (byte)'7'];
        yield return " 12 \r\n"u8.ToArray();
    }

    public override void Prepare(string workFolder)
    {
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(workFolder, "version")).FullName;
        AssetCaching.ForgetPaths();
    }

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(AssetCaching.persistentDataPath, "version.txt"), input);
        AssetCaching.GetVersion();
        RemoteVersion.TryRead(System.Text.Encoding.UTF8.GetString(input), out _, out _);
    }
}
