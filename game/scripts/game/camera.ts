// The map camera: orthographic, pitched down 30 degrees so that the doubled depth of the map shows undistorted, one
// map pixel to one screen pixel, on a rig that follows the hero within the map and shakes; and the full-screen flash.
import * as assets from "./assets";
import { MeterScale } from "./coords";

const FlashSeconds = 0.35;

export class CameraRig {
    readonly rig = new Engine.SceneNode("cameraRig", []);
    readonly follower: Game.UnitFollower;
    readonly camera: Engine.Camera;
    readonly effect: Game.CameraEffect;
    readonly flashMaterial: Engine.Material;
    private readonly hostCamera: Engine.Camera | null = null;
    private flashStart = -1;

    constructor() {
        // The host's own camera shows the boot; the map is shown through this one while the game runs.
        const host = Engine.SceneNode.Find("camera");
        if (host) {
            this.hostCamera = assets.required(host.GetComponent(Engine.Camera.GetType()), "the host's camera");
            this.hostCamera.enabled = false;
        }

        const lens = new Engine.SceneNode("lens", []);
        lens.transform.SetParent(this.rig.transform, false);
        lens.tag = "MainCamera";
        this.camera = lens.AddComponent(Engine.Camera.GetType());
        this.camera.orthographic = true;
        this.camera.orthographicSize = Engine.Screen.height / 2 / MeterScale;
        this.camera.clearMode = Engine.ClearMode.SolidColor;
        this.camera.backgroundColor = new Engine.Color(0.05, 0.07, 0.1, 1);
        lens.transform.localEulerAngles = new Engine.Vector3(30, 0, 0);
        // Back along the view, far enough for the near plane.
        lens.transform.localPosition = new Engine.Vector3(0, 25, -25 * Math.sqrt(3));

        this.follower = this.rig.AddComponent(Game.UnitFollower.GetType());
        this.effect = lens.AddComponent(Game.CameraEffect.GetType());
        this.flashMaterial = assets.required(assets.asset("fx/materials/flash.mat").material, "the flash material");
        this.effect.material = this.flashMaterial;
        this.effect.onRenderer = () => this.fade();
    }

    /** Gives the screen back to the host's camera, as the scripts end. */
    release(): void {
        if (this.hostCamera && !this.hostCamera.isDestroyed) this.hostCamera.enabled = true;
    }

    follow(target: Engine.NodeTransform, mapWidth: number, mapHeight: number): void {
        this.follower.boundaryWidth = mapWidth / MeterScale;
        this.follower.boundaryHeight = mapHeight / MeterScale * 2;
        this.follower.target = target;
    }

    shake(): void {
        this.follower.Shake(Game.QuakeDirection.RightUp, 0.35, 0.35, 3);
    }

    flash(): void {
        this.flashStart = Engine.Time.realtimeSinceStartup;
        this.flashMaterial.SetFloat("_Alpha", 0.85);
        this.effect.enabled = true;
        Game.Invoker.BeginInvoke(this.rig, "flash", FlashSeconds, () => { this.effect.enabled = false; });
    }

    // Called before each picture is drawn through the flash material: the wash fades as the flash runs out.
    private fade(): void {
        const t = (Engine.Time.realtimeSinceStartup - this.flashStart) / FlashSeconds;
        this.flashMaterial.SetFloat("_Alpha", Math.max(0, 0.85 * (1 - t)));
    }
}
