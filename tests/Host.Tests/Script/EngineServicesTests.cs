/*
 * Checks engine features as scripts and resource code see them: type objects, physics callbacks on
 * a custom behaviour, and the typed accessors of a loaded Asset. The script tests build their
 * scene through ScriptFixture and report through strings, while the asset test works on host
 * objects directly, without a script environment.
 */
using Engine;
using Host.Resources;

namespace Host.Tests.Script;

public class EngineServicesTests
{
    [Fact]
    public void Scripts_read_type_objects_through_the_platform_type_class()
    {
        using var f = new ScriptFixture();
        Assert.Equal("Timer|Host.Util.Timer|true", f.EvalString("var t = Game.Timer.GetType(); t.Name + '|' + t.FullName + '|' + (t instanceof Engine.Type)"));
        // The type class has a type object of its own, whose members scripts can read like those
        // of other types.
        Assert.Equal("true", f.EvalString("'' + Engine.Type.GetType().IsClass"));
    }

    [Fact]
    public void Script_callbacks_of_a_custom_behaviour_hear_contacts_overlaps_and_mover_hits()
    {
        using var f = new ScriptFixture();
        // The wall at 0.9 and the zone at -0.5 both reach the hero at 0 but not each other, so no
        // wall and zone pair appears in the expected text.
        f.Eval("""
            var said = [];
            function place(name, type, x) {
                var node = new Engine.SceneNode(name, []);
                node.transform.position = { x: x, y: 0, z: 0 };
                var shape = node.AddComponent(type.GetType());
                var b = node.AddComponent(Game.CustomBehaviour.GetType());
                b.onContactBegin = function (c) { said.push(name + ' touches ' + c.otherNode.name); };
                b.onOverlapBegin = function (s) { said.push(name + ' enters ' + s.node.name); };
                b.onMoverHit = function (h) { said.push(name + ' runs into ' + h.node.name); };
                return shape;
            }
            var mover = place('hero', Engine.CharacterMover, 0);
            place('wall', Engine.CollisionBox, 0.9);
            place('zone', Engine.CollisionSphere, -0.5).isTrigger = true;
            """);
        // The step delivers the contact and overlap callbacks; the mover hit comes from the later
        // Move call, which is why it stands last.
        f.runner.Step(0.02);
        f.Eval("mover.Move({ x: 1, y: 0, z: 0 })");
        Assert.Equal("hero touches wall,wall touches hero,hero enters zone,zone enters hero,hero runs into wall", f.EvalString("said.join()"));
    }

    [Fact]
    public void An_asset_hands_out_its_shader_and_its_sound_clip()
    {
        var info = new ResInfo("fx/flash.ab", "h", 10, null, 0, 1);
        var shader = Shader.Load("@name Test/Flash\n@fragment\nvoid main() {}\n", "flash");
        var a = new Asset(info);
        a.OnLoad(shader);
        Assert.Same(shader, a.shader);
        Assert.Null(a.audioClip);
        // The data tag at 36 is followed by its length at 40 and its content at 44, so 46 bytes
        // leave room for the two that the length announces.
        var wav = new byte[46];
        "RIFF"u8.CopyTo(wav);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        byte[] format = [16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0];
        format.CopyTo(wav.AsSpan(16));
        "data"u8.CopyTo(wav.AsSpan(36));
        wav[40] = 2;
        var clip = SoundClip.FromBytes(wav);
        var b = new Asset(info);
        b.OnLoad(clip);
        Assert.Same(clip, b.audioClip);
        Assert.Null(b.shader);
        EngineObject.DestroyAtOnce(shader);
    }
}
