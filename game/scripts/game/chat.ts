// The chat panel: a rich text of the last few lines, with coloured names, symbols from the emoticon table and links
// that open a message box.
import * as assets from "./assets";

// At most this many lines are kept; fewer show when tall symbols or wrapped lines fill the panel first.
const MaxLines = 10;
export const SymbolTable = "symbols/emoticons.prefab";

export interface KeptChat {
    lines: string[];
    links: { [target: string]: string };
}

export class Chat {
    private readonly lines: string[] = [];
    private readonly links: { [target: string]: string } = {};
    /** The emoticon table, for other rich texts of the screen. */
    readonly symbols: any;

    constructor(readonly text: Engine.UI.UIText, parent: Engine.SceneNode) {
        // The table's template holds one hidden node per symbol; the text copies them into its lines.
        const table = assets.make(SymbolTable, parent);
        this.symbols = table.GetComponent(Engine.ScriptBehaviour.GetType());
        text.altas = this.symbols;
        const url = assets.required(text.node.GetComponent(Engine.UI.UITextUrl.GetType()), "the chat's links");
        url.onUrlClick = target => this.open(target);
    }

    /** A line from someone: their name in colour, then the words (markup and symbols allowed). */
    say(who: string, colour: string, words: string): void {
        this.add(`[${colour}]${who}[-]：${words}`);
    }

    system(words: string): void {
        this.add(`[9CD8FF]${words}[-]`);
    }

    /** A link in a line: `[url=target]label[/url]` with what its message box says. */
    link(target: string, label: string, message: string): string {
        this.links[target] = message;
        return `[url=${target}][FFD24A][u]${label}[/u][-][/url]`;
    }

    /** The lines and links, for the scripts after a live update. */
    get kept(): KeptChat {
        return { lines: [...this.lines], links: { ...this.links } };
    }

    restore(kept: KeptChat): void {
        this.lines.push(...kept.lines.slice(-MaxLines));
        Object.assign(this.links, kept.links);
        this.show();
    }

    get content(): string {
        return this.text.text;
    }

    private add(line: string): void {
        this.lines.push(line);
        while (this.lines.length > MaxLines) this.lines.shift();
        this.show();
        // The newest line always shows: the oldest go until the text fits the panel's height.
        const room = this.text.rectTransform.rect.height;
        while (this.lines.length > 1 && this.text.preferredHeight > room) {
            this.lines.shift();
            this.show();
        }
        console.log("chat: " + line);
    }

    private show(): void {
        this.text.text = this.lines.join("\n");
        this.text.ProcessText();
    }

    private open(target: string): void {
        const message = this.links[target];
        if (message === undefined) return;
        console.log("chat: opened " + target);
        Game.FixedMessageBox.Show(message, ok => this.system(ok ? "好的！#smile" : "下次再说。"));
    }
}
