/*
 * Drives StateAnimator through a HeadlessRunner, whose simulated time advances the clips, and
 * reads back poses, sprites and state names. Slide makes a clip that moves a node along x, and
 * Animator puts a list of states into one layer of a new component. A test usually runs some time,
 * checks the pose, then switches state or runs on. Ranges are used where the result depends on
 * where a frame falls, close equality where the pose is settled.
 */
using Engine.UI;

namespace Engine.Tests.Animation;

public class StateAnimatorTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    /// <summary>
    /// The position runs from zero at time 0 to toX at the end of the clip, so x tells how far the
    /// clip has played.
    /// </summary>
    static MotionClip Slide(float length, bool loop, float toX) => new()
    {
        name = "slide",
        length = length,
        loop = loop,
        tracks = { new MotionTrack("", MotionKind.Position, new VectorKey(0, Vector3.zero), new VectorKey(length, new Vector3(toX, 0, 0))) },
    };

    /// <summary>
    /// The states go into layer 0 in the order given, and the first one is what plays when nothing
    /// else is asked for. A null next means that no state follows.
    /// </summary>
    static StateAnimator Animator(SceneNode node, params (string name, MotionClip clip, string? next)[] states)
    {
        var a = node.AddComponent<StateAnimator>();
        var layer = a.AddLayer("base");
        foreach (var (n, c, next) in states) layer.AddState(n, c).next = next;
        return a;
    }

    [Fact]
    public void The_first_state_plays_and_a_clip_that_ends_hands_over_to_its_next_state()
    {
        var node = new SceneNode("hero");
        var a = Animator(node, ("attack", Slide(0.5f, false, 1), "idle"), ("idle", Slide(1, true, 0), null));
        // No state has been entered until the runner has advanced at least one frame.
        Assert.Null(a.GetStateName(0));
        // Half of the 0.5 second clip, so x is near 0.5. Another 0.3 seconds passes its end and
        // leads to idle.
        runner.RunFor(0.25);
        Assert.Equal("attack", a.GetStateName(0));
        Assert.InRange(node.transform.localPosition.x, 0.45f, 0.55f);
        runner.RunFor(0.3);
        Assert.Equal("idle", a.GetStateName(0));
        Assert.True(a.IsInState(0, "idle"));
        // The idle clip loops and has no next state, so it is still playing after several rounds.
        runner.RunFor(5);
        Assert.Equal("idle", a.GetStateName(0));
    }

    [Fact]
    public void A_looping_clip_starts_again_and_one_that_does_not_holds_its_end()
    {
        var node = new SceneNode("hero");
        var a = Animator(node, ("walk", Slide(1, true, 2), null), ("stop", Slide(1, false, 2), null));
        // 1.5 seconds is half way through the second round of a 1 second clip: x is near 1 of 2.
        // Without looping it would stand at 2.
        runner.RunFor(1.5);
        Assert.InRange(node.transform.localPosition.x, 0.9f, 1.1f);
        a.Play("stop");
        // No frame has run since Play, so the call itself must apply the start pose of the new
        // clip.
        Assert.Equal(0f, node.transform.localPosition.x, 3);
        runner.RunFor(3);
        Assert.Equal(2f, node.transform.localPosition.x, 3);
        Assert.Equal("stop", a.GetStateName(0));
    }

    [Fact]
    public void A_crossfade_blends_from_the_old_pose_into_the_new_one()
    {
        var node = new SceneNode("hero");
        // A track with a single key holds that value for the whole clip, so x can change only
        // through the blend.
        var still = new MotionClip { length = 1, loop = true, tracks = { new MotionTrack("", MotionKind.Position, new VectorKey(0, new Vector3(10, 0, 0))) } };
        var other = new MotionClip { length = 1, loop = true, tracks = { new MotionTrack("", MotionKind.Position, new VectorKey(0, new Vector3(20, 0, 0))) } };
        var a = Animator(node, ("a", still, null), ("b", other, null));
        // One frame is needed so that state a is playing and there is a pose to blend from.
        runner.Step();
        a.CrossFade("b", 1f);
        // The new state's name is reported from the start of the blend, not from its end.
        Assert.Equal("b", a.GetStateName(0));
        // Half of the 1 second blend between 10 and 20 gives about 15. The next 0.6 seconds carry
        // it past the end, where only the new pose counts.
        runner.RunFor(0.5);
        Assert.InRange(node.transform.localPosition.x, 14.5f, 15.5f);
        runner.RunFor(0.6);
        Assert.Equal(20f, node.transform.localPosition.x, 3);
    }

    [Fact]
    public void Tracks_reach_child_nodes_by_path_and_rotations_and_sprite_frames_change()
    {
        var node = new SceneNode("hero");
        var arm = new SceneNode("arm").transform;
        arm.SetParent(node.transform, false);
        var face = new SceneNode("face", typeof(UIRectangle));
        face.transform.SetParent(node.transform, false);
        var image = face.AddComponent<Image>();
        var sheet = new Texture2D(4, 2);
        var f0 = Sprite.Create(sheet, new Rect(0, 0, 2, 2), Vector2.zero);
        var f1 = Sprite.Create(sheet, new Rect(2, 0, 2, 2), Vector2.zero);
        // A quarter of the way, the rotation is 0.25 * 90 = 22.5 degrees. Sprite keys do not
        // blend: f0 holds until 0.5, then f1. The last track names a node that does not exist and
        // must not disturb the others.
        var clip = new MotionClip
        {
            length = 1,
            loop = true,
            tracks =
            {
                new MotionTrack("arm", MotionKind.Rotation, new VectorKey(0, Vector3.zero), new VectorKey(1, new Vector3(0, 0, 90))),
                new MotionTrack("face", new SpriteKey(0, f0), new SpriteKey(0.5f, f1)),
                new MotionTrack("missing", MotionKind.Scale, new VectorKey(0, Vector3.one)),
            },
        };
        var a = Animator(node, ("wave", clip, null));
        runner.RunFor(0.25);
        Assert.Same(f0, image.sprite);
        Assert.InRange(arm.localEulerAngles.z, 21f, 25f);
        runner.RunFor(0.5);
        Assert.Same(f1, image.sprite);

        // A mesh renderer shows a frame as its material's texture rectangle.
        var quad = new SceneNode("quad");
        quad.transform.SetParent(node.transform, false);
        var r = quad.AddComponent<MeshRenderer>();
        // The clip is already in use, so Play has to start the state again for the added track to
        // take effect.
        clip.tracks.Add(new MotionTrack("quad", new SpriteKey(0, f1)));
        a.Play("wave");
        Assert.Same(sheet, r.commonMaterial!.mainTexture);
        // f1 is the right half of the 4x2 sheet: x 2 of 4 gives offset 0.5, width 2 of 4 gives
        // scale 0.5, and the full height gives 1.
        Assert.Equal(new Vector2(0.5f, 0), r.commonMaterial.mainTextureOffset);
        Assert.Equal(new Vector2(0.5f, 1), r.commonMaterial.mainTextureScale);
    }

    [Fact]
    public void Unknown_states_and_layers_are_errors_that_name_them()
    {
        var a = Animator(new SceneNode("hero"), ("idle", Slide(1, true, 0), null));
        Assert.Contains("'run'", Assert.Throws<ArgumentException>(() => a.Play("run")).Message);
        // The animator has one layer, so index 3 is out of range even though the state name is
        // known.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Play("idle", 3));
    }
}
