/*
 * Drives ParticleEmitter through a headless runner: a test sets up an emitter, advances game time
 * with RunFor, then reads the particle count, the live particles or the current draw list. The
 * Emitter helper supplies a node with a fixed random seed, so runs repeat. Tests of emission and
 * lifetime let the rate produce particles over time, while those of motion and colour set the rate
 * to 0 and call Emit, which gives an exact number of particles of one known age.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    static ParticleEmitter Emitter(float rate = 10, float lifetime = 1)
    {
        var e = new SceneNode("sparks").AddComponent<ParticleEmitter>();
        e.rate = rate;
        e.lifetime = lifetime;
        e.Reseed(7);
        return e;
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(30f, 0.5, 15)]
    [InlineData(7f, 2.0, 14)]
    public void An_emitter_emits_its_rate_per_second_of_game_time(float rate, double seconds, int expected)
    {
        // A lifetime of 100 s outlasts the run, so no particle dies and the count is emission
        // alone: 7 per second over 2 s gives 14.
        var e = Emitter(rate, lifetime: 100);
        runner.RunFor(seconds);
        Assert.Equal(expected, e.particleCount);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_so_the_count_settles_at_rate_times_lifetime()
    {
        var e = Emitter(rate: 20, lifetime: 0.5f);
        runner.RunFor(3);
        // Births and deaths balance at 20 * 0.5 = 10; 9 is accepted for a moment when the oldest
        // has died and its successor is not out yet.
        Assert.InRange(e.particleCount, 9, 10);
        Assert.All(e.liveParticles.ToArray(), p => Assert.True(p.age < 0.5f));
    }

    [Fact]
    public void Emission_off_stops_new_particles_and_lets_the_old_ones_fade_out()
    {
        var e = Emitter(rate: 10, lifetime: 1);
        runner.RunFor(0.5);
        e.emitting = false;
        int before = e.particleCount;
        runner.RunFor(0.3);
        Assert.True(e.particleCount <= before);
        // Emission has now been off for 1.3 s, longer than the 1 s lifetime, so even the youngest
        // particle is gone.
        runner.RunFor(1);
        Assert.Equal(0, e.particleCount);
        e.emitting = true;
        runner.RunFor(0.5);
        // Exactly 10 * 0.5 = 5: the 1.3 s spent switched off leave no backlog, which would have
        // added 13.
        Assert.Equal(5, e.particleCount);
    }

    [Fact]
    public void The_game_clock_drives_them_so_a_paused_game_freezes_them()
    {
        var e = Emitter(rate: 10, lifetime: 100);
        Time.timeScale = 0;
        // At normal speed this second would yield 10 particles.
        runner.RunFor(1);
        Assert.Equal(0, e.particleCount);
    }

    [Fact]
    public void Particles_fly_along_the_forward_axis_at_their_speed_and_take_the_start_rotation()
    {
        var e = Emitter(rate: 0);
        e.spread = 0;
        e.speed = 2;
        e.startRotation = new Vector3(0.1f, 0.2f, 0.3f);
        // A yaw of 90 degrees turns forward from +z to +x, so 2 units per second for 0.5 s end at
        // (1, 0, 0).
        e.transform.rotation = Quaternion.Euler(0, 90, 0);
        e.Emit(1);
        runner.RunFor(0.5);
        var p = e.liveParticles[0];
        Assert.True((p.position - new Vector3(1, 0, 0)).magnitude < 0.05f, p.position.ToString());
        // Without rotation3D only the z part of startRotation is taken.
        Assert.Equal(new Vector3(0, 0, 0.3f), p.rotation);
        e.rotation3D = true;
        e.Emit(1);
        // The first particle is 0.5 s into its 1 s life and keeps index 0, so the new one is at
        // index 1.
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), e.liveParticles[1].rotation);
    }

    [Fact]
    public void The_cap_holds_and_bad_settings_are_refused()
    {
        var e = Emitter(rate: 1000, lifetime: 10);
        e.maxParticles = 50;
        runner.RunFor(1);
        // A rate of 1000 with a 10 s lifetime would reach 1000 particles here, so the count of 50
        // comes from the cap.
        Assert.Equal(50, e.particleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.lifetime = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.rate = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.size = -1);
    }

    [Fact]
    public void Colour_follows_life_and_emitters_sharing_a_material_draw_in_one_batch()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var shared = new Material("Unlit/Additive");
        var emitters = Enumerable.Range(0, 20).Select(i =>
        {
            var e = Emitter(rate: 0);
            e.transform.position = new Vector3(i * 0.1f - 1, 0, 0);
            e.commonMaterial = shared;
            e.colorOverLife = ColorRamp.Between(Color.red, Color.blue);
            e.speed = 0;
            e.Emit(50);
            return e;
        }).ToArray();
        runner.RunFor(0.5);
        var pass = DrawList.current.passes[0];
        var batch = Assert.Single(pass.batches);
        Assert.Equal(20 * 50 * 2, batch.triangleCount);
        var c = DrawList.current.vertices[DrawList.current.indices[batch.indexStart]].color;
        // Half way through a 1 s life the mix of red and blue is even, about 127 of 255 in both
        // channels.
        Assert.InRange(c.r, 120, 135);
        Assert.InRange(c.b, 120, 135);
        // A ramp with one key at 0.5 gives that key's colour for 0.1 too, before the key.
        Assert.Equal(new Color(1, 0, 0), new ColorRamp(new ColorKey(0.5f, Color.red)).Evaluate(0.1f));
    }
}
