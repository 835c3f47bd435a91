// The host's loading view, with its last status line, kept up while the game loads its first map and put away when
// the map shows. It is the host's: after a restart of the scripts it is still there, hidden by the last run.

export class LoadingScreen {
    private readonly canvas: Engine.Canvas | null = null;

    constructor() {
        const view = Engine.SceneNode.Find("LoadingView");
        if (view) this.canvas = view.GetComponent(Engine.Canvas.GetType()) ?? null;
    }

    show(): void {
        if (this.canvas) this.canvas.enabled = true;
    }

    hide(): void {
        if (this.canvas) this.canvas.enabled = false;
    }
}
