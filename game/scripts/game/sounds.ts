// The game's sound effects, one player each.
import * as assets from "./assets";

/**
 * Each name is both a file under sounds/ and the key play() takes. The game loads paths() before
 * it makes Sounds, whose constructor needs the clips ready.
 */
export const Names = ["click", "cast", "hit", "teleport", "step"];

export function paths(): string[] {
    return Names.map(n => `sounds/${n}.wav`);
}

export class Sounds {
    readonly root = new Engine.SceneNode("sounds", []);
    private readonly players: { [name: string]: Engine.SoundPlayer } = {};

    constructor() {
        for (const name of Names) {
            const node = new Engine.SceneNode(name, []);
            node.transform.SetParent(this.root.transform, false);
            const player = node.AddComponent(Engine.SoundPlayer.GetType());
            player.clip = assets.asset(`sounds/${name}.wav`).audioClip;
            player.volume = 0.6;
            this.players[name] = player;
        }
    }

    /**
     * `name` must be one of Names. A sound played again while it still runs starts over, while
     * different sounds can overlap.
     */
    play(name: string): void {
        const player = this.players[name];
        player.Stop();
        player.Play();
    }
}
