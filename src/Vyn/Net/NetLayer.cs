using System.Collections.Concurrent;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Interop;

namespace Vyn.Runtime;

/// <summary>The network layer of one environment: the scripts' global <c>WebSocket</c>, whose events wait in a
/// queue until the main thread delivers them from <c>vyn_net_update</c>.</summary>
internal sealed class NetLayer
{
    static bool s_paused;

    readonly VmEnv env;
    readonly ConcurrentQueue<NetEvent> events = new();
    readonly Dictionary<int, NetSocket> sockets = [];
    readonly JsValue dispatch;
    int lastId;
    volatile bool destroyed;

    public NetLayer(VmEnv env)
    {
        this.env = env;
        var engine = env.engine;
        var factory = engine.Evaluate(ReadScript(), "vyn:websocket");
        var made = (JsArray)engine.Call(factory, JsValue.Undefined,
        [
            new ClrFunction(engine, "open", Open),
            new ClrFunction(engine, "send", Send),
            new ClrFunction(engine, "close", Close),
        ]);
        dispatch = made[1];
        engine.Global.FastSetDataProperty("WebSocket", made[0]);
    }

    public static void Pause(bool paused) => s_paused = paused;

    /// <summary>Events that arrived and wait for delivery.</summary>
    internal int queued => events.Count;

    public void Post(NetEvent e)
    {
        if (!destroyed) events.Enqueue(e);
    }

    /// <summary>Delivers the events that arrived before this call; a handler's error is logged, not kept.</summary>
    public void Deliver()
    {
        for (int n = events.Count; n > 0 && !s_paused && !destroyed && events.TryDequeue(out var e); n--)
        {
            if (!sockets.TryGetValue(e.socket, out var socket)) continue;
            if (e.kind == NetEventKind.Open)
            {
                if (socket.abortedBeforeOpen) continue;
                socket.openDelivered = true;
            }
            if (e.kind == NetEventKind.Close)
            {
                sockets.Remove(e.socket);
                socket.Dispose();
            }
            JsValue data = e.kind switch
            {
                NetEventKind.Binary => env.engine.Intrinsics.ArrayBuffer.Construct(e.bytes!),
                NetEventKind.Close => e.clean ? JsBoolean.True : JsBoolean.False,
                _ => e.text ?? "",
            };
            string type = e.kind switch
            {
                NetEventKind.Open => "open",
                NetEventKind.Error => "error",
                NetEventKind.Close => "close",
                _ => "message",
            };
            var kept = env.lastError;
            string reason = e.kind == NetEventKind.Close ? e.text ?? "" : "";
            env.Run((dispatch, args: new JsValue[] { socket.script, type, data, e.code, reason }),
                static (env, s) => env.engine.Call(s.dispatch, JsValue.Undefined, s.args));
            if (env.lastError != null) env.LogError($"WebSocket {type} handler failed: " + ScriptErrors.Text(env.lastError));
            env.lastError = kept;
        }
    }

    public void Destroy()
    {
        destroyed = true;
        foreach (var s in sockets.Values)
        {
            s.Abort();
            s.Dispose();
        }
        sockets.Clear();
        events.Clear();
    }

    JsValue Open(JsValue thisObj, JsValue[] args)
    {
        var script = (ObjectInstance)args[0];
        string url = args[1].ToString();
        if (destroyed) throw new JavaScriptException(env.engine.Intrinsics.Error, "the network layer has been shut down");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
            throw new JavaScriptException(env.syntaxError, $"'{url}' is not a ws:// or wss:// URL");
        var protocols = ((JsArray)args[2]).Select(p => p.ToString()).ToList();
        int id = ++lastId;
        sockets[id] = new NetSocket(this, id, script, uri, protocols);
        return id;
    }

    JsValue Send(JsValue thisObj, JsValue[] args)
    {
        if (!sockets.TryGetValue((int)args[0].AsNumber(), out var socket)) return JsValue.Undefined;
        var data = args[1];
        if (data is JsString) socket.SendText(data.ToString());
        else if (data.IsUint8Array()) socket.SendBinary(data.AsUint8Array());
        else socket.SendBinary(data.AsArrayBuffer()!.ToArray());
        return JsValue.Undefined;
    }

    JsValue Close(JsValue thisObj, JsValue[] args)
    {
        if (sockets.TryGetValue((int)args[0].AsNumber(), out var socket)) socket.Close((int)args[1].AsNumber(), args[2].ToString());
        return JsValue.Undefined;
    }

    static string ReadScript()
    {
        using var stream = typeof(NetLayer).Assembly.GetManifestResourceStream("Vyn.Runtime.WebSocket.js")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
