// The V8 machine's script side: the table of objects the host holds by handle, the trampolines through which
// scripts call host functions, and the helpers the host calls. Evaluated once per machine; gives its helpers.
(function (host, shared) {
    'use strict';
    // [0]: what a helper returned, [1]: what a host function returned (0 plain, 1 object slot, 2 error text,
    // 3 error object slot; a helper also 4, a number left in result), [2]: the argument count of a host call into
    // the scripts. Shared with the host, so no crossing is spent on it.
    const flags = new Int32Array(shared, 0, 4);
    // The receiver and object mask of the host function being called, passed beside its arguments: one argument
    // fewer to convert on every call.
    const receiver = new Float64Array(shared, 16, 1);
    const result = new Float64Array(shared, 24, 1);
    // The function and arguments of a host call into the scripts, by kind: 0 a number, 1 an object's slot, 2 the
    // index of a string among the helper's arguments, 3 undefined, 4 null, 5 false, 6 true.
    const kinds = new Int32Array(shared, 32, 16);
    const values = new Float64Array(shared, 96, 16);
    const NULL_THIS = 65536, THIS = 65536, MAX_MASKED = 16;

    const objs = [];    // slot -> WeakRef of its object
    const strong = [];  // slot -> its object, while pinned or for good
    const protoOf = []; // slot -> the prototype of a host-made object whose script class is not its registered one
    const protos = [Object.prototype]; // class id -> prototype of the objects the host makes
    const kept = [];    // objects handed to the host, alive until the call that received them returns

    class Stamp extends function (o) { return o; } {
        #slot;
        constructor(o, slot) { super(o); this.#slot = slot; }
        static of(o) { return #slot in o ? o.#slot : 0; }
    }

    // The library may run this cleanup on a pool thread, under the machine's lock; once the machine is closing
    // it must no longer call into the host, which is going away.
    let closed = false;
    const registry = new FinalizationRegistry(function (slot) {
        if (closed) return;
        objs[slot] = undefined;
        host.died(slot);
    });

    function isObject(v) {
        return (typeof v === 'object' && v !== null) || typeof v === 'function';
    }

    function track(o, slot) {
        const ref = new WeakRef(o);
        objs[slot] = ref;
        registry.register(o, slot, ref);
    }

    // The object's slot, given on its first crossing.
    function index(o) {
        let slot = Stamp.of(o);
        if (slot !== 0) return slot;
        slot = host.alloc(Array.isArray(o) ? 1 : 0);
        new Stamp(o, slot);
        protoOf[slot] = undefined;
        track(o, slot);
        return slot;
    }

    // The object of a slot. A host-made object is made on first use, and made again when the collector took it
    // before the host learnt so: nothing can tell the new one from the old, which nothing reached any more.
    function object(slot) {
        const s = strong[slot];
        if (s !== undefined) return s;
        const ref = objs[slot];
        if (ref !== undefined) {
            const o = ref.deref();
            if (o !== undefined) return o;
        }
        const c = host.revive(slot);
        if (c === 0) return undefined;
        if (c & 1) protoOf[slot] = undefined;
        const o = Object.create(protoOf[slot] || protos[(c >> 1) - 1]);
        new Stamp(o, slot);
        if (ref !== undefined) registry.unregister(ref);
        track(o, slot);
        return o;
    }

    function value(v, isObj) {
        return isObj ? object(v) : v;
    }

    // A helper's result: primitives as they are, objects by their slot, kept alive for the host's call.
    function out(v) {
        if (isObject(v)) {
            kept.push(v);
            flags[0] = 1;
            return index(v);
        }
        flags[0] = 0;
        return typeof v === 'symbol' ? v.toString() : v;
    }

    function passed(i, texts) {
        switch (kinds[i]) {
            case 0: return values[i];
            case 1: return object(values[i]);
            case 2: return texts[values[i]];
            case 3: return undefined;
            case 4: return null;
            case 5: return false;
            default: return true;
        }
    }

    function callable(f) {
        if (typeof f !== 'function') throw new TypeError(text(f) + ' is not a function');
        return f;
    }

    function permanent(o) {
        const slot = index(o);
        strong[slot] = o;
        return slot;
    }

    // ---- host functions ----

    function special(r, w) {
        const kind = flags[1];
        flags[1] = 0;
        if (kind === 1) return object(r);
        if (kind === 2) {
            const e = new Error(r);
            Error.captureStackTrace(e, w);
            throw e;
        }
        throw object(r);
    }

    // Calls host function f; beside the call goes a number that tells the receiver (its slot, null or none) and which
    // of the first arguments are objects given by their slot.
    function hostCall(f, self, n, a0, a1, a2, a3, all, w) {
        let t = self === undefined ? 0 : self === null ? NULL_THIS : (index(isObject(self) ? self : Object(self)) + 1) * THIS;
        const k = kept.length;
        let r;
        if (n <= 4) {
            if (n > 0 && isObject(a0)) { a0 = index(a0); t += 1; }
            if (n > 1 && isObject(a1)) { a1 = index(a1); t += 2; }
            if (n > 2 && isObject(a2)) { a2 = index(a2); t += 4; }
            if (n > 3 && isObject(a3)) { a3 = index(a3); t += 8; }
            receiver[0] = t;
            switch (n) {
                case 0: r = f(); break;
                case 1: r = f(a0); break;
                case 2: r = f(a0, a1); break;
                case 3: r = f(a0, a1, a2); break;
                default: r = f(a0, a1, a2, a3); break;
            }
        } else {
            const list = [];
            for (let i = 0; i < n; i++) {
                let v = all[i];
                // Past the masked ones, objects cross as themselves and the host asks for their slot.
                if (i < MAX_MASKED && isObject(v)) { v = index(v); t += 1 << i; }
                list.push(v);
            }
            receiver[0] = t;
            r = Reflect.apply(f, undefined, list);
        }
        if (kept.length !== k) kept.length = k;
        return flags[1] === 0 ? r : special(r, w);
    }

    function method(f) {
        const w = function (a0, a1, a2, a3) {
            const n = arguments.length;
            return hostCall(f, this, n, a0, a1, a2, a3, n > 4 ? arguments : null, w);
        };
        return w;
    }

    function getter(f) {
        const w = function () { return hostCall(f, this, 0, undefined, undefined, undefined, undefined, null, w); };
        return w;
    }

    function setter(f) {
        const w = function (v) { hostCall(f, this, 1, v, undefined, undefined, undefined, null, w); };
        return w;
    }

    function constructor(name, f) {
        const C = function (a0, a1, a2, a3) {
            if (f === null) throw new TypeError(name + ' is not a constructor');
            const n = arguments.length;
            const o = hostCall(f, undefined, n, a0, a1, a2, a3, n > 4 ? arguments : null, C);
            if (!isObject(o)) throw new TypeError(name + ': the host constructor gave no object');
            const nt = new.target;
            if (nt !== undefined && nt !== C) {
                const p = nt.prototype;
                if (isObject(p)) {
                    Object.setPrototypeOf(o, p);
                    protoOf[Stamp.of(o)] = p;
                }
            }
            return o;
        };
        Object.defineProperty(C, 'name', { value: name });
        return C;
    }

    // ---- registration ----

    function module(path) {
        let at = globalThis;
        if (path === '') return at;
        for (const part of path.split('.')) {
            let next = at[part];
            if (!isObject(next)) {
                if (next !== undefined) throw new Error("'" + part + "' is already a value");
                next = {};
                at[part] = next;
            }
            at = next;
        }
        return at;
    }

    function hidden(o, name, v) {
        Object.defineProperty(o, name, { value: v, writable: true, enumerable: false, configurable: true });
    }

    function accessor(o, name, get, set, enumerable) {
        Object.defineProperty(o, name, { get: get, set: set, enumerable: enumerable, configurable: true });
    }

    // Members are [kind, name, function, setter function]: m method, p property, s static function,
    // S static property; functions are indices into fns (-1 none). Gives the slots of the constructor and of
    // every member's script function, in order.
    function defineClass(path, name, id, base, ctor, members, ...fns) {
        const parent = base === 0 ? null : object(base);
        const proto = Object.create(parent === null ? Object.prototype : parent.prototype);
        const C = constructor(name, ctor < 0 ? null : fns[ctor]);
        Object.defineProperty(C, 'prototype', { value: proto, writable: false, enumerable: false, configurable: false });
        hidden(proto, 'constructor', C);
        // As with script classes, statics of the base are reached through the derived class too.
        if (parent !== null) Object.setPrototypeOf(C, parent);
        const made = [permanent(C)];
        for (const [kind, member, a, b] of JSON.parse(members)) {
            const on = kind === 'm' || kind === 'p' ? proto : C;
            if (kind === 'm' || kind === 's') {
                const fn = method(fns[a]);
                hidden(on, member, fn);
                made.push(permanent(fn));
            } else {
                const get = getter(fns[a]);
                const set = b < 0 ? undefined : setter(fns[b]);
                accessor(on, member, get, set, false);
                made.push(permanent(get), set === undefined ? 0 : permanent(set));
            }
        }
        protos[id] = proto;
        Object.defineProperty(module(path), name, { value: C, writable: true, enumerable: true, configurable: true });
        return made.join(',');
    }

    function defineFunction(path, name, f) {
        const fn = method(f);
        Object.defineProperty(module(path), name, { value: fn, writable: true, enumerable: true, configurable: true });
        return permanent(fn);
    }

    function defineAccessor(path, name, getF, setF) {
        const get = getter(getF);
        const set = setF === null ? undefined : setter(setF);
        accessor(module(path), name, get, set, true);
        return permanent(get) + ',' + (set === undefined ? 0 : permanent(set));
    }

    function defineEnum(path, name, json) {
        const o = {};
        for (const [field, v] of JSON.parse(json)) o[field] = Number(v);
        module(path)[name] = o;
    }

    // ---- errors ----

    const frame = /^\s*at (?:.*? \()?(.*?):(\d+):(\d+)\)?$/;

    // Gives an error the host's reading of it: message, stack, line and column (both from 1), their aliases
    // lineNumber and columnNumber, and sourceURL. Without a place, the first frame of its stack tells it.
    function describe(e, isObj, line, column, url) {
        e = value(e, isObj);
        const made = !isObject(e);
        if (made) e = new Error(String(e));
        if (!made && typeof e.stack === 'string') {
            for (const l of e.stack.split('\n')) {
                const m = frame.exec(l);
                if (m !== null && m[1] !== 'vyn:bridge') {
                    url = m[1];
                    if (line === 0) {
                        line = +m[2];
                        column = +m[3];
                    }
                    break;
                }
            }
        }
        const own = function (n, v) { if (!Object.prototype.hasOwnProperty.call(e, n)) hidden(e, n, v); };
        own('line', line);
        own('column', column);
        own('lineNumber', line);
        own('columnNumber', column);
        own('sourceURL', url);
        if (typeof e.stack !== 'string') hidden(e, 'stack', '');
        return out(e);
    }

    function guard(f) {
        try {
            return f();
        } catch (e) {
            const r = describe(e, false, 0, 0, '');
            flags[0] = 2;
            return r;
        }
    }

    function text(v) {
        try { return String(v); } catch (e) { return '<' + (isObject(e) ? e.message : e) + '>'; }
    }

    // ---- console ----

    function line(args) {
        let s = '';
        for (let i = 0; i < args.length; i++) {
            if (i > 0) s += ' ';
            s += typeof args[i] === 'string' ? args[i] : text(args[i]);
        }
        return s;
    }

    const console = {};
    for (const name of ['log', 'info', 'debug', 'warn']) hidden(console, name, function () { host.log(line(arguments)); });
    hidden(console, 'error', function () { host.logError(line(arguments)); });
    globalThis.console = console;

    // ---- helpers for the host ----

    return {
        hand: function (o) { return out(o); },
        cut: function () { kept.length = 0; },
        // The arguments wait in the shared memory, each read before the function runs: a call it makes reuses it.
        call: function (...texts) {
            const n = flags[2];
            const f = callable(passed(0, texts));
            let r;
            switch (n) {
                case 0: r = f(); break;
                case 1: r = f(passed(1, texts)); break;
                case 2: r = f(passed(1, texts), passed(2, texts)); break;
                case 3: r = f(passed(1, texts), passed(2, texts), passed(3, texts)); break;
                default: {
                    const list = [];
                    for (let i = 1; i <= n; i++) list.push(passed(i, texts));
                    r = Reflect.apply(f, undefined, list);
                }
            }
            if (typeof r !== 'number') return out(r);
            result[0] = r;
            flags[0] = 4;
        },
        callWide: function (letters, f, ...args) {
            f = callable(value(f, letters.charCodeAt(0) === 111));
            for (let i = 0; i < args.length; i++) if (letters.charCodeAt(i + 1) === 111) args[i] = object(args[i]);
            return out(Reflect.apply(f, undefined, args));
        },
        getProp: function (isObj, v, name) { return guard(function () { return out(value(v, isObj)[name]); }); },
        getItem: function (a, i) { return guard(function () { return out(object(a)[i]); }); },
        setItem: function (a, i, isObj, v) { return guard(function () { object(a)[i] = value(v, isObj); return out(undefined); }); },
        setLength: function (a, n) { return guard(function () { object(a).length = n; return out(undefined); }); },
        arrayLength: function (a) { const o = object(a); return Array.isArray(o) ? o.length : 0; },
        makeArray: function () { return out([]); },
        makeObject: function () { return out({}); },
        toObject: function (v) { return out(Object(v)); },
        toText: function (isObj, v) { return guard(function () { return out(String(value(v, isObj))); }); },
        toNumber: function (isObj, v) { return guard(function () { return out(Number(value(v, isObj))); }); },
        instanceOf: function (v, c) {
            return guard(function () {
                const o = object(v), f = object(c);
                if (!isObject(o) || typeof f !== 'function') return out(false);
                const p = f.prototype;
                if (!isObject(p)) return out(false);
                for (let q = Object.getPrototypeOf(o); q !== null; q = Object.getPrototypeOf(q)) if (q === p) return out(true);
                return out(false);
            });
        },
        setGlobal: function (name, isObj, v) { return guard(function () { globalThis[name] = value(v, isObj); return out(undefined); }); },
        parseJson: function (s) {
            try { return out(JSON.parse(s)); } catch (e) { flags[0] = 2; return String(e.message); }
        },
        pin: function (slot) { strong[slot] = object(slot); },
        unpin: function (slot) { strong[slot] = undefined; },
        backtrace: function () {
            const lines = new Error().stack.split('\n').slice(1);
            return lines.filter(function (l) { return l.indexOf('vyn:bridge') < 0; }).join('\n');
        },
        describe: describe,
        defineClass: defineClass,
        defineFunction: defineFunction,
        defineAccessor: defineAccessor,
        defineEnum: defineEnum,
        module: function (path) { module(path); },
        object: object,
        close: function () { closed = true; },
        index: index,
    };
})
