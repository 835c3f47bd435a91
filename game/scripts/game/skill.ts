// The hero's skill: a dash with after-images toward the nearest NPC and a homing bolt that curves onto it; the hit
// bursts, shakes the camera and flashes the screen.
import * as assets from "./assets";
import { CameraRig } from "./camera";
import { Chat } from "./chat";
import { Hero } from "./hero";
import { Npcs } from "./npcs";
import { Sounds } from "./sounds";

export const Prefabs = ["fx/bolt.prefab", "fx/burst.prefab"];
/**
 * In map pixels, as Npcs.nearest measures.
 */
const Range = 700;
const BoltSpeed = 14;
const BoltAngle = 35;

export class Skill {
    /**
     * True from a cast until its bolt arrives; casts in between are ignored, so one bolt flies at
     * a time.
     */
    private flying = false;

    constructor(private readonly hero: Hero, private readonly npcs: Npcs, private readonly camera: CameraRig,
        private readonly sounds: Sounds, private readonly chat: Chat) {}

    cast(): void {
        if (this.flying) return;
        const target = this.npcs.nearest(this.hero.pixel, Range);
        if (!target) {
            this.chat.system("附近没有目标 #cry");
            console.log("skill: no target");
            return;
        }
        this.flying = true;
        this.sounds.play("cast");
        // The dash goes to where the target stands now, while the bolt below is given the target's
        // body node and can follow it as it walks.
        this.hero.dashToward(target.unit.pixel, 120);
        const bolt = assets.make("fx/bolt.prefab");
        const start = this.hero.node.transform.position;
        bolt.transform.position = new Engine.Vector3(start.x, 1.2, start.z);
        console.log(`skill: cast at ${target.node.name}`);
        Game.Tools.AddBesizer(bolt, BoltSpeed, BoltAngle, target.body, () => {
            // Cleared before the check for a destroyed target, or a target lost in flight would
            // leave the skill blocked.
            this.flying = false;
            // Emission stops at once, but the node stays 0.4 s so that particles already out can
            // fade.
            assets.required(bolt.GetComponent(Engine.ParticleEmitter.GetType()), "the bolt's particles").emitting = false;
            Engine.EngineObject.Destroy(bolt, 0.4);
            // Changing maps destroys the NPCs, so the target may be gone by now; then there is no
            // body to burst on, and the hit's effects and message are left out.
            if (target.node.isDestroyed) return;
            this.burst(target.body.transform.position);
            this.camera.shake();
            this.camera.flash();
            this.sounds.play("hit");
            this.chat.system(`命中${target.name}！#star`);
            console.log(`skill: hit ${target.node.name}`);
        });
    }

    private burst(at: Engine.Vector3): void {
        const burst = assets.make("fx/burst.prefab");
        burst.transform.position = at;
        assets.required(burst.GetComponent(Engine.ParticleEmitter.GetType()), "the burst's particles").Emit(40);
        // The 40 particles are emitted in one go, and the node is removed a second later.
        Engine.EngineObject.Destroy(burst, 1);
    }
}
