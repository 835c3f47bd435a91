// The screen over the map, from its template: the chat, the map's name, the ground state, the buttons, the joystick,
// the QR panel and the frame rate label.
import * as assets from "./assets";
import { Chat } from "./chat";

export const Template = "hud/Hud.prefab";

export interface HudActions {
    skill(): void;
    steer(direction: Engine.Vector2 | null): void;
    click(): void;
}

export class Hud {
    readonly node: Engine.SceneNode;
    readonly chat: Chat;
    readonly joystick: Game.JoystickListener;
    private readonly elements: Game.ElementsMapper;
    private code: Engine.Texture2D | null = null;

    constructor(private readonly heroId: string, actions: HudActions) {
        this.node = assets.make(Template);
        this.elements = assets.required(this.node.GetComponent(Game.ElementsMapper.GetType()), `the elements of ${Template}`);
        this.chat = new Chat(this.element(Engine.UI.UIText, "chatText"), this.node);

        this.onClick("btnSkill", () => actions.skill(), actions);
        this.onClick("btnQr", () => this.showCode(true), actions);
        this.onClick("btnQrClose", () => this.showCode(false), actions);
        this.onClick("btnConsole", () => Game.Tools.ShowLogPanel(), actions);

        this.joystick = this.named("joystick").AddComponent(Game.JoystickListener.GetType());
        this.joystick.arrow = this.element(Engine.UIRectangle, "knob");
        this.joystick.distance = 65;
        this.joystick.onJoystickUpdate = d => actions.steer(d);
        this.joystick.onJoystickEnd = () => actions.steer(null);

        const fps = this.node.AddComponent(Game.FPS.GetType());
        fps.guiRect = new Engine.Rect(Engine.Screen.width - 190, 136, 180, 30);
        fps.fontSize = 22;
        fps.color = "9CFF9C";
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

    private showCode(show: boolean): void {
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
