// The minimap: the map's overview picture, the one its tiles stand in for while they load, with the hero as a dot.
import { Pixel } from "./coords";
import { MapInfo } from "./info";

export class Minimap {
    private width = 1;
    private height = 1;

    constructor(private readonly picture: Engine.UI.TextureImage, private readonly dot: Engine.UIRectangle) {}

    /** Shows the overview of map `id`, as the map's streamed ground loaded it. */
    show(id: number, info: MapInfo): void {
        const overview = Game.ResLoader.LoadAsset(`map/smallMap/${id}.jpg`);
        if (overview) this.picture.texture = overview.texture;
        this.width = info.width;
        this.height = info.height;
    }

    /** Once a frame: the dot where the hero stands, map rows running down, the picture's up. */
    follow(hero: Pixel): void {
        const size = this.picture.rectTransform.rect;
        this.dot.anchoredPosition = new Engine.Vector2(hero.x / this.width * size.width, (1 - hero.y / this.height) * size.height);
    }
}
