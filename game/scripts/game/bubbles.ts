// Speech bubbles: what an NPC says also shows over its head for a few seconds, following it as it walks.
import { Npc } from "./npcs";
import * as assets from "./assets";

const Seconds = 3.5;
// Above the figures' heads, in world units over their feet.
const Above = 2.0;

interface Shown {
    npc: Npc;
    node: Engine.SceneNode;
    until: number;
}

export class Bubbles {
    private shown: Shown[] = [];

    /** @param template the screen's hidden bubble; @param symbols the chat's symbol table, for emoticons */
    constructor(private readonly template: Engine.SceneNode, private readonly symbols: any) {}

    /** Shows `words` (markup and symbols allowed, links shown as their labels) over the NPC, replacing what it said. */
    say(npc: Npc, words: string): void {
        this.drop(s => s.npc === npc);
        const node = Engine.EngineObject.Instantiate(this.template, this.template.transform.parent, false);
        node.name = "bubble " + npc.node.name;
        const text = assets.required(assets.required(node.transform.Find("text"), "the bubble's text").node.GetComponent(Engine.UI.UIText.GetType()), "the bubble's text");
        text.altas = this.symbols;
        text.text = words.replace(/\[url=[^\]]*\]|\[\/url\]/g, "");
        node.SetActive(true);
        text.ProcessText();
        (node.transform as Engine.UIRectangle).sizeDelta = new Engine.Vector2(text.preferredWidth + 28, 40);
        this.shown.push({ npc, node, until: Engine.Time.realtimeSinceStartup + Seconds });
        this.place(this.shown[this.shown.length - 1]);
    }

    /** Once a frame: bubbles follow their NPCs and go when their time is up or their NPC is gone. */
    tick(): void {
        const now = Engine.Time.realtimeSinceStartup;
        this.drop(s => s.until <= now || s.npc.node.isDestroyed);
        for (const s of this.shown) this.place(s);
    }

    clear(): void {
        this.drop(() => true);
    }

    private place(s: Shown): void {
        const feet = s.npc.node.transform.position;
        const camera = Engine.Camera.main;
        if (!camera) return;
        const at = camera.WorldToScreenPoint(new Engine.Vector3(feet.x, feet.y + Above, feet.z));
        s.node.transform.position = new Engine.Vector3(at.x, at.y, 0);
    }

    private drop(which: (s: Shown) => boolean): void {
        const kept: Shown[] = [];
        for (const s of this.shown) {
            if (which(s)) Engine.EngineObject.Destroy(s.node, 0);
            else kept.push(s);
        }
        this.shown = kept;
    }
}
