// Touches every name the script host gives besides the registered classes; it must compile in strict mode
// against the generated declarations alone. Each "@ts-expect-error" line must fail to compile.

// Built-in functions.
const mod: ScriptModule = __csRequire("game/main");
const exported: any = mod.exports;
__bugReport("report");
const bound: boolean = __is_cs_object(new Engine.SceneNode("n", []));
const nothing: undefined = __format();
const formatted: string = __format("{0}-{1}", 1, true);
const text: string | undefined = __read_alltext("a.txt");
// @ts-expect-error a missing file gives undefined, not a string
const sure: string = __read_alltext("a.txt");
__write_alltext("a.txt", "x");
const workspace: string = __workSpace();
const asset = new Engine.TextAsset([1, 2, 3]);
const raw: string = __bytes2lstr(asset.bytes);
const maybeRaw: string | undefined = __bytes2lstr(42);
__reg_global("answer", 42);
const parsed: any = __parse_bjson(asset.bytes);

// The "Duktape" module.
Duktape.gc();
Duktape.immgc();
Duktape.fin(asset);
const stack: string = Duktape.backtrace();
const flags: [boolean, number, boolean] = [Duktape.isJsc, Duktape.version, Duktape.hasBJson];

// The module loaders.
const ui: any = require("./ui");
module.exports = { ui };
exports.value = 1;
define("pack", ["require", "exports", "dep"], (req: (id: string) => any, ex: any, dep: any) => { ex.dep = dep; req("other"); });
define.used = false;
const pack: any = define.require("pack");

// Script-side vectors: made by scripts, given by the host, taken by the host.
const v2 = new Engine.Vector2(1, 2);
const v3: Engine.Vector3 = Engine.Vector3.op_new(1, 2, 3);
Engine.Vector3.op_set(v3, v2.x, v2.y, 0);
Engine.Vector2.op_set(v2, v3.x, v3.z);
const described: string = v3.toString() + Engine.Vector2.op_new(0, 0).toString();
const node = new Engine.SceneNode("hero", []);
node.transform.position = v3;
node.transform.localPosition = { x: 1, y: 2, z: 3 };
const where: Engine.Vector3 = node.transform.position;
const length: number = Math.hypot(where.x, where.y, where.z);

// Host arrays: a script array or a host array may be handed over; the host hands out host arrays.
const request: Game.AssetRequest = Game.ResLoader.CreateAssetsRequest(Game.AssetPriority.High1, ["ui/a", "ui/b"]);
const names: HostArray<string> = Game.ResLoader.GetAllAssetBundleNameList();
const again = Game.ResLoader.ValidStringList(names);
const count: number = Game.ArrayHelper.GetArrayLength(again);
// @ts-expect-error a host array is not a script array
const first: string = names[0];

// The console and the network layer.
console.log("a", 1, true);
console.info("i");
console.debug("d");
console.warn("w");
console.error("e");
const ws = new WebSocket("ws://127.0.0.1:9000/game", ["proto"]);
ws.onopen = (e) => { const target: WebSocket = e.target; target.send("hello"); };
ws.onmessage = (e) => { const data: string | ArrayBuffer = e.data; };
ws.onerror = (e) => console.error(e.message);
ws.onclose = (e) => console.log(e.code, e.reason, e.wasClean);
ws.send(new Uint8Array([1, 2]));
if (ws.readyState === WebSocket.OPEN) ws.close(1000, "bye");
