/*
 * Feeds one template with a lone surrogate in its name to the validator, to direct instantiation
 * and to a bundle load, and expects each to report invalid Unicode. The constructor subscribes to
 * the static log event and Dispose unsubscribes, so the two must stay paired.
 */
namespace Engine.Tests.Templates;

/// <summary>A template whose JSON spells a lone surrogate ("\ud800") is a damaged template, not a crash.</summary>
public class LoneSurrogateTemplateTests : IDisposable
{
    /// <summary>
    /// The raw string leaves the escape undecoded, so the JSON reader is what meets the surrogate.
    /// </summary>
    const string Lone = """{ "name": "box\ud800", "children": [ { "name": "text" } ] }""";
    readonly List<string> errors = new();

    public LoneSurrogateTemplateTests() => Application.logMessageReceived += Record;

    public void Dispose() => Application.logMessageReceived -= Record;

    void Record(string message, string _, LogType type)
    {
        // The bundle test takes the same lock when it reads the list.
        if (type == LogType.Error) lock (errors) errors.Add(message);
    }

    [Fact]
    public void The_validator_names_the_file_and_the_fault()
    {
        var error = Assert.Single(TemplateValidator.Validate(Lone, "ui/Box.prefab"));
        Assert.Equal("ui/Box.prefab", error.file);
        Assert.Contains("not valid Unicode", error.message);
    }

    [Fact]
    public void Instantiating_fails_as_a_template_that_cannot_be_made()
    {
        var e = Assert.Throws<TemplateException>(() => new ObjectTemplate("Box", Lone).Instantiate());
        Assert.Contains("not valid Unicode", e.Message);
    }

    [Fact]
    public void A_bundle_leaves_the_template_out_when_it_loads()
    {
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().AddTemplate("ui/Box.prefab", Lone).AddText("a.txt", "a").ToArray())!;
        try
        {
            // Two entries go in and one comes out: the damaged template does not stop the text
            // asset from loading.
            Assert.IsType<TextAsset>(Assert.Single(bundle.LoadAllAssets()));
            lock (errors) Assert.Contains(errors, m => m.Contains("'ui/Box.prefab'") && m.Contains("not valid Unicode"));
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
