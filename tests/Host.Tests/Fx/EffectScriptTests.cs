/*
 * Evaluates script text in a ScriptFixture and compares joined strings, so that one assertion
 * covers several values read through the bindings. Globals declared by one Eval or EvalString stay
 * available to later calls on the same fixture, and the tests build on them in order. Where time
 * matters, the fixture's runner advances the frames between two evaluations.
 */
using Host.Tests.Script;

namespace Host.Tests.Fx;

/// <summary>What scripts do with the tweens and effects through their bindings.</summary>
public class EffectScriptTests
{
    [Fact]
    public void A_script_walks_a_node_along_a_path_of_its_own_vectors_and_hears_the_approach()
    {
        using var f = new ScriptFixture();
        f.Eval("""
            var heard = [];
            var hero = new Engine.SceneNode('hero', []);
            var walk = Tween.TweenPath.Begin(hero, null, 0.25, [new Engine.Vector3(4, 0, 0), new Engine.Vector3(8, 0, 0)], 0, 0, 2);
            walk.onApproach = function (d) { heard.push(d); };
            walk.onFinished = function () { heard.push('done'); };
            """);
        // At a pace of 0.25 the two segments of 4 units take a second each, so 3 seconds cover the
        // walk and the tick that starts its clock.
        f.runner.RunFor(3, 0.125);
        // Half a unit goes by per frame, so x = 6 is the first position within 2 of the last point
        // and the distance heard is 2. The index ends at 2, one past the last point.
        Assert.Equal("2,done|2|8", f.EvalString("heard.join() + '|' + walk.pathIndex + '|' + walk.cachedTransform.position.x"));
        Assert.Equal("8", f.EvalString("'' + walk.To.x"));
        Assert.Equal("true|false", f.EvalString("Tween.TweenPath.doubleYScale + '|' + (walk instanceof Tween.TweenPosition)"));
        Assert.Equal("true", f.EvalString("'' + (walk instanceof Tween.UITweener)"));
    }

    [Fact]
    public void A_script_chooses_the_target_tween_form_by_its_argument_count()
    {
        using var f = new ScriptFixture();
        Assert.Equal("false|true", f.EvalString("""
            var a = new Engine.SceneNode('a', []);
            var b = new Engine.SceneNode('b', []);
            var one = Tween.TweenTarget.Begin(a, 1, b.transform);
            var first = '' + one.worldSpace;
            first + '|' + Tween.TweenTarget.Begin(a, 1, b.transform, true).worldSpace;
            """));
        Assert.Contains("Parameter count mismatch", f.EvalError("Tween.TweenTarget.Begin(a, 1)"));
    }

    [Fact]
    public void A_script_reads_animation_event_parameters_and_sets_up_effects()
    {
        using var f = new ScriptFixture();
        // The text 'x' is not a number, so GetFloat(1) gives 0 where GetFloat(0) gives 2.5.
        Assert.Equal("OnHit|2.5|0|fire", f.EvalString("""
            var node = new Engine.SceneNode('hero', []);
            var p = node.AddComponent(Game.SpecialAnimationPlayer.GetType());
            p.functionName = 'OnHit';
            p.funcParams = ['2.5', 'x', 'fire'];
            [p.functionName, p.GetFloat(0), p.GetFloat(1), p.GetString(2)].join('|');
            """));
        // This uses the node declared by the evaluation before it. SetRenderer(null) has no result
        // to compare; the empty error list at the end covers it.
        Assert.Equal("false|0.5|true", f.EvalString("""
            var cam = new Engine.SceneNode('camera', []);
            cam.AddComponent(Engine.Camera.GetType());
            var effect = cam.AddComponent(Game.CameraEffect.GetType());
            var trail = node.AddComponent(Game.AfterImageEffects.GetType());
            trail.interval = 0.5;
            trail.SetRenderer(null);
            Game.ParticleFollower.onlyMove = true;
            [effect.enabled, trail.interval, Game.ParticleFollower.onlyMove].join('|');
            """));
        Assert.Empty(f.errors);
    }
}
