/*
 * Checks a camera component that redraws the finished picture through a material. Its work is
 * visible in the frame's draw list, where an active effect adds a second camera pass after the
 * plain one. Each test puts the effect on the shared camera node, enables it and steps the runner,
 * since passes and hook calls change only when a frame is drawn.
 */
using Engine;
using Engine.Rendering;
using Host.Fx;

namespace Host.Tests.Fx;

public class CameraEffectTests
{
    readonly HeadlessRunner runner = new(320, 240);
    readonly Camera cam = new SceneNode("camera").AddComponent<Camera>();
    readonly Material flash = new("Pass/Greyscale") { name = "flash" };

    /// <summary>The passes the camera drew through in the last frame: 1 plain, 2 with a full-screen material.</summary>
    static int CameraPasses() => DrawList.current.passes.Count(p => p.camera != null);

    /// <summary>
    /// The effect draws after the scene, so its material is on the last batch of the last camera
    /// pass.
    /// </summary>
    static Material? LastMaterial() => DrawList.current.passes.Last(p => p.camera != null).batches.LastOrDefault().material;

    [Fact]
    public void It_is_off_when_created_and_draws_the_picture_through_its_material_once_switched_on()
    {
        var effect = cam.node.AddComponent<CameraEffect>();
        effect.material = flash;
        int hooked = 0;
        effect.onRenderer = () => hooked++;
        // The component starts disabled, so setting a material and a hook has no result until
        // enabled is set.
        Assert.False(effect.enabled);
        runner.Step();
        Assert.Equal(1, CameraPasses());
        Assert.Equal(0, hooked);

        effect.enabled = true;
        runner.Step();
        Assert.Equal(2, CameraPasses());
        Assert.Same(flash, LastMaterial());
        Assert.Equal(1, hooked);
        runner.Step();
        Assert.Equal(2, hooked);

        effect.enabled = false;
        runner.Step();
        Assert.Equal(1, CameraPasses());
        Assert.Equal(2, hooked);
    }

    [Fact]
    public void The_hook_sees_its_frame_and_may_change_the_material_for_it()
    {
        var effect = cam.node.AddComponent<CameraEffect>();
        effect.material = flash;
        effect.enabled = true;
        // The value depends on the frame number, so it matches below only if the hook ran within
        // that very frame.
        effect.onRenderer = () => flash.SetFloat("_Amount", Time.frameCount * 0.1f);
        runner.Step();
        Assert.Equal(Time.frameCount * 0.1f, flash.GetFloat("_Amount"));
    }

    [Fact]
    public void Without_a_material_the_picture_goes_through_and_the_hook_is_not_called()
    {
        var effect = cam.node.AddComponent<CameraEffect>();
        int hooked = 0;
        effect.onRenderer = () => hooked++;
        effect.enabled = true;
        runner.Step();
        Assert.Equal(1, CameraPasses());
        Assert.Equal(0, hooked);
        // The material is looked at anew each frame: setting it later starts both the pass and the
        // hook without enabling again.
        effect.material = flash;
        runner.Step();
        Assert.Equal(2, CameraPasses());
        Assert.Equal(1, hooked);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_still_draws_the_pass()
    {
        using var log = new LogCapture();
        var effect = cam.node.AddComponent<CameraEffect>();
        effect.material = flash;
        // The exception is caught and logged, and does not cost the frame its second pass.
        effect.onRenderer = () => throw new InvalidOperationException("hook broke");
        effect.enabled = true;
        runner.Step();
        Assert.Equal(2, CameraPasses());
        Assert.Contains(log.Of(LogType.Exception), m => m.Contains("hook broke"));
    }

    [Fact]
    public void Destroying_it_takes_its_pass_away()
    {
        var effect = cam.node.AddComponent<CameraEffect>();
        effect.material = flash;
        effect.enabled = true;
        runner.Step();
        EngineObject.Destroy(effect);
        runner.Step();
        // Destroy is deferred, so frames are run before checking that the FullScreenPass on the
        // same node has gone too.
        runner.Step();
        Assert.Equal(1, CameraPasses());
        Assert.Empty(cam.node.GetComponents<FullScreenPass>());
    }
}
