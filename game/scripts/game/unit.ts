// Anything that walks the map: a character model placed in map pixels, walking paths with the path tween and
// turning to face the way it goes (the figures are flat, so facing is a mirror image, not a turn).
import { Pixel, toPixel, toWorld, MeterScale } from "./coords";

export class Unit {
    readonly transform: Engine.NodeTransform;
    private readonly scale: Engine.Vector3;
    private lastX: number;
    private facing = 1;
    private walk: Tween.TweenPath | null = null;
    private end: Pixel | null = null;

    /** @param speed map pixels per second */
    constructor(readonly node: Engine.SceneNode, public speed: number) {
        this.transform = node.transform;
        this.scale = this.transform.localScale;
        this.lastX = this.transform.position.x;
    }

    get pixel(): Pixel {
        return toPixel(this.transform.position);
    }

    place(p: Pixel): void {
        this.stop();
        this.transform.position = toWorld(p);
        this.lastX = this.transform.position.x;
    }

    /** Walks through the points in order, at `speed` pixels a second; `done` runs once the last is reached. */
    walkPath(points: Pixel[], done: (() => void) | null = null, speed = this.speed): void {
        if (points.length === 0) return;
        this.end = points[points.length - 1];
        // The tween's pace is seconds per world unit; with its doubled-depth rule a unit up the map counts as one
        // across it, so one pace serves both ways.
        const secondsPerUnit = MeterScale / speed;
        this.walk = Tween.TweenPath.Begin(this.node, null, secondsPerUnit, points.map(p => toWorld(p)), 0, 0, 0);
        this.walk.onFinished = () => {
            this.walk = null;
            if (done) done();
        };
    }

    /** Changes the pace, also of a walk under way. */
    setSpeed(pixelsPerSecond: number): void {
        this.speed = pixelsPerSecond;
        if (this.walk) this.walk.Speed = MeterScale / pixelsPerSecond;
    }

    get walking(): boolean {
        return this.walk !== null && this.walk.enabled;
    }

    /** Where the walk under way ends; null when standing. */
    get destination(): Pixel | null {
        return this.walking ? this.end : null;
    }

    stop(): void {
        if (this.walk) {
            this.walk.onFinished = null;
            this.walk.enabled = false;
            this.walk = null;
        }
    }

    /** Faces the way the unit moved since the last call. */
    updateFacing(): void {
        const x = this.transform.position.x;
        const dx = x - this.lastX;
        this.lastX = x;
        if (Math.abs(dx) < 1e-4) return;
        const facing = dx > 0 ? 1 : -1;
        if (facing === this.facing) return;
        this.facing = facing;
        this.transform.localScale = new Engine.Vector3(this.scale.x * facing, this.scale.y, this.scale.z);
    }
}
