// What the script host gives every script besides the registered classes: the built-in functions, the module
// loaders, the script-side vectors, the console and the network layer's WebSocket.

declare namespace Engine {
    /** The type object of a registered class, as its static GetType() gives it: an Engine.Type that also names the
     * class, so that a lookup by type gives that class (node.AddComponent(Engine.Camera.GetType()) is an Engine.Camera). */
    type TypeOf<T> = Engine.Type & { readonly __instanceOf?: T };
}

/** A host array or list as scripts get it: an opaque host object. Read it with Game.ArrayHelper and hand it back
 * wherever the host takes an array or list; a script array of the same items is taken there too. */
declare class HostArray<T> {
    protected constructor();
    private readonly __item: T;
}

/** The module function of a script file (its text wrapped as function(module, exports)). */
declare function __csRequire(path: string): ScriptModule;
/** Hands a text to the bug report service. */
declare function __bugReport(text: string): void;
/** Whether the value is a script object bound to a host object. */
declare function __is_cs_object(value: unknown): boolean;
/** Composite formatting: {0} is the first value, {0,5} pads, {0:F2} formats a number, {{ and }} are braces. */
declare function __format(): undefined;
declare function __format(format: string, ...values: unknown[]): string;
/** The whole file as text, or undefined when it does not exist. A relative path is looked up in the data folder, then
 * in the shipped folder; an absolute one must lie inside either. Other paths, links and non-files are script errors. */
declare function __read_alltext(path: string): string | undefined;
/** Writes the text to the file, creating or replacing it; relative to the data folder, and only inside it. */
declare function __write_alltext(path: string, text: string): void;
/** The folder prefix of every script path ("tsbytes/"). */
declare function __workSpace(): string;
/** A script string of all the bytes of a host byte array; undefined for anything else. */
declare function __bytes2lstr(bytes: HostArray<number>): string;
declare function __bytes2lstr(value: unknown): string | undefined;
/** Sets a global property. */
declare function __reg_global(name: string, value: unknown): void;
/** The script value encoded in a host byte array. */
declare function __parse_bjson(bytes: HostArray<number>): any;

declare namespace Duktape {
    /** Asks for a collection. */
    function gc(): void;
    /** Collects at once. */
    function immgc(): void;
    /** Does nothing. */
    function fin(...args: unknown[]): void;
    /** The script stack at the point of the call. */
    function backtrace(): string;
    const isJsc: boolean;
    const version: number;
    const hasBJson: boolean;
}

/** A script file loaded by require: a function whose exports property is what require returns. */
interface ScriptModule extends Function {
    exports: any;
}

/** Loads a script file as a module (a path starting with "." is relative to the requiring file) and returns its
 * exports; a file is loaded once, whatever the case of its path. */
declare function require(path: string): any;
/** Inside a module file: the module itself; assigning module.exports replaces what require returns. */
declare var module: ScriptModule;
/** Inside a module file: the module's exports. */
declare var exports: any;

/** Records the named module of a single-file bundle; its factory runs on the first define.require of the name. */
declare function define(id: string, deps: string[], factory: (require: (id: string) => any, exports: any, ...deps: any[]) => void): void;
declare namespace define {
    /** Set when a define ran; the host then starts the root module through define.require. */
    let used: boolean;
    function require(id: string): any;
}

declare namespace Engine {
    /** A 2D vector. Host vectors arrive as new instances; anything with numeric x and y may be passed. */
    class Vector2 {
        constructor(x?: number, y?: number);
        x: number;
        y: number;
        static op_new(x: number, y: number): Engine.Vector2;
        static op_set(v: Engine.Vector2, x: number, y: number): void;
        toString(): string;
    }
    /** A 3D vector. Host vectors arrive as new instances; anything with numeric x, y and z may be passed. */
    class Vector3 {
        constructor(x?: number, y?: number, z?: number);
        x: number;
        y: number;
        z: number;
        static op_new(x: number, y: number, z: number): Engine.Vector3;
        static op_set(v: Engine.Vector3, x: number, y: number, z: number): void;
        toString(): string;
    }
}

/** Lines to the host's log; error lines are logged as errors. */
declare var console: {
    log(...values: unknown[]): void;
    info(...values: unknown[]): void;
    debug(...values: unknown[]): void;
    warn(...values: unknown[]): void;
    error(...values: unknown[]): void;
};

interface WebSocketEvent {
    readonly type: "open" | "message" | "error" | "close";
    readonly target: WebSocket;
}
interface WebSocketMessageEvent extends WebSocketEvent {
    /** A string, or an ArrayBuffer for binary messages. */
    readonly data: string | ArrayBuffer;
}
interface WebSocketErrorEvent extends WebSocketEvent {
    readonly message: string;
}
interface WebSocketCloseEvent extends WebSocketEvent {
    readonly code: number;
    readonly reason: string;
    readonly wasClean: boolean;
}

/** A client socket to a ws:// or wss:// server; its events arrive on the main loop. */
declare class WebSocket {
    constructor(url: string, protocols?: string | string[]);
    static readonly CONNECTING: 0;
    static readonly OPEN: 1;
    static readonly CLOSING: 2;
    static readonly CLOSED: 3;
    readonly CONNECTING: 0;
    readonly OPEN: 1;
    readonly CLOSING: 2;
    readonly CLOSED: 3;
    readonly url: string;
    /** The server's choice among the protocols asked for. */
    readonly protocol: string;
    readonly binaryType: "arraybuffer";
    readonly readyState: 0 | 1 | 2 | 3;
    onopen: ((this: WebSocket, e: WebSocketEvent) => void) | null;
    onmessage: ((this: WebSocket, e: WebSocketMessageEvent) => void) | null;
    onerror: ((this: WebSocket, e: WebSocketErrorEvent) => void) | null;
    onclose: ((this: WebSocket, e: WebSocketCloseEvent) => void) | null;
    /** A string, or an ArrayBuffer or any typed array or DataView for a binary message. */
    send(data: string | ArrayBuffer | ArrayBufferView): void;
    /** The code is 1000 or between 3000 and 4999. */
    close(code?: number, reason?: string): void;
}
