// What the content build publishes about a generated map ("map/info/ID.json").

export type Point = [number, number];

export interface MapInfo {
    name: string;
    width: number;
    height: number;
    spawn: Point;
    teleports: { at: Point; radius: number; to: number; arrive: Point }[];
    patrols: { npc: string; route: Point[] }[];
}

export function infoPath(id: number): string {
    return `map/info/${id}.json`;
}

export function dataPath(id: number): string {
    return `maps/${id}.bytes`;
}
