/*
 * Joins script WebSocket objects to the sockets of the network layer. The constructor evaluates a
 * script factory and hands it the host functions open, send and close; the array it returns holds
 * the global WebSocket and the dispatch function. Scripts then reach a socket by its number
 * through those functions, and socket events return through Dispatch, which calls the kept script
 * function.
 */
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Interop;

namespace Vyn.Runtime;

/// <summary>The network layer's script glue on Jint.</summary>
internal sealed class JintNetLayer : NetLayer
{
    readonly VmEnv env;
    readonly JsValue dispatch;

    public JintNetLayer(VmEnv env)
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

    protected override void Dispatch(NetSocket socket, string type, NetEvent e)
    {
        // A close passes its clean flag here and its text as the reason; for other kinds the
        // reason stays empty.
        JsValue data = e.kind switch
        {
            NetEventKind.Binary => env.engine.Intrinsics.ArrayBuffer.Construct(e.bytes!),
            NetEventKind.Close => e.clean ? JsBoolean.True : JsBoolean.False,
            _ => e.text ?? "",
        };
        // Run resets lastError, so the host's own pending error is saved here and restored after
        // logging.
        var kept = env.lastError;
        string reason = e.kind == NetEventKind.Close ? e.text ?? "" : "";
        // At the top level, Run also finishes the promise jobs the handler queued before it
        // returns.
        env.Run((dispatch, args: new JsValue[] { (ObjectInstance)socket.script, type, data, e.code, reason }),
            static (env, s) => env.engine.Call(s.dispatch, JsValue.Undefined, s.args));
        if (env.lastError != null) env.LogError($"WebSocket {type} handler failed: " + ScriptErrors.Text(env.lastError));
        env.lastError = kept;
    }

    JsValue Open(JsValue thisObj, JsValue[] args)
    {
        string url = args[1].ToString();
        if (Destroyed) throw new JavaScriptException(env.engine.Intrinsics.Error, "the network layer has been shut down");
        var uri = WebSocketUri(url) ?? throw new JavaScriptException(env.syntaxError, NotAllowed(url));
        return Open((ObjectInstance)args[0], uri, ((JsArray)args[2]).Select(p => p.ToString()).ToList());
    }

    JsValue Send(JsValue thisObj, JsValue[] args)
    {
        // A number with no socket makes the send a silent no-op.
        var socket = Socket((int)args[0].AsNumber());
        if (socket == null) return JsValue.Undefined;
        var data = args[1];
        // Data that is neither a string nor a Uint8Array must be an ArrayBuffer.
        if (data is JsString) socket.SendText(data.ToString());
        else if (data.IsUint8Array()) socket.SendBinary(data.AsUint8Array());
        else socket.SendBinary(data.AsArrayBuffer()!.ToArray());
        return JsValue.Undefined;
    }

    JsValue Close(JsValue thisObj, JsValue[] args)
    {
        Socket((int)args[0].AsNumber())?.Close((int)args[1].AsNumber(), args[2].ToString());
        return JsValue.Undefined;
    }
}
