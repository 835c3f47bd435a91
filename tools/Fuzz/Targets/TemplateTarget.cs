using System.Text;
using Engine;

namespace Fuzz.Targets;

/// <summary>Template JSON checked as the content tool checks it and made into nodes as the player makes it:
/// faults are reported as template errors, and only a text that is no template at all throws, as
/// <see cref="TemplateException"/>.</summary>
public sealed class TemplateTarget : FuzzTarget
{
    public override string name => "template";
    public override string description => "TemplateValidator.Validate and ObjectTemplate.Instantiate on template JSON";
    public override bool isText => true;

    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        foreach (var bundle in files.Bundles())
        {
            var opened = AssetBundle.LoadFromMemory(bundle);
            if (opened == null) continue;
            foreach (var o in opened.LoadAllAssets())
                if (o is ObjectTemplate t) yield return Encoding.UTF8.GetBytes(t.json);
            opened.Unload(true);
        }
        foreach (var f in Directory.EnumerateFiles(files.Shipped, "*.prefab").Order(StringComparer.Ordinal)) yield return File.ReadAllBytes(f);
    }

    public override void Prepare(string workFolder)
    {
        _ = new HeadlessRunner();
        TemplateTypes.Register(typeof(Host.Boot.Scenes).Assembly);
    }

    public override void Run(byte[] input)
    {
        var json = Encoding.UTF8.GetString(input);
        TemplateValidator.Validate(json, "fuzz.prefab");
        try
        {
            EngineObject.DestroyAtOnce(new ObjectTemplate("fuzz", json).Instantiate());
        }
        catch (TemplateException) { }
    }
}
