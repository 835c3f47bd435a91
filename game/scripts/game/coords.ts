// Map pixels (origin top-left, y down) and world positions (x across, z up the map, depth doubled).

/** Map pixels per world unit across the map. */
export const MeterScale = 50;

export interface Pixel {
    x: number;
    y: number;
}

let mapHeight = 0;

export function setMapHeight(pixels: number): void {
    mapHeight = pixels;
}

export function toWorld(p: Pixel, height = 0): Engine.Vector3 {
    return new Engine.Vector3(p.x / MeterScale, height, (mapHeight - p.y) / MeterScale * 2);
}

export function toPixel(world: Engine.Vector3): Pixel {
    return { x: world.x * MeterScale, y: mapHeight - world.z * MeterScale / 2 };
}

export function distance(a: Pixel, b: Pixel): number {
    return Math.hypot(a.x - b.x, a.y - b.y);
}

export function valid(p: Pixel): boolean {
    return p.x >= 0 && p.y >= 0;
}

/** The points of a host vector array, such as a found path. */
export function points(list: HostArray<Engine.Vector2> | null | undefined): Pixel[] {
    const result: Pixel[] = [];
    if (!list) return result;
    const v = new Engine.Vector2();
    const n = Game.ArrayHelper.GetArrayLength(list);
    for (let i = 0; i < n; i++) {
        Game.Tools.GetVector2GroupItem(list, i, v);
        result.push({ x: v.x, y: v.y });
    }
    return result;
}
