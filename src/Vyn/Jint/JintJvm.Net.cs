namespace Vyn.Runtime;

// The network layer, and the main loop's step.
internal static partial class JintJvm
{
    /// <summary>Gives the scripts of this environment the global <c>WebSocket</c> (see README.md).</summary>
    public static void vyn_net_init(nint env)
    {
        var e = VmEnv.From(env);
        e.net ??= new JintNetLayer(e);
    }

    /// <summary>The main loop's step, for every Jint environment: tells the dtors of collected class objects, then,
    /// unless paused, delivers the network events that have arrived.</summary>
    public static void vyn_net_update()
    {
        Slots.ReleaseCollected();
        VmEnv.ForEach(static e => e.net?.Deliver());
    }

    /// <summary>Closes every socket of the environment and drops its undelivered events.</summary>
    public static void vyn_net_destroy(nint env)
    {
        var e = VmEnv.From(env);
        e.net?.Destroy();
        e.net = null;
    }
}
