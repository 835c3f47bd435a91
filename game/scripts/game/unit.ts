// Anything that walks the map: a character model placed in map pixels, walking paths with the path tween, turning to
// face the way it goes (the figures are flat, so facing is a mirror image, not a turn) and, where its template has an
// animator, stepping while it walks and breathing while it stands.
import { Pixel, toPixel, toWorld, MeterScale } from "./coords";

export class Unit {
    readonly transform: Engine.NodeTransform;
    private readonly scale: Engine.Vector3;
    private lastX: number;
    private facing = 1;
    private walk: Tween.TweenPath | null = null;
    private end: Pixel | null = null;
    private readonly animator: Engine.StateAnimator | null;
    private readonly pace: number;
    private stepRate = 1;
    private shownRate = 1;

    /** @param speed map pixels per second */
    constructor(readonly node: Engine.SceneNode, public speed: number) {
        this.transform = node.transform;
        this.scale = this.transform.localScale;
        this.lastX = this.transform.position.x;
        this.animator = node.GetComponent(Engine.StateAnimator.GetType()) ?? null;
        this.pace = speed;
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
        this.stepRate = speed / this.pace;
        this.walk = Tween.TweenPath.Begin(this.node, null, secondsPerUnit, points.map(p => toWorld(p)), 0, 0, 0);
        this.walk.onFinished = () => {
            this.walk = null;
            if (done) done();
        };
    }

    /** Changes the pace, also of a walk under way. */
    setSpeed(pixelsPerSecond: number): void {
        this.speed = pixelsPerSecond;
        this.stepRate = pixelsPerSecond / this.pace;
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

    /** Faces the way the unit moved since the last call, and shows it walking or standing. */
    updateFacing(): void {
        this.animate();
        const x = this.transform.position.x;
        const dx = x - this.lastX;
        this.lastX = x;
        if (Math.abs(dx) < 1e-4) return;
        const facing = dx > 0 ? 1 : -1;
        if (facing === this.facing) return;
        this.facing = facing;
        this.transform.localScale = new Engine.Vector3(this.scale.x * facing, this.scale.y, this.scale.z);
    }

    // Steps keep time with the pace: a wading hero steps slower, a dash quickens them.
    private animate(): void {
        const animator = this.animator;
        if (!animator) return;
        const walking = this.walking;
        const pose = walking ? "walk" : "idle";
        if (!animator.IsInState(0, pose)) animator.CrossFade(pose, 0.12);
        const rate = walking ? this.stepRate : 1;
        if (rate !== this.shownRate) animator.speed = this.shownRate = rate;
    }
}
