// The keyboard walks the hero as the joystick does: arrows or WASD, two at once for a diagonal. The host reports a
// held key again and again (every 0.1 s) and never its release, so a key counts as held while its last report is
// recent.
const HeldSeconds = 0.25;

const Ways: [Engine.KeyCode[], number, number][] = [
    [[Engine.KeyCode.UpArrow, Engine.KeyCode.W], 0, 1],
    [[Engine.KeyCode.DownArrow, Engine.KeyCode.S], 0, -1],
    [[Engine.KeyCode.LeftArrow, Engine.KeyCode.A], -1, 0],
    [[Engine.KeyCode.RightArrow, Engine.KeyCode.D], 1, 0],
];

export class Keyboard {
    private readonly heard: { [code: number]: number } = {};
    private steering = false;

    constructor(private readonly steer: (direction: Engine.Vector2 | null) => void) {
        Game.SystemSDK.onKeyDown = code => { this.heard[code] = Engine.Time.realtimeSinceStartup; };
    }

    /** Once a frame: steers while a direction key is held, and lets go once none is. */
    tick(): void {
        const now = Engine.Time.realtimeSinceStartup;
        let x = 0, y = 0;
        for (const [codes, dx, dy] of Ways) {
            if (codes.some(c => now - (this.heard[c] ?? -1e9) < HeldSeconds)) {
                x += dx;
                y += dy;
            }
        }
        if (x !== 0 || y !== 0) {
            const length = Math.hypot(x, y);
            this.steering = true;
            this.steer(new Engine.Vector2(x / length, y / length));
        } else if (this.steering) {
            this.steering = false;
            this.steer(null);
        }
    }
}
