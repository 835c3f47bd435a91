using Vyn.Runtime.V8;

namespace Vyn.Runtime;

// The network layer, and the main loop's step.
public static partial class Jvm
{
    /// <summary>Gives the scripts of this environment the global <c>WebSocket</c> (see README.md).</summary>
    public static void vyn_net_init(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.vyn_net_init(env);
        else JintJvm.vyn_net_init(env);
    }

    /// <summary>The main loop's step, for every environment: tells the dtors of collected class objects, then,
    /// unless paused, delivers the network events that have arrived. At the top level it also releases the values
    /// left from the host's earlier calls.</summary>
    public static void vyn_net_update()
    {
        JintJvm.vyn_net_update();
        V8Jvm.vyn_net_update();
        if (Running.AtTopLevel) ValueStack.Cut(0);
    }

    /// <summary>Holds network events back until <see cref="vyn_net_resume"/>; sockets stay open.</summary>
    public static void vyn_net_pause() => NetLayer.Pause(true);

    public static void vyn_net_resume() => NetLayer.Pause(false);

    /// <summary>Closes every socket of the environment and drops its undelivered events.</summary>
    public static void vyn_net_destroy(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.vyn_net_destroy(env);
        else JintJvm.vyn_net_destroy(env);
    }
}
