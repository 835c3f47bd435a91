// The player's character: walks where the player taps (the nearest reachable cell when the spot is blocked), walks
// where the joystick points, and hears what the map says about the ground under it.
import * as assets from "./assets";
import { Pixel, valid, points, distance } from "./coords";
import { Unit } from "./unit";
import { World } from "./world";

export const Speed = 240;
// How far ahead of the hero the joystick looks for ground to walk to, and how close to the end of that walk the
// next one starts: each new walk costs the tween a frame, so they are started no more often than needed.
const JoystickReach = 120;
const JoystickRenew = 60;

export interface GroundEvents {
    onSafety(safe: boolean): void;
    onVisible(visible: boolean): void;
    onTerrain(terrain: number): void;
    onTeleport(mapId: number): void;
}

export class Hero {
    readonly unit: Unit;
    readonly state: Game.UnitStateListener;
    readonly dash: Game.AfterImageEffects;
    private push: Engine.Vector2 | null = null;

    constructor(readonly node: Engine.SceneNode, private readonly world: World) {
        this.unit = new Unit(node, Speed);
        this.state = node.AddComponent(Game.UnitStateListener.GetType());
        this.state.SetTileMap(world.map);
        this.dash = assets.required(node.GetComponent(Game.AfterImageEffects.GetType()), "the hero's after-images");
    }

    get pixel(): Pixel {
        return this.unit.pixel;
    }

    /** Starts hearing the ground; the safety, visibility and terrain callbacks also report the ground at once. */
    listen(events: GroundEvents): void {
        this.state.BindCheckTeleportAction(id => events.onTeleport(id));
        this.state.BindSaftyChangeAction(safe => events.onSafety(safe));
        this.state.BindVisibleChangeAction(visible => events.onVisible(visible));
        this.state.BindTerrainTypeChangeAction(terrain => events.onTerrain(terrain));
    }

    /** Walks to the map pixel, or to the nearest cell that can be reached from here; false when there is none. */
    walkTo(target: Pixel): boolean {
        const from = this.pixel;
        const map = this.world.map;
        const goal = map.SearchValidGrid(Math.floor(from.x), Math.floor(from.y), Math.floor(target.x), Math.floor(target.y), false, true);
        if (!valid(goal)) return false;
        const path = points(map.GetPathInPixel(Math.floor(from.x), Math.floor(from.y), Math.floor(goal.x), Math.floor(goal.y)));
        if (path.length === 0) return false;
        this.push = null;
        this.unit.walkPath(path);
        console.log(`hero: walking to ${Math.round(goal.x)},${Math.round(goal.y)} in ${path.length} legs`);
        return true;
    }

    /** The joystick's unit direction, screen up being up the map; null when released. */
    steer(direction: Engine.Vector2 | null): void {
        this.push = direction;
        if (!direction) this.unit.stop();
        else this.tick();
    }

    /** One step of joystick walking: toward the farthest usable point a little ahead. */
    tick(): void {
        this.unit.updateFacing();
        const push = this.push;
        if (!push) return;
        const from = this.pixel;
        const end = this.unit.destination;
        if (end && distance(end, from) > JoystickRenew && this.heading(from, end, push) > 0.95) return;
        const ahead = { x: from.x + push.x * JoystickReach, y: from.y - push.y * JoystickReach };
        const to = this.world.map.SearchValidGridForJoystick(Math.floor(from.x), Math.floor(from.y), Math.floor(ahead.x), Math.floor(ahead.y));
        if (valid(to) && distance(to, from) > 1) this.unit.walkPath([to]);
    }

    /** How well the way from one point to another follows the joystick (1 exactly, 0 across, -1 against). */
    private heading(from: Pixel, to: Pixel, push: Engine.Vector2): number {
        const d = distance(from, to);
        return d > 0 ? ((to.x - from.x) * push.x - (to.y - from.y) * push.y) / d : 1;
    }

    /** A quick dash toward a point, leaving after-images. */
    dashToward(target: Pixel, length: number): void {
        const from = this.pixel;
        const d = distance(from, target);
        if (d < 1) return;
        const end = { x: from.x + (target.x - from.x) / d * Math.min(length, d), y: from.y + (target.y - from.y) / d * Math.min(length, d) };
        const to = this.world.map.SearchValidGridForJoystick(Math.floor(from.x), Math.floor(from.y), Math.floor(end.x), Math.floor(end.y));
        this.dash.autoDisable = false;
        this.dash.enabled = true;
        if (valid(to)) this.unit.walkPath([to], null, this.unit.speed * 4);
        // The images fade on their own once no new ones come.
        Game.Invoker.BeginInvoke(this.node, "dash", 0.3, () => { this.dash.autoDisable = true; });
    }
}
