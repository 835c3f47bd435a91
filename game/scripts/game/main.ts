// The demo: a hero on a streamed map with NPCs on patrol, taps and a joystick to walk, two maps joined by teleport
// rings, ground that hides or protects, a chat of rich text, a skill with effects, a QR code of the hero's id.
import * as assets from "./assets";
import { CameraRig } from "./camera";
import { Pixel, toPixel } from "./coords";
import { Hero, Speed } from "./hero";
import { Hud, Template as HudTemplate } from "./hud";
import { KeptChat, SymbolTable } from "./chat";
import { MapInfo } from "./info";
import { Npc, Npcs, Kinds, prefab } from "./npcs";
import { Skill, Prefabs as SkillPrefabs } from "./skill";
import { Sounds, paths as soundPaths } from "./sounds";
import { World } from "./world";
import { LoadingScreen } from "./loading";
import { Keyboard } from "./keys";

const FirstMap = 1;
/** How many NPCs walk each map; 0 (unset) walks one per patrol of the map. */
export const NpcCountKey = "demo.npcs";
const HeroIdKey = "demo.heroId";
// Half the hero's walk cycle: one footfall.
const StepSeconds = 0.25;

/**
 * Everything that has to be in memory before a `Demo` exists, since its field initializers and
 * constructor make prefabs without waiting. The NPC prefabs come from `Kinds` and the sound paths
 * from `Names`, so an entry added there is loaded too. Map files are not listed: `World.enter`
 * loads them for each map.
 */
const Resources = [
    "characters/shaders/skin.shader", "fx/shaders/ghost.shader", "fx/shaders/flash.shader",
    "characters/hero.prefab", ...Object.keys(Kinds).map(prefab),
    "map/cell.prefab", HudTemplate, SymbolTable, "fx/trail.prefab", "fx/marker.prefab", "fx/materials/flash.mat",
    ...SkillPrefabs, ...soundPaths(),
];

/** The running game, for the tests and benchmarks that drive it. */
export let game: Demo | null = null;

/** What the game goes on with after a live update: the hero's place, the open panel and the chat. */
interface Kept {
    map: number;
    at: Pixel;
    codeShown: boolean;
    chat: KeptChat;
}

/** What the scripts before a live update handed over; null on a fresh start or when it does not read. */
function keptByLastScripts(): Kept | null {
    const text = Game.SystemSDK.handedOver;
    if (text === undefined) return null;
    try {
        const kept = JSON.parse(text) as Kept;
        if (typeof kept.map !== "number" || typeof kept.at?.x !== "number" || typeof kept.at?.y !== "number" ||
            !Array.isArray(kept.chat?.lines)) throw new Error("not the game's state");
        return kept;
    } catch (e) {
        console.warn("demo: the state of the last scripts is not taken: " + e);
        return null;
    }
}

/**
 * Puts the loading view up, loads the resources and only then creates the `Demo`, so `game` stays
 * null until the load succeeds. On failure a yes in the message box calls `start` again from the
 * top, and a no quits.
 */
export function start(): void {
    console.log("scripts started");
    const loading = new LoadingScreen();
    loading.show();
    assets.load(Resources, error => {
        if (error) {
            console.error("demo: the game's resources did not load: " + error);
            Game.FixedMessageBox.Show("资源加载失败，是否重试", retry => retry ? start() : Engine.Application.Quit());
            return;
        }
        game = new Demo(loading);
    });
}

/**
 * Returns the stored id, or draws one and saves it at once so that the next run shows the same.
 * The draw always has six digits: a random value of 0 gives HERO-100000, 0.5 gives HERO-550000,
 * and the top is HERO-999999.
 */
function heroId(): string {
    let id = Engine.StoredSettings.GetString(HeroIdKey, "");
    if (id === "") {
        id = "HERO-" + String(Math.floor(100000 + Math.random() * 900000));
        Engine.StoredSettings.SetString(HeroIdKey, id);
        Engine.StoredSettings.Save();
    }
    return id;
}

export class Demo {
    readonly camera = new CameraRig();
    readonly heroNode = assets.make("characters/hero.prefab");
    readonly world = new World(this.heroNode.transform);
    readonly hero = new Hero(this.heroNode, this.world);
    readonly npcs = new Npcs(this.world);
    readonly sounds = new Sounds();
    readonly hud: Hud;
    readonly skill: Skill;
    private keyboard: Keyboard | null = null;
    private teleporting = true;
    private askingToQuit = false;
    private nextStep = 0;
    private spoken = 0;
    private ground = { safe: false, visible: true, terrain: 0 };

    constructor(private readonly loading: LoadingScreen) {
        this.heroNode.name = "hero";
        this.hud = new Hud(heroId(), {
            skill: () => this.skill.cast(),
            steer: d => { if (!this.teleporting) this.hero.steer(d); },
            click: () => this.sounds.play("click"),
        });
        this.hud.node.SetActive(false);
        this.skill = new Skill(this.hero, this.npcs, this.camera, this.sounds, this.hud.chat);
        const trail = assets.make("fx/trail.prefab");
        assets.required(trail.GetComponent(Game.ParticleFollower.GetType()), "the trail's follower").target = this.heroNode.transform;
        // The host's camera and loading view are as the boot left them when the scripts end (a restart shows them).
        Game.SystemSDK.onDestroy = () => {
            this.camera.release();
            this.loading.show();
        };
        const input = this.world.root.AddComponent(Game.InputListener.GetType());
        input.onClick = (node, x, y, z) => this.tap(node, new Engine.Vector3(x, y, z));

        const kept = keptByLastScripts();
        this.world.enter(kept?.map ?? FirstMap, info => this.arrive(info, kept?.at ?? { x: info.spawn[0], y: info.spawn[1] }), () => this.shown(), error => {
            if (error) {
                console.error("demo: the first map did not load: " + error);
                return;
            }
            this.hero.listen({
                onSafety: safe => this.onGround("safe", safe),
                onVisible: visible => this.onGround("visible", visible),
                onTerrain: terrain => this.onGround("terrain", terrain),
                onTeleport: id => this.teleport(id),
            });
            this.teleporting = false;
            this.hud.node.SetActive(true);
            this.loading.hide();
            if (kept) this.goOn(kept);
            else this.welcome();
            Game.SystemSDK.onLiveUpdate = () => JSON.stringify(this.keep());
            this.keyboard = new Keyboard(d => { if (!this.teleporting) this.hero.steer(d); });
            Game.SystemSDK.onPressQuitKey = () => this.askToQuit();
            new Game.Timer("demo.tick", 0, 0, () => this.tick());
            new Game.Timer("demo.chatter", 7000, 0, () => this.chatter());
            console.log("game ready");
        });
    }

    /** Esc asks once: pressed again while the question is up, it is not asked twice. */
    private askToQuit(): void {
        if (this.askingToQuit) return;
        this.askingToQuit = true;
        Game.FixedMessageBox.Show("退出游戏？", quit => {
            this.askingToQuit = false;
            if (quit) Engine.Application.Quit();
        });
    }

    private arrive(info: MapInfo, at: Pixel): void {
        this.hero.unit.place(at);
        this.camera.follow(this.heroNode.transform, info.width, info.height);
        this.hud.mapName = info.name;
        this.hud.bubbles.clear();
        this.npcs.spawn(info, Game.MemValueRegister.GetInt(NpcCountKey));
        console.log(`hero: on map ${this.world.id} at ${Math.round(at.x)},${Math.round(at.y)}`);
    }

    /** The new map's overview is loaded and shows under its tiles. */
    private shown(): void {
        this.hud.minimap.show(this.world.id, this.world.info!);
    }

    private tick(): void {
        const profiler = Game.Profiler.Ins;
        profiler.Push("hero");
        this.keyboard?.tick();
        this.hero.tick();
        profiler.Pop();
        profiler.Push("npcs");
        this.npcs.tick();
        profiler.Pop();
        this.hud.tick(this.hero.pixel);
        this.stepSounds();
    }

    /** A tap on the world: on an NPC it talks; on the ground the hero walks there. */
    private tap(node: Engine.SceneNode, point: Engine.Vector3): void {
        if (this.teleporting) return;
        const npc = this.npcs.find(node);
        if (npc) {
            this.speak(npc);
            return;
        }
        const target = toPixel(point);
        const marker = assets.make("fx/marker.prefab");
        marker.transform.position = new Engine.Vector3(point.x, 0.1, point.z);
        assets.required(marker.GetComponent(Engine.ParticleEmitter.GetType()), "the marker's particles").Emit(14);
        Engine.EngineObject.Destroy(marker, 0.6);
        if (!this.hero.walkTo(target)) this.hud.chat.system("那里去不了 #cry");
    }

    /**
     * `what` decides the type of `value`: a number for "terrain", a boolean for the other two. The
     * casts rely on callers keeping to that. The state line is then rebuilt from all three values
     * and is empty when none of them has anything to tell.
     */
    private onGround(what: "safe" | "visible" | "terrain", value: boolean | number): void {
        console.log(`unit: ${what} ${value}`);
        if (what === "safe") this.ground.safe = value as boolean;
        if (what === "visible") {
            this.ground.visible = value as boolean;
            Tween.TweenSkinAlpha.Begin(this.heroNode, 0.25, this.ground.visible ? 1 : 0.4);
        }
        if (what === "terrain") {
            this.ground.terrain = value as number;
            // Worked out from the constant `Speed`, not from the unit's present pace, so repeated
            // reports of terrain 1 don't slow the hero further and any other terrain restores the
            // full pace. A `Speed` of 200 would give 110 in terrain 1. A walk under way changes
            // pace too.
            this.hero.unit.setSpeed(this.ground.terrain === 1 ? Speed * 0.55 : Speed);
        }
        const words: string[] = [];
        if (this.ground.safe) words.push("安全区 Safe zone");
        if (!this.ground.visible) words.push("树林中隐身 Hidden");
        if (this.ground.terrain === 1) words.push("涉水 Wading");
        this.hud.state = words.join("  ·  ");
    }

    private teleport(id: number): void {
        if (this.teleporting) return;
        const link = this.world.info?.teleports.find(t => t.to === id);
        if (!link) return;
        this.teleporting = true;
        console.log(`unit: teleport ${id}`);
        this.hero.steer(null);
        this.hero.unit.stop();
        this.sounds.play("teleport");
        // Dark while the maps change, back once the new map's overview shows under its tiles.
        this.hud.fade(true, () => this.world.enter(id, info => this.arrive(info, { x: link.arrive[0], y: link.arrive[1] }),
            () => {
                this.shown();
                this.hud.fade(false);
            }, error => {
                this.teleporting = false;
                if (error) {
                    this.hud.fade(false);
                    console.error(`demo: map ${id} did not load: ${error}`);
                    this.hud.chat.system("传送失败 #cry");
                    return;
                }
                this.welcome();
            }));
    }

    private keep(): Kept {
        return { map: this.world.id, at: this.hero.pixel, codeShown: this.hud.codeShown, chat: this.hud.chat.kept };
    }

    private goOn(kept: Kept): void {
        this.hud.chat.restore(kept.chat);
        if (kept.codeShown) this.hud.showCode(true);
        console.log(`demo: going on after a live update on map ${kept.map}`);
    }

    private welcome(): void {
        const chat = this.hud.chat;
        const help = chat.link("help", "操作说明",
            "点击地面行走，拖动左下摇杆移动，点右下“技能”攻击最近的目标；站上光环传送到另一张地图。");
        chat.system(`欢迎来到${this.world.info?.name ?? ""}！#smile ${help}`);
    }

    private chatter(): void {
        const npcs = this.npcs.list;
        if (npcs.length === 0) return;
        const npc = npcs[this.spoken++ % npcs.length];
        this.speak(npc);
    }

    /** The NPC's words in the chat and in a bubble over its head. */
    private speak(npc: Npc): void {
        const chat = this.hud.chat;
        const kind = npc.kind;
        const name = Kinds[kind].name;
        let colour: string, words: string;
        if (kind === "merchant") {
            colour = "FFB347";
            words = `今日特价 #coin#coin#coin 换一把 #sword！${chat.link("shop", "看看货", "商人：三枚金币换一把好剑，要买吗？")}`;
        } else if (kind === "guard") {
            colour = "7FB2FF";
            words = `光环通往远方。${chat.link("portal", "通往何处？", "守卫：站上光环，就会传送到另一张地图。")}`;
        } else {
            colour = "8CFF8C";
            words = "咕噜咕噜 #heart";
        }
        chat.say(name, colour, words);
        this.hud.bubbles.say(npc, words);
    }

    // A footfall twice a stride while the hero walks, slower when it wades.
    private stepSounds(): void {
        const unit = this.hero.unit;
        if (!unit.walking) {
            this.nextStep = 0;
            return;
        }
        this.nextStep -= Engine.Time.deltaTime * unit.speed / Speed;
        if (this.nextStep > 0) return;
        this.sounds.play("step");
        this.nextStep += StepSeconds;
    }
}
