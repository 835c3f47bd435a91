// The screen over the map, from its template: the chat, the map's name and the ground state on their banner, the
// minimap, the NPCs' speech bubbles, the buttons, the joystick, the QR panel and the frame rate with the frame time.
import * as assets from "./assets";
import { Chat } from "./chat";
import { Bubbles } from "./bubbles";
import { Minimap } from "./minimap";
import { Pixel } from "./coords";

export const Template = "hud/Hud.prefab";
const FadeSeconds = 0.3;

/**
 * What the screen reports back to its owner. `steer` gets a direction while the joystick moves and
 * null once it is let go; `click` runs for a press of any of the four buttons, ahead of that
 * button's own action.
 */
export interface HudActions {
    skill(): void;
    steer(direction: Engine.Vector2 | null): void;
    click(): void;
}

export class Hud {
    readonly node: Engine.SceneNode;
    readonly chat: Chat;
    readonly minimap: Minimap;
    readonly bubbles: Bubbles;
    readonly joystick: Game.JoystickListener;
    private readonly elements: Game.ElementsMapper;
    private code: Engine.Texture2D | null = null;
    private readonly fps: Game.FPS;
    private shownFps = -1;

    constructor(private readonly heroId: string, actions: HudActions) {
        this.node = assets.make(Template);
        this.elements = assets.required(this.node.GetComponent(Game.ElementsMapper.GetType()), `the elements of ${Template}`);
        this.chat = new Chat(this.element(Engine.UI.UIText, "chatText"), this.node);
        this.minimap = new Minimap(this.element(Engine.UI.TextureImage, "minimap"), this.named("minimapDot").transform as Engine.UIRectangle);
        this.bubbles = new Bubbles(this.named("bubble"), this.chat.symbols);

        this.onClick("btnSkill", () => actions.skill(), actions);
        this.onClick("btnQr", () => this.showCode(true), actions);
        this.onClick("btnQrClose", () => this.showCode(false), actions);
        this.onClick("btnConsole", () => Game.Tools.ShowLogPanel(), actions);

        this.joystick = this.named("joystick").AddComponent(Game.JoystickListener.GetType());
        this.joystick.arrow = this.element(Engine.UIRectangle, "knob");
        this.joystick.distance = 65;
        this.joystick.onJoystickUpdate = d => actions.steer(d);
        this.joystick.onJoystickEnd = () => actions.steer(null);

        // The host measures; the screen's own label says it with its units and the frame time.
        this.fps = this.node.AddComponent(Game.FPS.GetType());
        this.fps.showGUI = false;
        this.showRate();
    }

    /** Once a frame: the minimap's dot, the bubbles and the frame rate follow. */
    tick(hero: Pixel): void {
        this.minimap.follow(hero);
        this.bubbles.tick();
        if (this.fps.fps !== this.shownFps) this.showRate();
    }

    private showRate(): void {
        const fps = this.fps.fps;
        this.shownFps = fps;
        // Nothing is measured before the first interval ends.
        this.element(Engine.UI.Text, "fps").text = fps > 0 ? `${fps} FPS · ${(1000 / fps).toFixed(1)} ms` : "— FPS";
    }

    private named(name: string): Engine.SceneNode {
        return assets.required(this.elements.GetElement(name), `the element ${name}`);
    }

    private element<T extends Engine.Component>(type: { GetType(): Engine.TypeOf<T> }, name: string): T {
        return assets.required(this.elements.GetElement(type.GetType(), name), `the element ${name}`);
    }

    private onClick(name: string, action: () => void, actions: HudActions): void {
        assets.required(Game.UIClickListener.Get(this.named(name)), `a click listener on ${name}`).onClick = () => {
            actions.click();
            action();
        };
    }

    set mapName(name: string) {
        this.element(Engine.UI.Text, "mapName").text = name;
    }

    set state(words: string) {
        this.element(Engine.UI.Text, "state").text = words;
    }

    /** Darkens the map under the screen's controls, or lights it again; `done` runs when the fade ends. */
    fade(dark: boolean, done: (() => void) | null = null): void {
        const tween = Tween.TweenAlpha.Begin(this.named("fade"), FadeSeconds, dark ? 1 : 0);
        tween.onFinished = done ?? (() => {});
    }

    get codeShown(): boolean {
        return this.named("qrPanel").activeLocal;
    }

    showCode(show: boolean): void {
        const panel = this.named("qrPanel");
        if (show && !this.code) {
            this.code = Game.Barcode.EncodeString(this.heroId);
            this.element(Engine.UI.TextureImage, "qrImage").texture = this.code;
            this.element(Engine.UI.Text, "qrText").text = this.heroId;
        }
        panel.SetActive(show);
        console.log(show ? "hud: code shown for " + this.heroId : "hud: code hidden");
    }
}
