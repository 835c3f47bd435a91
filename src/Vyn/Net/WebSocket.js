// The script side of the network layer: a browser-style WebSocket over the library's sockets.
(function (open, send, close) {
    'use strict';
    // The order matters: close() tests for CLOSING and CLOSED together with one comparison.
    var CONNECTING = 0, OPEN = 1, CLOSING = 2, CLOSED = 3;

    function WebSocket(url, protocols) {
        if (!(this instanceof WebSocket)) throw new TypeError("WebSocket must be called with 'new'");
        this.url = String(url);
        this.protocol = '';
        this.binaryType = 'arraybuffer';
        this.readyState = CONNECTING;
        this.onopen = null;
        this.onmessage = null;
        this.onerror = null;
        this.onclose = null;
        // Takes one name or an array: 'chat' becomes ['chat'], and ['a', 'b'] stays a list of two.
        var list = protocols === undefined ? [] : [].concat(protocols).map(String);
        // Events wait for vyn_net_update, so handlers assigned right after construction miss
        // nothing. Defined this way, _id is read-only and not enumerable.
        Object.defineProperty(this, '_id', { value: open(this, this.url, list) });
    }

    // Puts the constants on both, so WebSocket.OPEN and ws.OPEN work.
    [WebSocket, WebSocket.prototype].forEach(function (o) {
        o.CONNECTING = CONNECTING;
        o.OPEN = OPEN;
        o.CLOSING = CLOSING;
        o.CLOSED = CLOSED;
    });

    WebSocket.prototype.send = function (data) {
        if (this.readyState === CONNECTING) throw new Error('InvalidStateError: the socket is still connecting');
        // Data sent while closing or closed is dropped without an error.
        if (this.readyState !== OPEN) return;
        // Narrows a view to its own bytes: a Uint16Array of 3 elements at offset 4 sends bytes 4
        // to 9, not the whole buffer.
        if (ArrayBuffer.isView(data)) data = new Uint8Array(data.buffer, data.byteOffset, data.byteLength);
        else if (!(data instanceof ArrayBuffer)) data = String(data);
        send(this._id, data);
    };

    WebSocket.prototype.close = function (code, reason) {
        // Checked before the state, so a bad code such as 1001 throws even on a closed socket.
        if (code !== undefined && code !== 1000 && !(code >= 3000 && code <= 4999)) {
            throw new RangeError('InvalidAccessError: the close code must be 1000 or between 3000 and 4999');
        }
        // A repeated close does nothing; the first code and reason stand.
        if (this.readyState >= CLOSING) return;
        this.readyState = CLOSING;
        close(this._id, code === undefined ? 1000 : code, reason === undefined ? '' : String(reason));
    };

    // Called by the library from vyn_net_update; for 'close', data is wasClean.
    function dispatch(ws, type, data, code, reason) {
        var ev = { type: type, target: ws };
        if (type === 'open') {
            ws.readyState = OPEN;
            ws.protocol = data;
        } else if (type === 'message') {
            ev.data = data;
        } else if (type === 'error') {
            ev.message = data;
        } else if (type === 'close') {
            ws.readyState = CLOSED;
            ev.code = code;
            ev.reason = reason;
            ev.wasClean = data;
        }
        // Looked up after readyState has changed, so the handler sees the new state; a value that
        // is not a function is ignored.
        var handler = ws['on' + type];
        if (typeof handler === 'function') handler.call(ws, ev);
    }

    return [WebSocket, dispatch];
})
