/*
 * Gives scripts a global WebSocket and carries its traffic to and from the host's sockets. The
 * constructor runs the glue script, which installs the class over three host functions (open,
 * send, close) and returns the function that Dispatch later calls with each event. A script object
 * is known here by its slot number and a socket by its id. The slot is pinned when a socket opens,
 * and unpinned at its close event or when the layer is destroyed.
 */
using System.Text;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Vyn.Runtime.V8;

/// <summary>The network layer's script glue on V8. Binary data crosses as text of one character per byte.</summary>
internal sealed class V8NetLayer : NetLayer
{
    /// <summary>
    /// The open function answers with a socket id, or with a string whose first letter picks the
    /// error: "S" throws a SyntaxError, anything else an Error, with the rest as message. The text
    /// function converts 8192 bytes at a time because apply passes each byte as an argument, and
    /// engines limit how many a call may take.
    /// </summary>
    const string Glue = """
        (function (factory, open, send, close, slotOf) {
            'use strict';
            function bytes(s) { const b = new Uint8Array(s.length); for (let i = 0; i < s.length; i++) b[i] = s.charCodeAt(i); return b.buffer; }
            function text(u) { let s = ''; for (let i = 0; i < u.length; i += 8192) s += String.fromCharCode.apply(null, u.subarray(i, i + 8192)); return s; }
            const made = factory(
                function (ws, url, list) {
                    const r = open(slotOf(ws), url, list.join('\n'));
                    if (typeof r === 'string') throw r.charAt(0) === 'S' ? new SyntaxError(r.slice(1)) : new Error(r.slice(1));
                    return r;
                },
                function (id, data) { if (typeof data === 'string') send(id, data, false); else send(id, text(new Uint8Array(data.buffer || data, data.byteOffset || 0, data.byteLength)), true); },
                close);
            Object.defineProperty(globalThis, 'WebSocket', { value: made[0], writable: true, enumerable: false, configurable: true });
            return function (ws, type, data, binary, code, reason) { made[1](ws, type, binary ? bytes(data) : data, code, reason); };
        })
        """;

    readonly V8Env env;
    readonly ScriptObject dispatch;
    readonly ScriptObject objectOf;
    /// <summary>
    /// Socket id to the slot of its script object; an entry stands for a pin still to be undone.
    /// </summary>
    readonly Dictionary<int, int> scriptSlots = [];

    public V8NetLayer(V8Env env)
    {
        this.env = env;
        var engine = env.engine;
        var factory = engine.Evaluate(new DocumentInfo("vyn:websocket"), ReadScript());
        var glue = (ScriptObject)engine.Evaluate(new DocumentInfo("vyn:bridge"), Glue + "\n//# sourceURL=vyn:bridge");
        // The arguments must keep the order of the glue's parameters: factory, open, send, close,
        // slotOf. Closing an id with no socket does nothing.
        dispatch = (ScriptObject)glue.InvokeAsFunction(factory,
            new V8FastHostFunction("open", (bool c, in V8FastArgs a, in V8FastResult r) => Open(a, r)),
            new V8FastHostFunction("send", (bool c, in V8FastArgs a, in V8FastResult r) => Send(a)),
            new V8FastHostFunction("close", (bool c, in V8FastArgs a, in V8FastResult r) => Socket((int)a.GetDouble(0))?.Close((int)a.GetDouble(1), a.GetString(2))),
            env.helpers.index);
        objectOf = env.helpers.objectOf;
    }

    /// <summary>
    /// The data argument depends on the kind: bytes as text, the clean flag for a close, otherwise
    /// the text. A close passes its text as the reason instead.
    /// </summary>
    protected override void Dispatch(NetSocket socket, string type, NetEvent e)
    {
        object data = e.kind switch
        {
            NetEventKind.Binary => Latin1(e.bytes!),
            NetEventKind.Close => e.clean,
            _ => e.text ?? "",
        };
        string reason = e.kind == NetEventKind.Close ? e.text ?? "" : "";
        int slot = (int)socket.script;
        if (e.kind == NetEventKind.Close)
        {
            // The entry goes together with the pin, so a later Destroy does not unpin the slot a
            // second time.
            scriptSlots.Remove(socket.id);
            Unpin(slot);
        }
        // Saved and put back below, so a failing handler is logged without replacing the error
        // jvm_getexception reports.
        var kept = env.lastError;
        env.RunForEvent(() =>
        {
            using var ws = (ScriptObject)objectOf.InvokeAsFunction(slot);
            dispatch.InvokeAsFunction(ws, type, data, e.kind == NetEventKind.Binary, e.code, reason);
        });
        if (env.lastError != 0) env.LogError($"WebSocket {type} handler failed: " + env.ErrorText(env.lastError));
        env.lastError = kept;
    }

    public override void Destroy()
    {
        foreach (int slot in scriptSlots.Values) Unpin(slot);
        scriptSlots.Clear();
        base.Destroy();
    }

    void Open(in V8FastArgs a, in V8FastResult r)
    {
        int slot = (int)a.GetDouble(0);
        string url = a.GetString(1);
        string list = a.GetString(2);
        // Scripts can still hold the WebSocket class after the layer is destroyed. This refusal
        // and the next return before the pin, so they leave nothing to undo.
        if (Destroyed)
        {
            r.Set("Ethe network layer has been shut down");
            return;
        }
        var uri = WebSocketUri(url);
        if (uri == null)
        {
            r.Set("S" + NotAllowed(url));
            return;
        }
        // The socket keeps its script object alive until it closes.
        V8Jvm.jvm_protect(env.handle, env.slots.HandleOf(slot));
        // Splitting an empty string would give one empty protocol name, hence the separate case;
        // "a\nb" gives two.
        int id = Open(slot, uri, list.Length == 0 ? [] : list.Split('\n'));
        scriptSlots[id] = slot;
        r.Set(id);
    }

    void Send(in V8FastArgs a)
    {
        var socket = Socket((int)a.GetDouble(0));
        if (socket == null) return;
        string data = a.GetString(1);
        // The glue made each character from one byte, so the cast loses nothing: character 200
        // becomes byte 200 again.
        if (a.GetBoolean(2)) socket.SendBinary(data.Select(c => (byte)c).ToArray());
        else socket.SendText(data);
    }

    void Unpin(int slot) => V8Jvm.jvm_unprotect(env.handle, env.slots.HandleOf(slot));

    /// <summary>
    /// Maps each byte to the character of the same number, which the glue's bytes function reverses
    /// with charCodeAt. Decoding as UTF-8 would alter bytes above 127.
    /// </summary>
    static string Latin1(byte[] bytes)
    {
        var s = new StringBuilder(bytes.Length);
        foreach (byte b in bytes) s.Append((char)b);
        return s.ToString();
    }
}
