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
// @ts-expect-error there is no list before the catalogue is read: the result may be missing
const unchecked: HostArray<string> = Game.ResLoader.GetAllAssetBundleNameList();
const names: HostArray<string> = Game.ResLoader.GetAllAssetBundleNameList() ?? Game.ResLoader.ValidStringList([]);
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

// What the host may not have: a missing result must be checked before use; null may go where the host takes it.
const loaded = Game.ResLoader.LoadAsset("ui/a");
// @ts-expect-error the asset may not be loaded
loaded.Instantiate(null, false);
if (loaded) loaded.autoCollect = false;
Tween.TweenPath.Begin(node, null, 1, [v3], 0, 0, 0);

// Typed component lookups: the type object names the class, so what comes back is that class.
const sound: Engine.SoundPlayer = node.AddComponent(Engine.SoundPlayer.GetType());
sound.volume = 0.5;
const camera: Engine.Camera | undefined = node.GetComponent(Engine.Camera.GetType());
// @ts-expect-error a camera looked up is not a sound player
const wrong: Engine.SoundPlayer = node.AddComponent(Engine.Camera.GetType());
// @ts-expect-error a node is no component
node.AddComponent(Engine.SceneNode.GetType());
// @ts-expect-error a looked-up component may be missing
node.GetComponent(Engine.Camera.GetType()).enabled = false;

// Callbacks and UI events take functions of their own argument types.
const button = node.AddComponent(Engine.UI.Button.GetType());
button.onClick = () => console.log("clicked");
// @ts-expect-error an event takes a listener, not a number
button.onClick = 7;
const timer = new Game.Timer("t", 10, 1, (t: Game.Timer) => t.Stop());
// @ts-expect-error a timer's callback is given the timer, not a number
new Game.Timer("u", 10, 1, (n: number) => console.log(n));

// Components only templates can name are types to read about, nothing a script can make or look up.
const grid: Templates.GridLayout | undefined = undefined as Templates.GridLayout | undefined;
const cell: Engine.Vector2 | undefined = grid?.cellSize;
const corner: "UpperLeft" | "UpperRight" | "LowerLeft" | "LowerRight" | undefined = grid?.startCorner;
const sizer: Templates.ContentSizer["horizontalFit"] = "PreferredSize";
// @ts-expect-error a template-only component has no class scripts can construct
new Templates.GridLayout();
// @ts-expect-error nor a type object to look it up by
node.AddComponent(Templates.ContentSizer.GetType());
