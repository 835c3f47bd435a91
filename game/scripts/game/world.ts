// The map the hero is on: the walkability grid, the streamed ground, and a ground shape for taps to hit.
import * as assets from "./assets";
import { MeterScale, Pixel, setMapHeight } from "./coords";
import { MapInfo, dataPath, infoPath } from "./info";

const TileSize = 256;
// Tiles kept around the hero: 7 across and 5 up the map cover a 1280 x 720 view with a tile to spare each way.
const WindowX = 3, WindowY = 2;

function strings(list: HostArray<string>): string[] {
    const result: string[] = [];
    const n = Game.ArrayHelper.GetArrayLength(list);
    for (let i = 0; i < n; i++) result.push(Game.ArrayHelper.GetArrayValue(list, i) as string);
    return result;
}

function request(paths: string[], done: (error: string | null) => void): void {
    const r = Game.ResLoader.CreateAssetsRequest(Game.AssetPriority.High1, paths);
    Game.ResLoader.BeginAssetRequest(r, result => done(result.error ? result.error : null));
}

export class World {
    readonly root = new Engine.SceneNode("world", []);
    readonly map: Game.TileMap;
    readonly ground: Engine.CollisionBox;
    readonly loader: Game.WebPMapLoader;
    id = 0;
    info: MapInfo | null = null;

    /** @param focus what the streamed ground gathers its tiles around */
    constructor(focus: Engine.NodeTransform) {
        this.map = this.root.AddComponent(Game.TileMap.GetType());
        const floor = new Engine.SceneNode("floor", []);
        floor.transform.SetParent(this.root.transform, false);
        this.ground = floor.AddComponent(Engine.CollisionBox.GetType());
        const streamed = new Engine.SceneNode("ground", []);
        streamed.transform.SetParent(this.root.transform, false);
        this.loader = streamed.AddComponent(Game.WebPMapLoader.GetType());
        this.loader.cellSource = assets.asset("map/cell.prefab").templateNode;
        this.loader.normalShader = "Unlit/Opaque";
        this.loader.singleWebpLoad = true;
        this.loader.Init(TileSize, WindowX, WindowY, focus, MeterScale);
    }

    /** Reads map `id`, lets `arrive` place the focus on it, shows the map's overview picture (`shown`), then gathers
     * the tiles around the focus, which replace the overview as they arrive (`done`). */
    enter(id: number, arrive: (info: MapInfo) => void, shown: () => void, done: (error: string | null) => void): void {
        assets.load([infoPath(id), dataPath(id)], error => {
            if (error) {
                done(error);
                return;
            }
            const info = JSON.parse(assets.text(infoPath(id))) as MapInfo;
            this.loader.UnLoad();
            this.build(id, info);
            arrive(info);
            const [overview, ...tiles] = strings(this.loader.GetTileRes(id, WindowX, WindowY, info.width, info.height));
            request([overview], error => {
                if (error) {
                    done(error);
                    return;
                }
                this.loader.Load(id, info.width, info.height);
                shown();
                request(tiles, done);
            });
        });
    }

    private build(id: number, info: MapInfo): void {
        const data = new Game.ByteArray(assets.asset(dataPath(id)).bytes, null);
        this.map.SetTileData(info.width, info.height, MeterScale, data);
        data.Dispose();
        const at = info.teleports.map(t => new Engine.Vector2(t.at[0], t.at[1]));
        this.map.SetTeleportInfos(info.teleports.length > 0 ? info.teleports[0].radius : 60, at, info.teleports.map(t => t.to));
        const w = info.width / MeterScale, d = info.height / MeterScale * 2;
        this.ground.size = new Engine.Vector3(w, 0.1, d);
        this.ground.center = new Engine.Vector3(w / 2, -0.05, d / 2);
        setMapHeight(info.height);
        this.id = id;
        this.info = info;
    }

    walkable(p: Pixel): boolean {
        return this.map.IsWalkablePositionPixel(Math.floor(p.x), Math.floor(p.y));
    }
}
