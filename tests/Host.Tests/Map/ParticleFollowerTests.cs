/*
 * Checks that ParticleFollower turns its first emitter with the target's heading and switches
 * emission by whether the target moved since the last frame. The constructor builds an emitter
 * with a second one below it, then adds the follower, and each test assigns the target and steps
 * the runner. Host statics are reset before and after each test, since the onlyMove switch is
 * shared by all followers.
 */
using Engine;
using Host.Map;
using Host.Util;

namespace Host.Tests.Map;

public class ParticleFollowerTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly NodeTransform hero = new SceneNode("hero").transform;
    readonly ParticleEmitter main;
    readonly ParticleEmitter dust;
    readonly ParticleFollower follower;

    public ParticleFollowerTests()
    {
        HostStatics.Reset();
        var trail = new SceneNode("trail");
        main = trail.AddComponent<ParticleEmitter>();
        var child = new SceneNode("dust");
        child.transform.SetParent(trail.transform, false);
        // The child is inactive, so the gathering is shown to include emitters on inactive nodes.
        child.SetActive(false);
        dust = child.AddComponent<ParticleEmitter>();
        // Added last, because the emitters are already gathered when the first test reads them
        // without running a frame.
        follower = trail.AddComponent<ParticleFollower>();
        hero.position = new Vector3(1, 0, 0);
    }

    public void Dispose() => HostStatics.Reset();

    [Fact]
    public void It_gathers_every_emitter_below_and_turns_the_first_with_the_heading_on_three_axes()
    {
        Assert.Equal([main, dust], follower.cacheParticleEmission);
        Assert.True(main.rotation3D);
        Assert.False(dust.rotation3D);
        main.startRotation = new Vector3(0.5f, 0, 0.25f);
        follower.target = hero;
        hero.localRotation = Quaternion.Euler(0, 90, 0);
        runner.Step();
        Assert.Equal(0.5f, main.startRotation.x);
        // The heading of 90 degrees arrives in radians as pi / 2; x and z keep the values set
        // before.
        Assert.Equal(MathF.PI / 2, main.startRotation.y, 4);
        Assert.Equal(0.25f, main.startRotation.z);
    }

    [Fact]
    public void Standing_still_for_a_frame_stops_the_emission_and_the_first_move_starts_it_again()
    {
        follower.target = hero;
        runner.Step();
        // The first frame with a target leaves emission on; the second finds the target in the
        // same place and stops it.
        Assert.True(main.emitting);
        runner.Step();
        Assert.False(main.emitting);
        Assert.False(dust.emitting);
        runner.Step();
        Assert.False(main.emitting);
        hero.position = new Vector3(2, 0, 0);
        runner.Step();
        Assert.True(main.emitting);
        Assert.True(dust.emitting);
    }

    [Fact]
    public void With_only_move_off_the_emission_is_left_alone()
    {
        ParticleFollower.onlyMove = false;
        follower.target = hero;
        runner.RunFrames(3);
        Assert.True(main.emitting);
    }

    [Fact]
    public void Without_a_target_or_once_it_is_gone_nothing_changes()
    {
        runner.RunFrames(3);
        Assert.True(main.emitting);
        Assert.Equal(Vector3.zero, main.startRotation);
        follower.target = hero;
        runner.Step();
        // A destroyed target counts as none, not as one standing still, which would have stopped
        // the emission.
        EngineObject.DestroyAtOnce(hero.node);
        runner.RunFrames(3);
        Assert.True(main.emitting);
    }

    [Fact]
    public void A_follower_without_emitters_follows_without_failing()
    {
        using var log = new LogCapture();
        var lone = new SceneNode("lone").AddComponent<ParticleFollower>();
        lone.target = hero;
        runner.RunFrames(3);
        Assert.Empty(lone.cacheParticleEmission);
        Assert.Empty(log.Of(LogType.Exception));
    }
}
