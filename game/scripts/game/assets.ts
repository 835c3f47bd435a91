// Resources through the host's loader: a list is requested together and its assets stay loaded for the game's life.

export function load(paths: string[], done: (error: string | null) => void): void {
    const request = Game.ResLoader.CreateAssetsRequest(Game.AssetPriority.High1, paths);
    Game.ResLoader.BeginAssetRequest(request, r => {
        if (r.error) {
            done(r.error);
            return;
        }
        for (const path of paths) keep(path);
        done(null);
    });
}

function keep(path: string): void {
    const asset = Game.ResLoader.LoadAsset(path);
    if (asset) asset.autoCollect = false;
}

export function asset(path: string): Game.Asset {
    const a = Game.ResLoader.LoadAsset(path);
    // Raw files carry their bytes and are never marked loaded as bundles are.
    if (!a || !(a.loaded || a.bytes)) throw new Error(`${path} is not loaded`);
    return a;
}

export function make(path: string, parent: Engine.SceneNode | null = null): Engine.SceneNode {
    return required(asset(path).Instantiate(parent, false), `a copy of ${path}`);
}

export function text(path: string): string {
    return required(asset(path).textAsset, `the text of ${path}`).text;
}

/** What the game's own content must hold: a missing part is a fault of the content, not a case to go on with. */
export function required<T>(value: T | null | undefined, what: string): T {
    if (value === null || value === undefined) throw new Error(`${what} is missing`);
    return value;
}
