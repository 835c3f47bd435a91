// The people and creatures of a map, each walking its patrol route round and round.
import * as assets from "./assets";
import { Pixel, points, distance } from "./coords";
import { MapInfo, Point } from "./info";
import { Unit } from "./unit";
import { World } from "./world";

/**
 * The keys are also the prefab file names and the values a map's patrols give in `npc`. The game
 * loads one prefab per key at the start, so a new kind needs both an entry here and its prefab.
 * Speeds are map pixels per second.
 */
export const Kinds: { [kind: string]: { name: string; speed: number } } = {
    guard: { name: "守卫", speed: 110 },
    merchant: { name: "商人", speed: 70 },
    slime: { name: "史莱姆", speed: 90 },
};

export function prefab(kind: string): string {
    return `characters/${kind}.prefab`;
}

export class Npc {
    readonly unit: Unit;
    private leg = 0;

    constructor(readonly kind: string, readonly node: Engine.SceneNode, private readonly route: Pixel[], start: number, private readonly world: World) {
        this.unit = new Unit(node, Kinds[kind].speed);
        // `leg` is the route point last headed for. The NPC is placed on it, and walkOn moves on
        // before walking, so the first walk goes to the point after `start`.
        this.leg = start;
        this.unit.place(route[start]);
    }

    get name(): string {
        return Kinds[this.kind].name;
    }

    /** Where a projectile aims: the middle of the figure. */
    get body(): Engine.SceneNode {
        return assets.required(this.node.transform.Find("root/body"), "the body of an NPC").node;
    }

    walkOn(): void {
        // The end of a walk or the one-second pause can call this after clear() has destroyed the
        // node; returning here ends the patrol's loop.
        if (this.node.isDestroyed) return;
        // Wraps to the start: on a route of 4 points, leg 3 is followed by leg 0.
        this.leg = (this.leg + 1) % this.route.length;
        const from = this.unit.pixel, to = this.route[this.leg];
        const path = points(this.world.map.GetPathInPixel(Math.floor(from.x), Math.floor(from.y), to.x, to.y));
        // A leg that cannot be walked now (the grid changed under it) is skipped after a pause.
        if (path.length === 0) Game.Invoker.BeginInvoke(this.node, "patrol", 1, () => this.walkOn());
        else this.unit.walkPath(path, () => this.walkOn());
    }
}

export class Npcs {
    readonly root = new Engine.SceneNode("npcs", []);
    list: Npc[] = [];

    constructor(private readonly world: World) {}

    /** The map's patrols, or `count` NPCs spread over them when a count is set. */
    spawn(info: MapInfo, count: number): void {
        // Entering a map spawns again, so the last map's NPCs go first, even when the new map has
        // no patrols.
        this.clear();
        const patrols = info.patrols;
        if (patrols.length === 0) return;
        const n = count > 0 ? count : patrols.length;
        for (let i = 0; i < n; i++) {
            const patrol = patrols[i % patrols.length];
            const route = patrol.route.map((p: Point) => ({ x: p[0], y: p[1] }));
            const node = assets.make(prefab(patrol.npc), this.root);
            node.name = `${patrol.npc} ${i}`;
            // NPCs are dealt to the patrols in turn, and each full round starts one route point
            // further on, so those sharing a route don't stand on one spot until its points run
            // out. With 2 patrols, NPC 4 takes patrol 0 and starts at point 2 of a 3-point route;
            // NPC 6 is back at point 0.
            const npc = new Npc(patrol.npc, node, route, Math.floor(i / patrols.length) % route.length, this.world);
            this.list.push(npc);
            npc.walkOn();
        }
    }

    clear(): void {
        for (const npc of this.list) Engine.EngineObject.Destroy(npc.node, 0);
        this.list = [];
    }

    find(node: Engine.SceneNode): Npc | null {
        // Only an NPC's own top node matches, by object id; any other node gives null, which a tap
        // takes as ground.
        return this.list.find(n => n.node.GetObjectId() === node.GetObjectId()) ?? null;
    }

    nearest(from: Pixel, within: number): Npc | null {
        // Starting from `within` makes it an exclusive limit: at 700, an NPC exactly 700 pixels
        // away is not found. Of two equally near, the earlier in the list wins.
        let best: Npc | null = null, bestDistance = within;
        for (const npc of this.list) {
            const d = distance(npc.unit.pixel, from);
            if (d < bestDistance) {
                best = npc;
                bestDistance = d;
            }
        }
        return best;
    }

    tick(): void {
        for (const npc of this.list) npc.unit.updateFacing();
    }
}
