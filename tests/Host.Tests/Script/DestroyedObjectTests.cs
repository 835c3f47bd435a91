/*
 * Destroys a small scene from script and then tries one expression per row on what the script
 * still holds, on both machines. Each row gets a new fixture and runs Setup first, whose globals
 * the tested expression then uses. The first theory expects an error, the second a normal result,
 * and the last test checks that a living node is not refused.
 */
namespace Host.Tests.Script;

/// <summary>A script holding a destroyed node, component or transform gets the null-reference error from every
/// instance member, except what still means something on a destroyed object.</summary>
public abstract class DestroyedObjectTests(string machine)
{
    /// <summary>
    /// The transform and the id are fetched before the node is destroyed, because node.transform
    /// fails afterwards. The child is attached first so that it is destroyed along with its parent.
    /// </summary>
    const string Setup = """
        var node = new Engine.SceneNode('hero', []);
        var child = new Engine.SceneNode('child', []);
        child.transform.SetParent(node.transform);
        var sound = node.AddComponent(Engine.SoundPlayer.GetType());
        var t = node.transform;
        var id = node.GetObjectId();
        Engine.EngineObject.DestroyAtOnce(node);
        """;

    /// <summary>
    /// Mixes reads, writes and calls, since each can reach the host by its own route. The
    /// child.transform row shows that destruction spreads to children the script never destroyed
    /// itself.
    /// </summary>
    public static TheoryData<string> Refused() => new()
    {
        "node.SetActive(true)",
        "node.name",
        "node.name = 'other'",
        "node.tag = 'x'",
        "node.activeInTree",
        "node.AddComponent(Engine.SoundPlayer.GetType())",
        "node.GetComponent(Engine.SoundPlayer.GetType())",
        "node.transform",
        "sound.volume",
        "sound.volume = 0.5",
        "sound.Play()",
        "sound.enabled = false",
        "sound.node",
        "t.position",
        "t.localPosition = {x: 1, y: 2, z: 3}",
        "t.childCount",
        "t.SetParent(null)",
        "t.Translate({x: 1, y: 0, z: 0})",
        "child.transform",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Every_instance_member_of_a_destroyed_object_fails_with_a_null_reference_error(string use)
    {
        using var f = new ScriptFixture(machine);
        f.Eval(Setup);
        var error = f.EvalError(use);
        Assert.Contains("NullReferenceException", error);
        Assert.Contains("has been destroyed", error);
    }

    /// <summary>
    /// State questions answer instead of throwing, the id stays the one read before destruction,
    /// and destroying a second time passes quietly.
    /// </summary>
    [Theory]
    [InlineData("'' + node.isDestroyed + sound.isDestroyed + t.isDestroyed", "truetruetrue")]
    [InlineData("'' + Engine.EngineObject.IsAlive(node) + Engine.EngineObject.IsAlive(sound)", "falsefalse")]
    [InlineData("'' + (node.GetObjectId() === id)", "true")]
    [InlineData("'' + sound.isLive", "false")]
    [InlineData("Engine.EngineObject.Destroy(node); Engine.EngineObject.DestroyAtOnce(sound); 'passed back'", "passed back")]
    public void What_still_means_something_on_a_destroyed_object_keeps_working(string use, string expected)
    {
        using var f = new ScriptFixture(machine);
        f.Eval(Setup);
        Assert.Equal(expected, f.EvalString(use));
    }

    /// <summary>
    /// The counterpart to the refusals: a host that refused every object would pass the first
    /// theory but fail here.
    /// </summary>
    [Fact]
    public void A_live_object_is_not_refused()
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal("live|true", f.EvalString("var n = new Engine.SceneNode('live', []); n.SetActive(true); n.name + '|' + n.activeInTree"));
    }
}

public sealed class DestroyedObjectTestsOnJint() : DestroyedObjectTests("jint");

public sealed class DestroyedObjectTestsOnV8() : DestroyedObjectTests("v8");
