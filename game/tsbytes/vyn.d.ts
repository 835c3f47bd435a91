// Written by tools/BindGen from tools/BindGen/bindings.txt; do not edit.

declare namespace Engine {
    class EngineObject {
        protected constructor();
        name: string;
        readonly isDestroyed: boolean;
        GetObjectId(): number;
        static IsAlive(obj: Engine.EngineObject): boolean;
        static Destroy(obj: Engine.EngineObject, delay: number): void;
        static DestroyAtOnce(obj: Engine.EngineObject): void;
        static KeepAcrossScenes(obj: Engine.EngineObject): void;
        static Instantiate(original: Engine.SceneNode): Engine.SceneNode;
        static Instantiate(original: Engine.SceneNode, parent: Engine.NodeTransform, worldPositionStays: boolean): Engine.SceneNode;
        static GetType(): any;
    }
    class Type {
        protected constructor();
        readonly Name: string;
        readonly FullName: string;
        readonly Namespace: string;
        readonly BaseType: Engine.Type;
        readonly IsEnum: boolean;
        readonly IsValueType: boolean;
        readonly IsArray: boolean;
        readonly IsClass: boolean;
        readonly IsAbstract: boolean;
        IsAssignableFrom(c: Engine.Type): boolean;
        IsInstanceOfType(o: any): boolean;
        ToString(): string;
        static GetType(): any;
    }
    class Component extends Engine.EngineObject {
        protected constructor();
        readonly node: Engine.SceneNode;
        readonly transform: Engine.NodeTransform;
        name: string;
        tag: string;
        GetComponent(type: Engine.Type): Engine.Component;
        static GetType(): any;
    }
    class Behaviour extends Engine.Component {
        protected constructor();
        enabled: boolean;
        readonly isLive: boolean;
        static GetType(): any;
    }
    class ScriptBehaviour extends Engine.Behaviour {
        protected constructor();
        Invoke(methodName: string, time: number): void;
        CancelInvoke(): void;
        CancelInvoke(methodName: string): void;
        IsInvoking(): boolean;
        IsInvoking(methodName: string): boolean;
        StartTask(routine: any): any;
        StopTask(routine: any): void;
        StopTask(routine: any): void;
        StopAllTasks(): void;
        static GetType(): any;
    }
    class CollisionShape extends Engine.Behaviour {
        protected constructor();
        isTrigger: boolean;
        center: Engine.Vector3;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class CollisionBox extends Engine.CollisionShape {
        protected constructor();
        size: Engine.Vector3;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class CollisionSphere extends Engine.CollisionShape {
        protected constructor();
        radius: number;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class CollisionCapsule extends Engine.CollisionShape {
        protected constructor();
        radius: number;
        height: number;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class CharacterMover extends Engine.CollisionCapsule {
        protected constructor();
        Move(delta: Engine.Vector3): number;
        static GetType(): any;
    }
    class CollisionBox2D extends Engine.CollisionShape {
        protected constructor();
        size: Engine.Vector2;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class CollisionCircle2D extends Engine.CollisionShape {
        protected constructor();
        radius: number;
        readonly is2D: boolean;
        static GetType(): any;
    }
    class Contact {
        protected constructor();
        readonly self: Engine.CollisionShape;
        readonly other: Engine.CollisionShape;
        readonly otherNode: Engine.SceneNode;
        readonly point: Engine.Vector3;
        readonly normal: Engine.Vector3;
        readonly depth: number;
        static GetType(): any;
    }
    class MoverHit {
        protected constructor();
        readonly mover: Engine.CharacterMover;
        readonly shape: Engine.CollisionShape;
        readonly node: Engine.SceneNode;
        readonly point: Engine.Vector3;
        readonly normal: Engine.Vector3;
        readonly moveDirection: Engine.Vector3;
        readonly moveLength: number;
        static GetType(): any;
    }
    class Texture extends Engine.EngineObject {
        protected constructor();
        readonly width: number;
        readonly height: number;
        filterMode: Engine.FilterMode;
        wrapMode: Engine.TextureWrapMode;
        static GetType(): any;
    }
    class Texture2D extends Engine.Texture {
        constructor(width: number, height: number);
        LoadImage(data: number[] | HostArray<number>): boolean;
        GetPixels32(): HostArray<Engine.Color32>;
        SetPixels32(colors: Engine.Color32[] | HostArray<Engine.Color32>): void;
        GetPixel(x: number, y: number): Engine.Color;
        SetPixel(x: number, y: number, color: Engine.Color): void;
        SetRawPixels(data: number[] | HostArray<number>, layout: number): void;
        Apply(): void;
        Resize(width: number, height: number): void;
        static GetType(): any;
    }
    class Renderer extends Engine.Behaviour {
        protected constructor();
        commonMaterial: Engine.Material;
        material: Engine.Material;
        sortingOrder: number;
        readonly worldBounds: Engine.Bounds;
        static GetType(): any;
    }
    class MeshRenderer extends Engine.Renderer {
        protected constructor();
        static GetType(): any;
    }
    class SkinRenderer extends Engine.Renderer {
        protected constructor();
        mesh: any;
        get skeleton(): HostArray<Engine.NodeTransform>;
        set skeleton(value: Engine.NodeTransform[] | HostArray<Engine.NodeTransform>);
        BakeMesh(target: any): boolean;
        static GetType(): any;
    }
    class StoredSettings {
        protected constructor();
        static SetInt(key: string, value: number): void;
        static SetFloat(key: string, value: number): void;
        static SetString(key: string, value: string): void;
        static GetInt(key: string, defaultValue: number): number;
        static GetFloat(key: string, defaultValue: number): number;
        static GetString(key: string, defaultValue: string): string;
        static HasKey(key: string): boolean;
        static DeleteKey(key: string): void;
        static DeleteAll(): void;
        static Save(): void;
        static GetType(): any;
    }
    class Sprite extends Engine.EngineObject {
        protected constructor();
        readonly texture: Engine.Texture2D;
        readonly rect: Engine.Rect;
        readonly textureRect: Engine.Rect;
        readonly pivot: Engine.Vector2;
        readonly pixelsPerUnit: number;
        readonly border: Engine.Vector4;
        readonly outerUV: Engine.Vector4;
        readonly innerUV: Engine.Vector4;
        static Create(texture: Engine.Texture2D, rect: Engine.Rect, pivot: Engine.Vector2, pixelsPerUnit: number, border: Engine.Vector4): Engine.Sprite;
        static GetType(): any;
    }
    class AnimationCurve {
        constructor();
        constructor(keys: Engine.Keyframe[] | HostArray<Engine.Keyframe>);
        get keys(): HostArray<Engine.Keyframe>;
        set keys(value: Engine.Keyframe[] | HostArray<Engine.Keyframe>);
        readonly length: number;
        AddKey(key: Engine.Keyframe): number;
        AddKey(time: number, value: number): number;
        RemoveKey(index: number): void;
        Evaluate(time: number): number;
        static Linear(timeStart: number, valueStart: number, timeEnd: number, valueEnd: number): Engine.AnimationCurve;
        static EaseInOut(timeStart: number, valueStart: number, timeEnd: number, valueEnd: number): Engine.AnimationCurve;
        static Constant(timeStart: number, timeEnd: number, value: number): Engine.AnimationCurve;
        static GetType(): any;
    }
    class AsyncOperation {
        protected constructor();
        readonly isDone: boolean;
        readonly progress: number;
        priority: number;
        readonly keepWaiting: boolean;
        static GetType(): any;
    }
    class TextAsset extends Engine.EngineObject {
        constructor(text: string);
        constructor(bytes: number[] | HostArray<number>);
        readonly text: string;
        readonly bytes: HostArray<number>;
        static GetType(): any;
    }
    class Shader extends Engine.EngineObject {
        protected constructor();
        static readonly DefaultName: string;
        readonly blend: Engine.ShaderBlend;
        readonly depth: Engine.ShaderDepth;
        readonly isBuiltIn: boolean;
        static readonly defaultShader: Engine.Shader;
        static Find(name: string): Engine.Shader;
        static Load(text: string, fallbackName: string): Engine.Shader;
        static GetType(): any;
    }
    class Material extends Engine.EngineObject {
        constructor(shaderName: string);
        constructor(shader: Engine.Shader);
        constructor(source: Engine.Material);
        static readonly MainTexture: string;
        static readonly MainColor: string;
        static readonly Alpha: string;
        shaderName: string;
        shader: Engine.Shader;
        color: Engine.Color;
        mainTexture: Engine.Texture;
        mainTextureScale: Engine.Vector2;
        mainTextureOffset: Engine.Vector2;
        SetFloat(name: string, value: number): void;
        GetFloat(name: string): number;
        HasProperty(name: string): boolean;
        SetColor(name: string, value: Engine.Color): void;
        GetColor(name: string): Engine.Color;
        SetTexture(name: string, value: Engine.Texture): void;
        GetTexture(name: string): Engine.Texture;
        SetTextureScale(name: string, value: Engine.Vector2): void;
        GetTextureScale(name: string): Engine.Vector2;
        SetTextureOffset(name: string, value: Engine.Vector2): void;
        GetTextureOffset(name: string): Engine.Vector2;
        static GetType(): any;
    }
    class SceneNode extends Engine.EngineObject {
        constructor();
        constructor(name: string, components: Engine.Type[] | HostArray<Engine.Type>);
        readonly transform: Engine.NodeTransform;
        tag: string;
        layer: number;
        readonly activeLocal: boolean;
        readonly activeInTree: boolean;
        readonly keptAcrossScenes: boolean;
        SetActive(value: boolean): void;
        AddComponent(type: Engine.Type): Engine.Component;
        GetComponent(type: Engine.Type): Engine.Component;
        static Find(name: string): Engine.SceneNode;
        static GetType(): any;
    }
    class NodeTransform extends Engine.Component {
        protected constructor();
        parent: Engine.NodeTransform;
        readonly root: Engine.NodeTransform;
        readonly childCount: number;
        localPosition: Engine.Vector3;
        localRotation: Engine.Quaternion;
        localScale: Engine.Vector3;
        localEulerAngles: Engine.Vector3;
        position: Engine.Vector3;
        rotation: Engine.Quaternion;
        eulerAngles: Engine.Vector3;
        readonly worldScale: Engine.Vector3;
        right: Engine.Vector3;
        up: Engine.Vector3;
        forward: Engine.Vector3;
        readonly localToWorldMatrix: any;
        readonly worldToLocalMatrix: any;
        GetChild(index: number): Engine.NodeTransform;
        TransformPoint(p: Engine.Vector3): Engine.Vector3;
        InverseTransformPoint(p: Engine.Vector3): Engine.Vector3;
        TransformDirection(d: Engine.Vector3): Engine.Vector3;
        InverseTransformDirection(d: Engine.Vector3): Engine.Vector3;
        TransformVector(v: Engine.Vector3): Engine.Vector3;
        InverseTransformVector(v: Engine.Vector3): Engine.Vector3;
        SetPositionAndRotation(pos: Engine.Vector3, rot: Engine.Quaternion): void;
        Translate(delta: Engine.Vector3): void;
        Rotate(eulers: Engine.Vector3): void;
        LookAt(worldPosition: Engine.Vector3): void;
        SetParent(newParent: Engine.NodeTransform): void;
        SetParent(newParent: Engine.NodeTransform, worldPositionStays: boolean): void;
        IsChildOf(other: Engine.NodeTransform): boolean;
        Find(path: string): Engine.NodeTransform;
        GetSiblingIndex(): number;
        SetSiblingIndex(index: number): void;
        SetAsFirstSibling(): void;
        SetAsLastSibling(): void;
        DetachChildren(): void;
        static GetType(): any;
    }
    class StateAnimator extends Engine.ScriptBehaviour {
        protected constructor();
        get layers(): HostArray<any>;
        set layers(value: any[] | HostArray<any>);
        speed: number;
        AddLayer(layerName: string): any;
        GetStateName(layer: number): string;
        IsInState(layer: number, stateName: string): boolean;
        GetStateTime(layer: number): number;
        Play(stateName: string): void;
        Play(stateName: string, layer: number): void;
        CrossFade(stateName: string, seconds: number): void;
        CrossFade(stateName: string, seconds: number, layer: number): void;
        static GetType(): any;
    }
    class UIRectangle extends Engine.NodeTransform {
        protected constructor();
        anchorMin: Engine.Vector2;
        anchorMax: Engine.Vector2;
        pivot: Engine.Vector2;
        sizeDelta: Engine.Vector2;
        anchoredPosition: Engine.Vector2;
        anchoredPosition3D: Engine.Vector3;
        offsetMin: Engine.Vector2;
        offsetMax: Engine.Vector2;
        readonly rect: Engine.Rect;
        SetSizeKeepingAnchors(axis: Engine.UIRectangle.Axis, size: number): void;
        GetLocalCorners(corners: Engine.Vector3[] | HostArray<Engine.Vector3>): void;
        GetWorldCorners(corners: Engine.Vector3[] | HostArray<Engine.Vector3>): void;
        static GetType(): any;
    }
    class Camera extends Engine.Behaviour {
        protected constructor();
        orthographic: boolean;
        orthographicSize: number;
        fieldOfView: number;
        nearClipPlane: number;
        farClipPlane: number;
        depth: number;
        cullingMask: number;
        backgroundColor: Engine.Color;
        clearMode: Engine.ClearMode;
        rect: Engine.Rect;
        renderTarget: any;
        static readonly main: Engine.Camera;
        static readonly allCameras: HostArray<Engine.Camera>;
        readonly pixelRect: Engine.Rect;
        readonly pixelWidth: number;
        readonly pixelHeight: number;
        readonly aspect: number;
        readonly worldToCameraMatrix: any;
        readonly projectionMatrix: any;
        WorldToScreenPoint(world: Engine.Vector3): Engine.Vector3;
        ScreenToWorldPoint(screen: Engine.Vector3): Engine.Vector3;
        ScreenPointToRay(screen: Engine.Vector3): Engine.Ray;
        static GetType(): any;
    }
    class ParticleEmitter extends Engine.Renderer {
        protected constructor();
        emitting: boolean;
        rate: number;
        lifetime: number;
        speed: number;
        size: number;
        spread: number;
        startRotation: Engine.Vector3;
        rotation3D: boolean;
        gravity: Engine.Vector3;
        colorOverLife: any;
        texture: Engine.Texture;
        maxParticles: number;
        collides: boolean;
        readonly particleCount: number;
        Reseed(seed: number): void;
        Emit(count: number): void;
        Clear(): void;
        static GetType(): any;
    }
    class SoundPlayer extends Engine.ScriptBehaviour {
        protected constructor();
        clip: Engine.SoundClip;
        loop: boolean;
        playOnActivate: boolean;
        volume: number;
        readonly isPlaying: boolean;
        readonly time: number;
        Play(): void;
        Stop(): void;
        static GetType(): any;
    }
    class SoundClip extends Engine.EngineObject {
        protected constructor();
        readonly format: string;
        readonly channels: number;
        readonly sampleRate: number;
        readonly length: number;
        static FromBytes(data: number[] | HostArray<number>, name: string): Engine.SoundClip;
        static GetType(): any;
    }
    class PointerEventData {
        constructor(eventRouter: any);
        pointerId: number;
        button: Engine.PointerEventData.InputButton;
        position: Engine.Vector2;
        delta: Engine.Vector2;
        pressPosition: Engine.Vector2;
        scrollDelta: Engine.Vector2;
        eligibleForClick: boolean;
        dragging: boolean;
        useDragThreshold: boolean;
        clickCount: number;
        clickTime: number;
        pointerEnter: Engine.SceneNode;
        pointerPress: Engine.SceneNode;
        rawPointerPress: Engine.SceneNode;
        lastPress: Engine.SceneNode;
        pointerDrag: Engine.SceneNode;
        readonly hovered: HostArray<Engine.SceneNode>;
        pointerCurrentRaycast: any;
        pointerPressRaycast: any;
        readonly pressEventCamera: Engine.Camera;
        readonly enterEventCamera: Engine.Camera;
        readonly eventRouter: any;
        readonly used: boolean;
        selectedObject: Engine.SceneNode;
        IsPointerMoving(): boolean;
        IsScrolling(): boolean;
        Use(): void;
        Reset(): void;
        static GetType(): any;
    }
    class UIBehaviour extends Engine.ScriptBehaviour {
        protected constructor();
        readonly rectTransform: Engine.UIRectangle;
        IsActive(): boolean;
        static GetType(): any;
    }
    class Canvas extends Engine.UIBehaviour {
        protected constructor();
        renderMode: Engine.UI.RenderMode;
        worldCamera: Engine.Camera;
        planeDistance: number;
        sortingOrder: number;
        overrideSorting: boolean;
        referencePixelsPerUnit: number;
        scaleFactor: number;
        readonly isRootCanvas: boolean;
        readonly rootCanvas: Engine.Canvas;
        readonly pixelRect: Engine.Rect;
        static UpdateCanvasesNow(): void;
        static GetType(): any;
    }
    class AlphaGroup extends Engine.UIBehaviour {
        protected constructor();
        alpha: number;
        interactable: boolean;
        blocksPointer: boolean;
        ignoreParentGroups: boolean;
        static GetType(): any;
    }
    class Application {
        protected constructor();
        static readonly persistentDataPath: string;
        static readonly streamingAssetsPath: string;
        static readonly platform: Engine.PlatformKind;
        static readonly isMobilePlatform: boolean;
        static readonly version: string;
        static targetFrameRate: number;
        static readonly isQuitting: boolean;
        static Quit(): void;
        static OpenURL(url: string): void;
        static GetType(): any;
    }
    class ScreenResolution {
        constructor();
        constructor(width: number, height: number, refreshRate: number);
        width: number;
        height: number;
        refreshRate: number;
        static GetType(): any;
    }
    class Screen {
        protected constructor();
        static readonly width: number;
        static readonly height: number;
        static readonly dpi: number;
        static readonly currentResolution: Engine.ScreenResolution;
        static GetType(): any;
    }
    class Time {
        protected constructor();
        static readonly fixedDeltaTime: number;
        static readonly maximumDeltaTime: number;
        static readonly realtimeSinceStartup: number;
        static readonly realtimeSinceStartupAsDouble: number;
        static readonly time: number;
        static readonly unscaledTime: number;
        static readonly fixedTime: number;
        static readonly deltaTime: number;
        static readonly unscaledDeltaTime: number;
        static timeScale: number;
        static readonly frameCount: number;
        static readonly inFixedTimeStep: boolean;
        static GetType(): any;
    }
    class UIRectangleUtility {
        protected constructor();
        static ScreenToLocalPoint(rect: Engine.UIRectangle, screenPoint: Engine.Vector2, cam: Engine.Camera, localPoint: Engine.Vector2): boolean;
        static ScreenToWorldPointOnRectangle(rect: Engine.UIRectangle, screenPoint: Engine.Vector2, cam: Engine.Camera, worldPoint: Engine.Vector3): boolean;
        static ContainsScreenPoint(rect: Engine.UIRectangle, screenPoint: Engine.Vector2, cam: Engine.Camera): boolean;
        static WorldToScreenPoint(cam: Engine.Camera, world: Engine.Vector3): Engine.Vector2;
        static GetType(): any;
    }
    class SystemInformation {
        protected constructor();
        static readonly operatingSystem: string;
        static readonly deviceModel: string;
        static readonly deviceName: string;
        static readonly processorCount: number;
        static readonly systemMemorySize: number;
        static readonly supportsAudio: boolean;
        static readonly supportsVibration: boolean;
        static GetType(): any;
    }
    class Graphics {
        protected constructor();
        static readonly drawCallCount: number;
        static QueueMesh(mesh: any, matrix: any, material: Engine.Material, layer: number): void;
        static GetType(): any;
    }
    class SceneControl {
        protected constructor();
        static readonly activeSceneName: string;
        static RegisterScene(name: string, setup: (() => void)): void;
        static HasScene(name: string): boolean;
        static LoadScene(name: string): void;
        static GetRootNodes(): any;
        static GetType(): any;
    }
    class Color {
        constructor();
        constructor(r: number, g: number, b: number, a: number);
        r: number;
        g: number;
        b: number;
        a: number;
        static readonly white: Engine.Color;
        static readonly black: Engine.Color;
        static readonly clear: Engine.Color;
        static readonly red: Engine.Color;
        static readonly green: Engine.Color;
        static readonly blue: Engine.Color;
        static readonly yellow: Engine.Color;
        static readonly gray: Engine.Color;
        static Lerp(x: Engine.Color, y: Engine.Color, t: number): Engine.Color;
        static GetType(): any;
    }
    class Color32 {
        constructor();
        constructor(r: number, g: number, b: number, a: number);
        r: number;
        g: number;
        b: number;
        a: number;
        static Lerp(x: Engine.Color32, y: Engine.Color32, t: number): Engine.Color32;
        static GetType(): any;
    }
    class Vector4 {
        constructor();
        constructor(x: number, y: number, z: number, w: number);
        x: number;
        y: number;
        z: number;
        w: number;
        static readonly zero: Engine.Vector4;
        static readonly one: Engine.Vector4;
        readonly sqrMagnitude: number;
        readonly magnitude: number;
        Set(nx: number, ny: number, nz: number, nw: number): void;
        static Dot(a: Engine.Vector4, b: Engine.Vector4): number;
        static Lerp(a: Engine.Vector4, b: Engine.Vector4, t: number): Engine.Vector4;
        static GetType(): any;
    }
    class Bounds {
        constructor();
        constructor(center: Engine.Vector3, size: Engine.Vector3);
        center: Engine.Vector3;
        extents: Engine.Vector3;
        size: Engine.Vector3;
        min: Engine.Vector3;
        max: Engine.Vector3;
        SetMinMax(mn: Engine.Vector3, mx: Engine.Vector3): void;
        Encapsulate(p: Engine.Vector3): void;
        Encapsulate(b: Engine.Bounds): void;
        Contains(p: Engine.Vector3): boolean;
        Intersects(b: Engine.Bounds): boolean;
        static GetType(): any;
    }
    class Quaternion {
        constructor();
        constructor(x: number, y: number, z: number, w: number);
        x: number;
        y: number;
        z: number;
        w: number;
        static readonly identity: Engine.Quaternion;
        eulerAngles: Engine.Vector3;
        readonly normalized: Engine.Quaternion;
        Set(nx: number, ny: number, nz: number, nw: number): void;
        static Dot(a: Engine.Quaternion, b: Engine.Quaternion): number;
        static AngleAxis(degrees: number, axis: Engine.Vector3): Engine.Quaternion;
        static Euler(ex: number, ey: number, ez: number): Engine.Quaternion;
        static Euler(e: Engine.Vector3): Engine.Quaternion;
        Normalize(): void;
        static Inverse(q: Engine.Quaternion): Engine.Quaternion;
        static Angle(a: Engine.Quaternion, b: Engine.Quaternion): number;
        static Lerp(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static LerpUnclamped(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static Slerp(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static SlerpUnclamped(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static RotateTowards(from: Engine.Quaternion, to: Engine.Quaternion, maxDegrees: number): Engine.Quaternion;
        static LookRotation(forward: Engine.Vector3): Engine.Quaternion;
        static LookRotation(forward: Engine.Vector3, up: Engine.Vector3): Engine.Quaternion;
        static FromToRotation(from: Engine.Vector3, to: Engine.Vector3): Engine.Quaternion;
        static GetType(): any;
    }
    class Rect {
        constructor();
        constructor(x: number, y: number, width: number, height: number);
        constructor(position: Engine.Vector2, size: Engine.Vector2);
        x: number;
        y: number;
        width: number;
        height: number;
        static readonly zero: Engine.Rect;
        position: Engine.Vector2;
        size: Engine.Vector2;
        readonly center: Engine.Vector2;
        readonly min: Engine.Vector2;
        readonly max: Engine.Vector2;
        xMin: number;
        yMin: number;
        xMax: number;
        yMax: number;
        static MinMaxRect(xmin: number, ymin: number, xmax: number, ymax: number): Engine.Rect;
        Contains(p: Engine.Vector2): boolean;
        Contains(p: Engine.Vector3): boolean;
        Overlaps(o: Engine.Rect): boolean;
        static GetType(): any;
    }
    class RectOffset {
        constructor();
        constructor(left: number, right: number, top: number, bottom: number);
        left: number;
        right: number;
        top: number;
        bottom: number;
        readonly horizontal: number;
        readonly vertical: number;
        Add(r: Engine.Rect): Engine.Rect;
        Remove(r: Engine.Rect): Engine.Rect;
        static GetType(): any;
    }
    class Keyframe {
        constructor();
        constructor(time: number, value: number);
        constructor(time: number, value: number, inTangent: number, outTangent: number);
        time: number;
        value: number;
        inTangent: number;
        outTangent: number;
        static GetType(): any;
    }
    class Ray {
        constructor();
        constructor(origin: Engine.Vector3, direction: Engine.Vector3);
        origin: Engine.Vector3;
        direction: Engine.Vector3;
        GetPoint(distance: number): Engine.Vector3;
        static GetType(): any;
    }
    class Plane {
        constructor();
        constructor(inNormal: Engine.Vector3, inPoint: Engine.Vector3);
        normal: Engine.Vector3;
        distance: number;
        Raycast(ray: Engine.Ray, enter: number): any[];
        static GetType(): any;
    }
    class JavaObject {
        protected constructor();
        Dispose(): void;
        static GetType(): any;
    }
    class JavaClass extends Engine.JavaObject {
        constructor(className: string);
        GetStatic(field: string): Engine.JavaObject;
        CallStatic(method: string, args: any[] | HostArray<any>): Engine.JavaObject;
        static GetType(): any;
    }
}

declare namespace Engine.UI {
    class Graphic extends Engine.UIBehaviour {
        protected constructor();
        static readonly defaultGraphicMaterial: Engine.Material;
        color: Engine.Color;
        pointerTarget: boolean;
        readonly defaultMaterial: Engine.Material;
        material: Engine.Material;
        readonly mainTexture: Engine.Texture;
        readonly depth: number;
        readonly canvas: Engine.Canvas;
        SetAllDirty(): void;
        SetLayoutDirty(): void;
        SetVerticesDirty(): void;
        SetMaterialDirty(): void;
        Rebuild(): void;
        GetPixelAdjustedRect(): Engine.Rect;
        Raycast(sp: Engine.Vector2, eventCamera: Engine.Camera): boolean;
        FadeColorTo(targetColor: Engine.Color, duration: number, ignoreTimeScale: boolean, useAlpha: boolean): void;
        FadeAlphaTo(alpha: number, duration: number, ignoreTimeScale: boolean): void;
        static GetType(): any;
    }
    class ClippableGraphic extends Engine.UI.Graphic {
        protected constructor();
        maskable: boolean;
        onCullStateChanged: any;
        readonly isCulled: boolean;
        static GetType(): any;
    }
    class Selectable extends Engine.UIBehaviour {
        protected constructor();
        interactable: boolean;
        targetGraphic: Engine.UI.Graphic;
        image: Engine.UI.Image;
        colors: any;
        transition: Engine.UI.Selectable.Transition;
        IsInteractable(): boolean;
        Select(): void;
        OnPointerDown(eventData: Engine.PointerEventData): void;
        OnPointerUp(eventData: Engine.PointerEventData): void;
        OnPointerEnter(eventData: Engine.PointerEventData): void;
        OnPointerExit(eventData: Engine.PointerEventData): void;
        OnSelect(eventData: any): void;
        OnDeselect(eventData: any): void;
        static GetType(): any;
    }
    class Text extends Engine.UI.ClippableGraphic {
        protected constructor();
        text: string;
        font: any;
        fontSize: number;
        fontStyle: Engine.UI.FontStyle;
        lineSpacing: number;
        alignment: Engine.UI.TextAnchor;
        horizontalOverflow: Engine.UI.HorizontalWrapMode;
        verticalOverflow: Engine.UI.VerticalWrapMode;
        supportRichText: boolean;
        readonly mainTexture: Engine.Texture;
        readonly minWidth: number;
        readonly minHeight: number;
        readonly preferredWidth: number;
        readonly preferredHeight: number;
        readonly flexibleWidth: number;
        readonly flexibleHeight: number;
        readonly layoutPriority: number;
        FontTextureChanged(): void;
        CalculateLayoutInputHorizontal(): void;
        CalculateLayoutInputVertical(): void;
        static GetType(): any;
    }
    class UIText extends Engine.UI.Text {
        constructor();
        altas: any;
        readonly preferredHeight: number;
        readonly preferredWidth: number;
        readonly renderWidth: number;
        readonly renderHeight: number;
        ProcessText(): void;
        GetUrlAtPosition(pos: Engine.Vector2): string;
        static GetType(): any;
    }
    class UITextUrl extends Engine.ScriptBehaviour {
        constructor();
        onUrlClick: ((obj: string) => void);
        static GetType(): any;
    }
    class Image extends Engine.UI.ClippableGraphic {
        protected constructor();
        sprite: Engine.Sprite;
        overrideSprite: Engine.Sprite;
        type: Engine.UI.Image.Type;
        preserveAspect: boolean;
        fillCenter: boolean;
        fillMethod: Engine.UI.Image.FillMethod;
        fillAmount: number;
        fillClockwise: boolean;
        fillOrigin: number;
        pixelsPerUnitMultiplier: number;
        readonly activeSprite: Engine.Sprite;
        readonly hasBorder: boolean;
        readonly mainTexture: Engine.Texture;
        readonly pixelsPerUnit: number;
        readonly minWidth: number;
        readonly minHeight: number;
        readonly preferredWidth: number;
        readonly preferredHeight: number;
        readonly flexibleWidth: number;
        readonly flexibleHeight: number;
        readonly layoutPriority: number;
        SetNativeSize(): void;
        CalculateLayoutInputHorizontal(): void;
        CalculateLayoutInputVertical(): void;
        static GetType(): any;
    }
    class TextureImage extends Engine.UI.ClippableGraphic {
        protected constructor();
        texture: Engine.Texture;
        uvRect: Engine.Rect;
        readonly mainTexture: Engine.Texture;
        SetNativeSize(): void;
        static GetType(): any;
    }
    class ActiveToggle extends Engine.UIBehaviour {
        protected constructor();
        interactable: boolean;
        normalState: Engine.SceneNode;
        selectedState: Engine.SceneNode;
        onValueChanged: any;
        group: Engine.UI.ActiveToggleGroup;
        isOn: boolean;
        Rebuild(): void;
        LayoutComplete(): void;
        GraphicUpdateComplete(): void;
        SetOn(): void;
        HandleClick(eventData: Engine.PointerEventData): void;
        HandleSubmit(eventData: any): void;
        static GetType(): any;
    }
    class ActiveToggleGroup extends Engine.UIBehaviour {
        protected constructor();
        onValueChanged: ((obj: number) => void);
        allowSwitchOff: boolean;
        Selected: number;
        NotifyToggleOn(toggle: Engine.UI.ActiveToggle): void;
        UnregisterToggle(toggle: Engine.UI.ActiveToggle): void;
        RegisterToggle(toggle: Engine.UI.ActiveToggle): void;
        AnyTogglesOn(): boolean;
        ActiveToggles(): any;
        SetAllTogglesOff(): void;
        GetToggle(index: number): Engine.UI.ActiveToggle;
        static GetType(): any;
    }
    class Button extends Engine.UI.Selectable {
        protected constructor();
        onClick: any;
        OnPointerClick(eventData: Engine.PointerEventData): void;
        Press(): void;
        static GetType(): any;
    }
    class Toggle extends Engine.UI.Selectable {
        protected constructor();
        graphic: Engine.UI.Graphic;
        toggleTransition: number;
        onValueChanged: any;
        isOn: boolean;
        group: any;
        SetIsOnWithoutNotify(value: boolean): void;
        OnPointerClick(eventData: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class Slider extends Engine.UI.Selectable {
        protected constructor();
        onValueChanged: any;
        fillRect: Engine.UIRectangle;
        handleRect: Engine.UIRectangle;
        direction: Engine.UI.Slider.Direction;
        minValue: number;
        maxValue: number;
        wholeNumbers: boolean;
        value: number;
        normalizedValue: number;
        SetValueWithoutNotify(input: number): void;
        OnPointerDown(eventData: Engine.PointerEventData): void;
        OnDrag(eventData: Engine.PointerEventData): void;
        OnDragPrepare(eventData: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class ScrollView extends Engine.UIBehaviour {
        protected constructor();
        content: Engine.UIRectangle;
        viewport: Engine.UIRectangle;
        horizontal: boolean;
        vertical: boolean;
        movementType: Engine.UI.ScrollView.MovementType;
        elasticity: number;
        inertia: boolean;
        decelerationRate: number;
        scrollSensitivity: number;
        velocity: Engine.Vector2;
        onValueChanged: any;
        horizontalScrollbar: Engine.UI.Scrollbar;
        verticalScrollbar: Engine.UI.Scrollbar;
        normalizedPosition: Engine.Vector2;
        horizontalNormalizedPosition: number;
        verticalNormalizedPosition: number;
        StopMovement(): void;
        OnDragPrepare(eventData: Engine.PointerEventData): void;
        OnDragStart(eventData: Engine.PointerEventData): void;
        OnDrag(eventData: Engine.PointerEventData): void;
        OnDragEnd(eventData: Engine.PointerEventData): void;
        OnScroll(data: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class Scrollbar extends Engine.UI.Selectable {
        protected constructor();
        onValueChanged: any;
        handleRect: Engine.UIRectangle;
        direction: Engine.UI.Scrollbar.Direction;
        size: number;
        numberOfSteps: number;
        value: number;
        SetValueWithoutNotify(input: number): void;
        OnDragStart(eventData: Engine.PointerEventData): void;
        OnDrag(eventData: Engine.PointerEventData): void;
        OnPointerDown(eventData: Engine.PointerEventData): void;
        OnDragPrepare(eventData: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class Dropdown extends Engine.UI.Selectable {
        protected constructor();
        get options(): HostArray<any>;
        set options(value: any[] | HostArray<any>);
        onValueChanged: any;
        captionText: Engine.UI.Text;
        captionImage: Engine.UI.Image;
        itemHeight: number;
        listColor: Engine.Color;
        itemTextColor: Engine.Color;
        value: number;
        readonly isShown: boolean;
        SetValueWithoutNotify(input: number): void;
        RefreshShownValue(): void;
        AddOptions(texts: string[] | HostArray<string>): void;
        AddOptions(more: any[] | HostArray<any>): void;
        ClearOptions(): void;
        OnPointerClick(eventData: Engine.PointerEventData): void;
        Show(): void;
        Hide(): void;
        static GetType(): any;
    }
    class InputField extends Engine.UI.Selectable {
        protected constructor();
        onValueChanged: any;
        onEndEdit: any;
        onValidateInput: ((text: string, charIndex: number, addedChar: number) => number);
        textComponent: Engine.UI.Text;
        placeholder: Engine.UI.Graphic;
        asteriskChar: number;
        readOnly: boolean;
        readonly isFocused: boolean;
        contentType: Engine.UI.InputField.ContentType;
        lineType: Engine.UI.InputField.LineType;
        readonly multiLine: boolean;
        characterLimit: number;
        text: string;
        SetTextWithoutNotify(input: string): void;
        ActivateInputField(): void;
        DeactivateInputField(): void;
        OnSelect(eventData: any): void;
        OnDeselect(eventData: any): void;
        OnPointerClick(eventData: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class LayoutHints extends Engine.UIBehaviour {
        protected constructor();
        ignoreLayout: boolean;
        minWidth: number;
        minHeight: number;
        preferredWidth: number;
        preferredHeight: number;
        flexibleWidth: number;
        flexibleHeight: number;
        layoutPriority: number;
        CalculateLayoutInputHorizontal(): void;
        CalculateLayoutInputVertical(): void;
        static GetType(): any;
    }
    class RectClip extends Engine.UIBehaviour {
        protected constructor();
        AcceptsHitAt(sp: Engine.Vector2, eventCamera: Engine.Camera): boolean;
        static GetType(): any;
    }
    class GraphicHitTester extends Engine.UIBehaviour {
        protected constructor();
        static GetType(): any;
    }
}

declare namespace Tween {
    class UITweener extends Engine.ScriptBehaviour {
        protected constructor();
        method: Tween.UITweener.Method;
        style: Tween.UITweener.Style;
        animationCurve: Engine.AnimationCurve;
        timeScaled: boolean;
        delay: number;
        duration: number;
        onFinished: (() => void);
        eventReceiver: Engine.SceneNode;
        callWhenFinished: string;
        readonly amountPerDelta: number;
        tweenFactor: number;
        readonly direction: Tween.Direction;
        Sample(factor: number, isFinished: boolean): void;
        static Ease(method: Tween.UITweener.Method, f: number): number;
        Play(forward: boolean): void;
        PlayForward(): void;
        PlayReverse(): void;
        ResetToBeginning(): void;
        Toggle(): void;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        static GetType(): any;
    }
    class TweenAlpha extends Tween.UITweener {
        constructor();
        from: number;
        to: number;
        value: number;
        static Begin(go: Engine.SceneNode, duration: number, alpha: number): Tween.TweenAlpha;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenSkinAlpha extends Tween.UITweener {
        constructor();
        from: number;
        to: number;
        value: number;
        static Begin(go: Engine.SceneNode, duration: number, alpha: number): Tween.TweenSkinAlpha;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        static GetType(): any;
    }
    class TweenColor extends Tween.UITweener {
        constructor();
        from: Engine.Color;
        to: Engine.Color;
        value: Engine.Color;
        static Begin(go: Engine.SceneNode, duration: number, color: Engine.Color): Tween.TweenColor;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenPath extends Tween.UITweener {
        constructor();
        static doubleYScale: boolean;
        onApproach: ((obj: number) => void);
        readonly wholePath: HostArray<Engine.Vector3>;
        readonly pathIndex: number;
        readonly To: Engine.Vector3;
        Speed: number;
        readonly cachedTransform: Engine.NodeTransform;
        value: Engine.Vector3;
        static Begin(moveObj: Engine.SceneNode, rotateObj: Engine.SceneNode, speed: number, path: Engine.Vector3[] | HostArray<Engine.Vector3>, jumpHeight: number, delay: number, approachDistanceInWorld: number): Tween.TweenPath;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        static GetType(): any;
    }
    class TweenPosition extends Tween.UITweener {
        constructor();
        from: Engine.Vector3;
        to: Engine.Vector3;
        worldSpace: boolean;
        value: Engine.Vector3;
        static Begin(go: Engine.SceneNode, duration: number, pos: Engine.Vector3): Tween.TweenPosition;
        static Begin(go: Engine.SceneNode, duration: number, pos: Engine.Vector3, worldSpace: boolean): Tween.TweenPosition;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenTarget extends Tween.UITweener {
        constructor();
        from: Engine.Vector3;
        targetTrans: Engine.NodeTransform;
        worldSpace: boolean;
        readonly cachedTransform: Engine.NodeTransform;
        value: Engine.Vector3;
        static Begin(go: Engine.SceneNode, duration: number, targetTrans: Engine.NodeTransform): Tween.TweenTarget;
        static Begin(go: Engine.SceneNode, duration: number, targetTrans: Engine.NodeTransform, worldSpace: boolean): Tween.TweenTarget;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        static GetType(): any;
    }
    class TweenRotation extends Tween.UITweener {
        constructor();
        from: Engine.Vector3;
        to: Engine.Vector3;
        quaternionLerp: boolean;
        value: Engine.Quaternion;
        static Begin(go: Engine.SceneNode, duration: number, rot: Engine.Quaternion): Tween.TweenRotation;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenScale extends Tween.UITweener {
        constructor();
        from: Engine.Vector3;
        to: Engine.Vector3;
        value: Engine.Vector3;
        static Begin(go: Engine.SceneNode, duration: number, scale: Engine.Vector3): Tween.TweenScale;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenSlider extends Tween.UITweener {
        constructor();
        from: number;
        to: number;
        value: number;
        static Begin(go: Engine.SceneNode, duration: number, value: number): Tween.TweenSlider;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenImageFillAmount extends Tween.UITweener {
        constructor();
        from: number;
        to: number;
        readonly cachedImage: Engine.UI.Image;
        value: number;
        static Begin(go: Engine.SceneNode, time: number, value: number): Tween.TweenImageFillAmount;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        static GetType(): any;
    }
}

declare namespace Game {
    class UIClickListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        onClick: (() => void);
        static Get(node: Engine.SceneNode): Game.UIClickListener;
        static GetType(): any;
    }
    class UIDragListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        onDrag: (() => void);
        static Get(node: Engine.SceneNode): Game.UIDragListener;
        static GetType(): any;
    }
    class UITouchListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        touchingDelta: number;
        touchingBeginDelta: number;
        pressed: boolean;
        onTouchBegin: (() => void);
        onTouchEnd: (() => void);
        onTouching: (() => void);
        static Get(node: Engine.SceneNode): Game.UITouchListener;
        static GetType(): any;
    }
    class InputListener extends Engine.ScriptBehaviour {
        constructor();
        onClick: ((arg1: Engine.SceneNode, arg2: number, arg3: number, arg4: number) => void);
        onUIClick: (() => void);
        onGuesture: ((arg1: number, arg2: number) => void);
        fingerActionSensitivity: number;
        maxCount: number;
        clickDelta: number;
        static GetType(): any;
    }
    class UnitStateListener extends Engine.ScriptBehaviour {
        constructor();
        SetTileMap(tileMap: Game.TileMap): void;
        BindVisibleChangeAction(onVisibleChange: ((obj: boolean) => void)): void;
        BindSaftyChangeAction(onSaftyChange: ((obj: boolean) => void)): void;
        BindTerrainTypeChangeAction(onTerrainTypeChange: ((obj: number) => void)): void;
        BindCheckTeleportAction(onCheckTeleport: ((obj: number) => void)): void;
        Reset(): void;
        static GetType(): any;
    }
    class JoystickListener extends Engine.ScriptBehaviour {
        constructor();
        arrow: Engine.UIRectangle;
        distance: number;
        onJoystickUpdate: ((obj: Engine.Vector2) => void);
        onJoystickEnd: (() => void);
        Setup(): void;
        HandlePress(eventData: Engine.PointerEventData): void;
        HandleRelease(eventData: Engine.PointerEventData): void;
        HandleDrag(eventData: Engine.PointerEventData): void;
        static GetType(): any;
    }
    class UIPointerDownListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        onClick: (() => void);
        static Get(node: Engine.SceneNode): Game.UIPointerDownListener;
        static GetType(): any;
    }
    class UIPointerUpListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        onClick: (() => void);
        static Get(node: Engine.SceneNode): Game.UIPointerUpListener;
        static GetType(): any;
    }
    class UIPointerExitListener extends Engine.ScriptBehaviour {
        constructor();
        static eventData: Engine.PointerEventData;
        static target: Engine.SceneNode;
        onClick: (() => void);
        static Get(node: Engine.SceneNode): Game.UIPointerExitListener;
        static GetType(): any;
    }
    class ArrayHelper {
        protected constructor();
        static GetArrayLength(array: any): number;
        static GetArrayValue(array: any, index: number): any;
        static SetArrayValue(array: any, index: number, obj: any): void;
        static GetType(): any;
    }
    class ByteArray {
        constructor(readBytes: number[] | HostArray<number>, writeBytes: number[] | HostArray<number>);
        constructor(readStream: any, writeStream: any);
        readonly IsLittleEndian: boolean;
        useLittleEndian: boolean;
        readonly ReadLength: number;
        ReadPosition: number;
        GetWriteBytes(): HostArray<number>;
        Dispose(): void;
        ReadBoolean(): boolean;
        ReadByte(): number;
        ReadInt16(): number;
        ReadInt32(): number;
        ReadInt64(): number;
        ReadSingle(): number;
        ReadDouble(): number;
        ReadBytes(count: number): HostArray<number>;
        ReadString(): string;
        WriteBoolean(value: boolean): void;
        WriteByte(value: number): void;
        WriteInt16(value: number): void;
        WriteInt32(value: number): void;
        WriteInt64(value: number): void;
        WriteSingle(value: number): void;
        WriteDouble(value: number): void;
        WriteBytes(value: number[] | HostArray<number>): void;
        WriteString(value: string): void;
        WriteVector3(v: Engine.Vector3): void;
        ReadVector3(): Engine.Vector3;
        WriteVector4(v: Engine.Vector4): void;
        ReadVector4(): Engine.Vector4;
        WriteVector2(v: Engine.Vector2): void;
        ReadVector2(): Engine.Vector2;
        WriteColor(c: Engine.Color): void;
        ReadColor(): Engine.Color;
        static GetType(): any;
    }
    class UnitFollower extends Engine.ScriptBehaviour {
        constructor();
        boundaryWidth: number;
        boundaryHeight: number;
        yOffset: number;
        quakeDegree: number;
        quakeTime: number;
        quakeCount: number;
        target: Engine.NodeTransform;
        Shake(direction: Game.QuakeDirection, quakeDegree: number, quakeTime: number, quakeCount: number): void;
        Shake(): void;
        static GetType(): any;
    }
    class ParticleFollower extends Engine.ScriptBehaviour {
        constructor();
        static onlyMove: boolean;
        target: Engine.NodeTransform;
        static GetType(): any;
    }
    class ResLoader extends Engine.ScriptBehaviour {
        constructor();
        static readonly isPublish: boolean;
        static readonly assetbundlePathConfigName: string;
        static isRemote: boolean;
        static clearAllAssetsOnLoad: boolean;
        static readonly urlAssets: any;
        static readonly urlAssetsNoCache: HostArray<Game.UrlAsset>;
        static readonly assetbundleVersion: number;
        static readonly isCleaning: boolean;
        static Exist(path: string): boolean;
        static IsDownloaded(path: string): boolean;
        static PrintAllAssets(): void;
        static CreateAssetsRequest(priority: Game.AssetPriority, abList: string[] | HostArray<string>): Game.AssetRequest;
        static CreateDownloadRequest(priority: Game.AssetPriority, abList: string[] | HostArray<string>, containDownloaded: boolean): Game.DownloadRequest;
        static CreateAssetRequest(priority: Game.AssetPriority, path: string): Game.AssetRequest;
        static BeginAssetRequest(request: Game.AssetRequest, callback: ((obj: Game.AssetRequest) => void)): boolean;
        static BeginDownloadRequest(request: Game.DownloadRequest, callback: ((obj: Game.DownloadRequest) => void)): boolean;
        static CreateUrlAssetRequest(urlAssetType: Game.UrlAssetType, url: string, cache: boolean): Game.UrlAssetRequest;
        static BeginUrlAssetRequest(request: Game.UrlAssetRequest, callback: ((obj: Game.UrlAssetRequest) => void)): boolean;
        static LoadAsset(path: string): Game.Asset;
        static LoadTextFromFullUrl(url: string, callback: ((arg1: string, arg2: string) => void)): void;
        static LoadTextFromFullUrlByPost(url: string, post: string, callback: ((arg1: string, arg2: string) => void)): void;
        static ReleaseAsset(path: string): boolean;
        static ReleaseAsset(asset: Game.Asset): boolean;
        static ClearMemoryInternal(unloadRes: boolean): void;
        static ClearMemory(timeDelta: number, triggerGC: boolean): void;
        static GetAllAssetBundleNameList(): HostArray<string>;
        static GetAssetBundleNameList(list: string[] | HostArray<string>): HostArray<string>;
        static ValidStringList(strList: string[] | HostArray<string>): HostArray<string>;
        static GetType(): any;
    }
    class Asset {
        protected constructor();
        autoCollect: boolean;
        readonly path: string;
        readonly source: Engine.EngineObject;
        readonly loaded: boolean;
        readonly bytes: HostArray<number>;
        readonly material: Engine.Material;
        readonly shader: Engine.Shader;
        readonly texture: Engine.Texture2D;
        readonly audioClip: Engine.SoundClip;
        readonly textAsset: Engine.TextAsset;
        readonly templateNode: any;
        readonly CollectTime: number;
        Load(key: string): Engine.EngineObject;
        LoadSubAsset(key: string, type: Engine.Type): Engine.EngineObject;
        Instantiate(parent: Engine.SceneNode, worldPositionStay: boolean): Engine.SceneNode;
        AddLinkObject(node: Engine.SceneNode): void;
        RemoveLinkObject(node: Engine.SceneNode): void;
        DestroyLinkedNodes(): void;
        GetLinkedNode(name: string): Engine.SceneNode;
        ReleaseImmediate(destroyLinked: boolean): void;
        ToString(): string;
        static GetType(): any;
    }
    class RequestBase {
        constructor();
        readonly priority: Game.AssetPriority;
        readonly loadCount: number;
        readonly error: string;
        readonly isDone: boolean;
        readonly maxCount: number;
        readonly progress: number;
        readonly loadSize: number;
        readonly maxSize: number;
        readonly isLoading: boolean;
        Abort(): void;
        static GetType(): any;
    }
    class AssetRequest extends Game.RequestBase {
        protected constructor();
        readonly mainAsset: Game.Asset;
        readonly maxCount: number;
        readonly loadSize: number;
        readonly hasDownloadAsset: boolean;
        readonly multiLoad: boolean;
        Abort(): void;
        ToString(): string;
        static GetType(): any;
    }
    class DownloadRequest extends Game.RequestBase {
        protected constructor();
        readonly maxCount: number;
        readonly loadSize: number;
        Abort(): void;
        ToString(): string;
        static GetType(): any;
    }
    class UrlAsset {
        constructor();
        get bytes(): HostArray<number>;
        set bytes(value: number[] | HostArray<number>);
        text: string;
        texture: Engine.Texture2D;
        AddLinkObject(node: Engine.SceneNode): void;
        static GetType(): any;
    }
    class UrlAssetRequest {
        protected constructor();
        readonly urlAssetType: Game.UrlAssetType;
        readonly mainAsset: Game.UrlAsset;
        readonly url: string;
        readonly error: string;
        readonly isDone: boolean;
        readonly cache: boolean;
        Abort(): void;
        static GetType(): any;
    }
    class RangeLoader extends Engine.ScriptBehaviour {
        constructor();
        frame: number;
        listener: Engine.NodeTransform;
        Add(onChange: ((obj: boolean) => void), pos: Engine.Vector3, checkRangeX: number, checkRangeY: number, url: string): number;
        Remove(dicKey: number): void;
        Clear(): void;
        GetInRangeList(): HostArray<string>;
        static GetType(): any;
    }
    class TileMap extends Engine.ScriptBehaviour {
        constructor();
        Rows: number;
        Columns: number;
        TileWidth: number;
        TileHeight: number;
        readonly Width: number;
        readonly Height: number;
        InitByPixel(mapWidth: number, mapHeight: number, cellWidth: number, cellHeight: number, meterSize: number): void;
        Init(rows: number, columns: number): void;
        CheckPointInMap(x: number, y: number): boolean;
        SetTileCollision(x: number, y: number, walkable: number): void;
        SetTileInfo(walkableArray: number[] | HostArray<number>, islandIdxArray: number[] | HostArray<number>, transparentArray: boolean[] | HostArray<boolean>, terrainArray: number[] | HostArray<number>, saftyArray: boolean[] | HostArray<boolean>): boolean;
        IsWalkablePositionPixel(pixelX: number, pixelY: number): boolean;
        SetTileData(mapWidth: number, mapHeight: number, meterSize: number, byteArray: Game.ByteArray): void;
        MergeTiles(usMaxBlockIdx: number): void;
        SearchValidNabor(curPosPixel: Engine.Vector2, toPosPixel: Engine.Vector2): Engine.Vector2;
        SearchValidGrid(startX: number, startY: number, endX: number, endY: number, checkBlock: boolean, checkConnected: boolean): Engine.Vector2;
        SearchValidGridForJoystick(startX: number, startY: number, endX: number, endY: number): Engine.Vector2;
        IsConnectedPixel(startX: number, startY: number, endX: number, endY: number): boolean;
        TestWalkStraight(startX: number, startY: number, endX: number, endY: number): boolean;
        GetPathInPixel(startX: number, startY: number, endX: number, endY: number): HostArray<Engine.Vector2>;
        SetTeleportInfos(validDistance: number, teleportPosList: Engine.Vector2[] | HostArray<Engine.Vector2>, teleportIdList: number[] | HostArray<number>): void;
        static GetType(): any;
    }
    class Tools {
        protected constructor();
        static version: number;
        static readonly TotalMemorySize: number;
        static ClearChildren(transform: Engine.NodeTransform): void;
        static GetHierarchy(node: Engine.SceneNode): string;
        static SetSortingOrder(root: Engine.SceneNode, order: number): void;
        static SetRendererLayer(root: Engine.SceneNode, layer: number): void;
        static GetLocalPosition(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetPosition(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static SetNodePosition(node: Engine.SceneNode, x: number, y: number, z: number): void;
        static SetNodePosition(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetNodeLocalPosition(node: Engine.SceneNode, x: number, y: number, z: number): void;
        static SetNodeLocalPosition(node: Engine.SceneNode, v: Engine.Vector3): void;
        static GetNodeLocalPosition(node: Engine.SceneNode, v: Engine.Vector3): void;
        static GetNodePosition(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetLocalPosition(transform: Engine.NodeTransform, x: number, y: number, z: number): void;
        static SetLocalPosition(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static SetPosition(transform: Engine.NodeTransform, x: number, y: number, z: number): void;
        static SetPosition(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetLocalRotation(transform: Engine.NodeTransform, q: Engine.Quaternion): void;
        static GetRotation(transform: Engine.NodeTransform, q: Engine.Quaternion): void;
        static SetLocalRotation(transform: Engine.NodeTransform, x: number, y: number, z: number): void;
        static SetLocalRotation(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static SetRotation(transform: Engine.NodeTransform, x: number, y: number, z: number): void;
        static SetRotation(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetAnchoredPosition(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetAnchoredPosition(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetAnchoredPosition3D(rect: Engine.UIRectangle, v: Engine.Vector3): void;
        static SetAnchoredPosition3D(rect: Engine.UIRectangle, x: number, y: number, z: number): void;
        static GetRectSize(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static GetAnchorMax(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetAnchorMax(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetAnchorMin(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetAnchorMin(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetOffsetMax(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetOffsetMax(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetOffsetMin(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetOffsetMin(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetPivot(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetPivot(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetSizeDelta(rect: Engine.UIRectangle, v: Engine.Vector2): void;
        static SetSizeDelta(rect: Engine.UIRectangle, x: number, y: number): void;
        static GetNodeAnchoredPosition(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeAnchoredPosition(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodeAnchoredPosition3D(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetNodeAnchoredPosition3D(node: Engine.SceneNode, x: number, y: number, z: number): void;
        static GetNodeRectSize(node: Engine.SceneNode, v: Engine.Vector2): void;
        static GetNodeAnchorMax(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeAnchorMax(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodeAnchorMin(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeAnchorMin(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodeOffsetMax(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeOffsetMax(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodeOffsetMin(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeOffsetMin(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodePivot(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodePivot(node: Engine.SceneNode, x: number, y: number): void;
        static GetNodeSizeDelta(node: Engine.SceneNode, v: Engine.Vector2): void;
        static SetNodeSizeDelta(node: Engine.SceneNode, x: number, y: number): void;
        static SetNodeLocalRotation(node: Engine.SceneNode, x: number, y: number, z: number): void;
        static SetNodeLocalRotation(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetNodeRotation(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetLocalScale(transform: Engine.NodeTransform, x: number, y: number, z: number): void;
        static SetLocalScale(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetLocalScale(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetNodeLocalScale(node: Engine.SceneNode, v: Engine.Vector3): void;
        static SetNodeLocalScale(node: Engine.SceneNode, x: number, y: number, z: number): void;
        static SetNodeLocalScale(node: Engine.SceneNode, v: Engine.Vector3): void;
        static GetForward(transform: Engine.NodeTransform, v: Engine.Vector3): void;
        static GetRenderBounds(renderer: Engine.Renderer, bounds: Engine.Bounds): void;
        static GetRenderBoundsSize(renderer: Engine.Renderer, v: Engine.Vector3): void;
        static GetMaterialColor(material: Engine.Material, c: Engine.Color): void;
        static Md5(str: string): string;
        static SetNodeParent(parent: Engine.SceneNode, child: Engine.SceneNode, worldStay: boolean): void;
        static SetParent(parent: Engine.NodeTransform, child: Engine.NodeTransform, worldStay: boolean): void;
        static NormalizeNode(node: Engine.SceneNode, position: boolean, rotation: boolean, scale: boolean): void;
        static NormalizePlacement(transform: Engine.NodeTransform, position: boolean, rotation: boolean, scale: boolean): void;
        static GetChild(node: Engine.SceneNode, name: string): Engine.SceneNode;
        static GetChild(transform: Engine.NodeTransform, name: string): Engine.NodeTransform;
        static GetChildElement(node: Engine.SceneNode, type: Engine.Type, name: string): Engine.Component;
        static GetChildElement(transform: Engine.NodeTransform, type: Engine.Type, name: string): Engine.Component;
        static CopyRectSize(a: Engine.SceneNode, b: Engine.SceneNode): void;
        static Instantiate(template: Engine.SceneNode, parent: Engine.NodeTransform, worldPositionStays: boolean): Engine.SceneNode;
        static GetVector2GroupItem(list: Engine.Vector2[] | HostArray<Engine.Vector2>, index: number, v: Engine.Vector2): void;
        static GetVector3GroupItem(list: Engine.Vector3[] | HostArray<Engine.Vector3>, index: number, v: Engine.Vector3): void;
        static isAnimationPlaying(component: Engine.StateAnimator, layer: number, name: string): boolean;
        static AddBesizer(obj: Engine.SceneNode, speed: number, angle: number, target: Engine.SceneNode, onFinished: (() => void)): any;
        static Add2DClipMask(node: Engine.SceneNode): Engine.UI.RectClip;
        static AddGraphicHitTester(node: Engine.SceneNode): Engine.UI.GraphicHitTester;
        static GetGraphicHitTester(node: Engine.SceneNode): Engine.UI.GraphicHitTester;
        static ChangeScene(name: string): void;
        static Vibrate(): void;
        static PlayMovie(path: string): void;
        static AddUIRaycaster(node: Engine.SceneNode): any;
        static SetCrashReportUserId(userid: string): void;
        static ShowLogPanel(): void;
        static AndroidAssetIsExists(assetName: string): boolean;
        static DumpCacheCount(): number;
        static BytesToStringArray(bytes: number[] | HostArray<number>): HostArray<string>;
        static WriteFile(path: string, content: string): void;
        static GetType(): any;
    }
    class ElementsMapper extends Engine.ScriptBehaviour {
        constructor();
        get Panels(): HostArray<Engine.SceneNode>;
        set Panels(value: Engine.SceneNode[] | HostArray<Engine.SceneNode>);
        get Elements(): HostArray<any>;
        set Elements(value: any[] | HostArray<any>);
        readonly panelCount: number;
        GetPanel(index: number): Engine.SceneNode;
        GetElement(name: string): Engine.SceneNode;
        GetElement(type: Engine.Type, name: string): Engine.Component;
        static GetType(): any;
    }
    class MapViewportChecker extends Engine.ScriptBehaviour {
        constructor();
        SetCheckDis(dis: number): void;
        SetListener(listener: ((arg1: number, arg2: number, arg3: number) => void)): void;
        Reset(): void;
        static GetType(): any;
    }
    class TransformFollower extends Engine.ScriptBehaviour {
        constructor();
        target: Engine.NodeTransform;
        selfCamera: Engine.Camera;
        targetCamera: Engine.Camera;
        offset: Engine.Vector3;
        ignoreX: boolean;
        ignoreY: boolean;
        ignoreZ: boolean;
        ForceUpdate(): void;
        static GetType(): any;
    }
    class Timer {
        constructor(name: string, time: number, loop: number, callback: ((obj: Game.Timer) => void));
        readonly Name: string;
        readonly Dead: boolean;
        readonly MaxTime: number;
        readonly LeftTime: number;
        readonly CallCount: number;
        readonly CallCountDelta: number;
        readonly Loop: number;
        readonly TargetInterval: number;
        SetIntervalCall(interval: number, intervalCallback: ((obj: Game.Timer) => void)): void;
        ResetTimer(time: number, loop: number, callback: ((obj: Game.Timer) => void)): void;
        Stop(): void;
        static GetType(): any;
    }
    class EditorUtility {
        constructor();
        static GetTemplatePath(node: Engine.SceneNode): string;
        static ConnectNodeToTemplate(node: Engine.SceneNode, asset: Engine.EngineObject): Engine.SceneNode;
        static WriteAllText(path: string, text: string): void;
        static ReadAllText(path: string): string;
        static GetType(): any;
    }
    class Profiler {
        protected constructor();
        static readonly Ins: Game.Profiler;
        Push(nodeName: string): void;
        Pop(): void;
        static GetType(): any;
    }
    class SpecialAnimationPlayer extends Engine.ScriptBehaviour {
        constructor();
        functionName: string;
        get funcParams(): HostArray<string>;
        set funcParams(value: string[] | HostArray<string>);
        GetDouble(index: number): number;
        GetFloat(index: number): number;
        GetString(index: number): string;
        static GetType(): any;
    }
    class Invoker extends Engine.ScriptBehaviour {
        constructor();
        static BeginInvoke(node: Engine.SceneNode, key: string, time: number, callback: (() => void)): void;
        static EndInvoke(node: Engine.SceneNode, key: string): void;
        static IsInvoking(node: Engine.SceneNode, key: string): boolean;
        static AddDestroyInvoke(node: Engine.SceneNode, callback: (() => void)): void;
        static GetType(): any;
    }
    class UISpriteAltas extends Engine.ScriptBehaviour {
        constructor();
        Get(name: string): Engine.Sprite;
        static GetType(): any;
    }
    class SystemSDK {
        constructor();
        static onDestroy: (() => void);
        static onMessage: ((obj: string) => void);
        static onApplicationPause: ((obj: boolean) => void);
        static onPressQuitKey: (() => void);
        static onKeyDown: ((obj: Engine.KeyCode) => void);
        static JavaCaller(className: string, classField: string, classMethod: string, methodName: string, javaMethod: string, genericType: Engine.Type, args: any[] | HostArray<any>): any;
        static GetType(): any;
    }
    class FixedMessageBox {
        constructor();
        static Show(text: string, callback: ((obj: boolean) => void)): void;
        static GetType(): any;
    }
    class BuildDefines {
        constructor();
        static readonly defines: string;
        static GetType(): any;
    }
    class CameraEffect extends Engine.ScriptBehaviour {
        constructor();
        onRenderer: (() => void);
        material: Engine.Material;
        static GetType(): any;
    }
    class WebPMapLoader extends Engine.ScriptBehaviour {
        constructor();
        tilePath: string;
        smallMapPath: string;
        backLayerPath: string;
        cellSource: any;
        loaderPriority: Game.AssetPriority;
        singleWebpLoad: boolean;
        multiLoad: boolean;
        hasAlpha: boolean;
        backLayerChangeHeight: number;
        backLayerWidth: number;
        backLayerHeight: number;
        backLayerOffset: Engine.Vector3;
        alphaShader: string;
        normalShader: string;
        Init(cellSize: number, _xSize: number, _ySize: number, target: Engine.NodeTransform, meterScale: number): void;
        Load(id: number, mapWidth: number, mapHeight: number): void;
        UnLoad(): void;
        GetTileRes(id: number, width: number, height: number, mapWidth: number, mapHeight: number): HostArray<string>;
        static GetType(): any;
    }
    class IosSdk {
        constructor();
        static onIosInitBack: ((obj: string) => void);
        static onIosLoginBack: ((obj: string) => void);
        static onIosPayBack: ((obj: string) => void);
        static onIosGetSerVerList: ((obj: string) => void);
        static getCurrFlag: ((obj: string) => void);
        static onIosLogout: ((obj: string) => void);
        static onGetIosSwithAndChannelIdAndMasterId: ((obj: string) => void);
        static isInited: ((obj: string) => void);
        static onIosExit: ((obj: string) => void);
        static onIosSdkToTsMessage: ((obj: string) => void);
        static IosCallSDkFunc(type: string, jsonpara: string): void;
        static IosCallUIActiveInit(): void;
        static GetType(): any;
    }
    class AfterImageEffects extends Engine.ScriptBehaviour {
        constructor();
        life: number;
        interval: number;
        material: Engine.Material;
        autoDisable: boolean;
        useOriginalTexture: boolean;
        animationCurve: Engine.AnimationCurve;
        SetRenderer(renderer: Engine.SkinRenderer): void;
        static GetType(): any;
    }
    class DonotDestroyManager {
        protected constructor();
        static Add(go: Engine.SceneNode): void;
        static Remove(go: Engine.SceneNode): void;
        static Clear(): void;
        static Log(): void;
        static GetType(): any;
    }
    class Config {
        constructor();
        static readonly remoteResUrl: string;
        static readonly plat: number;
        static readonly gameid: number;
        static readonly apkpath: string;
        static readonly bundleId: string;
        static readonly productName: string;
        static GetType(): any;
    }
    class Log {
        constructor();
        static svnver: number;
        static log(message: any): void;
        static logWarning(message: any): void;
        static logError(message: any): void;
        static logError(message: any, context: Engine.EngineObject): void;
        static GetType(): any;
    }
    class CustomBehaviour extends Engine.ScriptBehaviour {
        constructor();
        onCreate: (() => void);
        onBegin: (() => void);
        onReset: (() => void);
        onApplicationFocus: ((obj: boolean) => void);
        onApplicationPause: ((obj: boolean) => void);
        onApplicationQuit: (() => void);
        onContactBegin: ((obj: Engine.Contact) => void);
        onContactStay: ((obj: Engine.Contact) => void);
        onContactEnd: ((obj: Engine.Contact) => void);
        onContactBegin2D: ((obj: Engine.Contact) => void);
        onContactStay2D: ((obj: Engine.Contact) => void);
        onContactEnd2D: ((obj: Engine.Contact) => void);
        onMoverHit: ((obj: Engine.MoverHit) => void);
        onDispose: (() => void);
        onDeactivate: (() => void);
        onActivate: (() => void);
        onParticleHit: ((obj: Engine.SceneNode) => void);
        onOverlapBegin: ((obj: Engine.CollisionShape) => void);
        onOverlapStay: ((obj: Engine.CollisionShape) => void);
        onOverlapEnd: ((obj: Engine.CollisionShape) => void);
        onOverlapBegin2D: ((obj: Engine.CollisionShape) => void);
        onOverlapStay2D: ((obj: Engine.CollisionShape) => void);
        onOverlapEnd2D: ((obj: Engine.CollisionShape) => void);
        GetNumber(index: number): number;
        GetNumber(name: string): number;
        GetBool(index: number): boolean;
        GetBool(name: string): boolean;
        GetString(index: number): string;
        GetString(name: string): string;
        GetNode(index: number): Engine.SceneNode;
        GetNode(name: string): Engine.SceneNode;
        GetVector2(index: number): Engine.Vector2;
        GetVector2(name: string): Engine.Vector2;
        GetVector3(index: number): Engine.Vector3;
        GetVector3(name: string): Engine.Vector3;
        GetQuaternion(index: number): Engine.Quaternion;
        GetQuaternion(name: string): Engine.Quaternion;
        GetRectOffset(index: number): Engine.RectOffset;
        GetRectOffset(name: string): Engine.RectOffset;
        static GetType(): any;
    }
    class UIFixedList extends Game.CustomBehaviour {
        constructor();
        static GetType(): any;
    }
    class UIList extends Game.CustomBehaviour {
        constructor();
        static GetType(): any;
    }
    class UIListItem extends Game.CustomBehaviour {
        constructor();
        static GetType(): any;
    }
    class UIGroupList extends Game.CustomBehaviour {
        constructor();
        static GetType(): any;
    }
    class UIGroupListItem extends Game.CustomBehaviour {
        constructor();
        static GetType(): any;
    }
    class UIPolygon extends Engine.UI.ClippableGraphic {
        constructor();
        GetPercent(index: number): number;
        SetPercent(index: number, value: number): void;
        static GetType(): any;
    }
    class DynCaller {
        constructor();
        static Invoke(objType: Engine.Type, obj: any, methodName: string, retGenericType: Engine.Type, args: any[] | HostArray<any>): any;
        static JavaInvoke(objType: Engine.Type, obj: any, methodName: string, retGenericType: Engine.Type, javaMethod: string, args: any[] | HostArray<any>): any;
        static GetType(): any;
    }
    class MemValueRegister {
        constructor();
        static GetString(key: string): string;
        static RegString(key: string, val: string): void;
        static GetInt(key: string): number;
        static RegInt(key: string, val: number): void;
        static GetBool(key: string): boolean;
        static RegBool(key: string, val: boolean): void;
        static GetType(): any;
    }
    class Barcode extends Engine.ScriptBehaviour {
        constructor();
        static W: number;
        static H: number;
        imageTransform: Engine.NodeTransform;
        onGetResult: ((obj: string) => void);
        readonly texture: Engine.Texture2D;
        readonly isFlip: boolean;
        static EncodeString(text: string): Engine.Texture2D;
        static GetType(): any;
    }
    class PCStreamingSetting {
        constructor();
        static readonly channelID: string;
        static GetType(): any;
    }
    class FPS extends Engine.ScriptBehaviour {
        constructor();
        interval: number;
        guiRect: Engine.Rect;
        fontSize: number;
        color: string;
        showGUI: boolean;
        readonly fps: number;
        static GetType(): any;
    }
}

declare namespace Engine {
    enum KeyCode {
        None = 0,
        Backspace = 8,
        Tab = 9,
        Return = 13,
        Escape = 27,
        Space = 32,
        Alpha0 = 48,
        Alpha1 = 49,
        Alpha2 = 50,
        Alpha3 = 51,
        Alpha4 = 52,
        Alpha5 = 53,
        Alpha6 = 54,
        Alpha7 = 55,
        Alpha8 = 56,
        Alpha9 = 57,
        A = 97,
        B = 98,
        C = 99,
        D = 100,
        E = 101,
        F = 102,
        G = 103,
        H = 104,
        I = 105,
        J = 106,
        K = 107,
        L = 108,
        M = 109,
        N = 110,
        O = 111,
        P = 112,
        Q = 113,
        R = 114,
        S = 115,
        T = 116,
        U = 117,
        V = 118,
        W = 119,
        X = 120,
        Y = 121,
        Z = 122,
        Delete = 127,
        UpArrow = 273,
        DownArrow = 274,
        RightArrow = 275,
        LeftArrow = 276,
        Home = 278,
        End = 279,
        PageUp = 280,
        PageDown = 281,
        F1 = 282,
        F2 = 283,
        F3 = 284,
        F4 = 285,
        F5 = 286,
        F6 = 287,
        F7 = 288,
        F8 = 289,
        F9 = 290,
        F10 = 291,
        F11 = 292,
        F12 = 293,
        RightShift = 303,
        LeftShift = 304,
        RightControl = 305,
        LeftControl = 306,
        RightAlt = 307,
        LeftAlt = 308,
        Mouse0 = 323,
        Mouse1 = 324,
        Mouse2 = 325,
    }
    enum LogType {
        Error = 0,
        Assert = 1,
        Warning = 2,
        Log = 3,
        Exception = 4,
    }
    enum PlatformKind {
        LinuxPlayer = 13,
        WindowsPlayer = 2,
        OSXPlayer = 1,
        Android = 11,
        IPhonePlayer = 8,
    }
    enum ClearMode {
        Skybox = 1,
        SolidColor = 2,
        Depth = 3,
        Nothing = 4,
    }
    enum TextureWrapMode {
        Repeat = 0,
        Clamp = 1,
        Mirror = 2,
        MirrorOnce = 3,
    }
    enum FilterMode {
        Point = 0,
        Bilinear = 1,
        Trilinear = 2,
    }
    enum ShaderBlend {
        Alpha = 0,
        Opaque = 1,
        Additive = 2,
    }
    enum ShaderDepth {
        Off = 0,
        Test = 1,
        Write = 2,
    }
    enum MotionKind {
        Position = 0,
        Rotation = 1,
        Scale = 2,
        Sprite = 3,
    }
}

declare namespace Engine.UIRectangle {
    enum Axis {
        Horizontal = 0,
        Vertical = 1,
    }
}

declare namespace Engine.PointerEventData {
    enum InputButton {
        Left = 0,
        Right = 1,
        Middle = 2,
    }
}

declare namespace Engine.UI {
    enum RenderMode {
        ScreenSpaceOverlay = 0,
        ScreenSpaceCamera = 1,
        WorldSpace = 2,
    }
    enum TextAnchor {
        UpperLeft = 0,
        UpperCenter = 1,
        UpperRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        LowerLeft = 6,
        LowerCenter = 7,
        LowerRight = 8,
    }
    enum FontStyle {
        Normal = 0,
        Bold = 1,
        Italic = 2,
        BoldAndItalic = 3,
    }
    enum HorizontalWrapMode {
        Wrap = 0,
        Overflow = 1,
    }
    enum VerticalWrapMode {
        Truncate = 0,
        Overflow = 1,
    }
}

declare namespace Engine.UI.Selectable {
    enum Transition {
        None = 0,
        ColorTint = 1,
    }
}

declare namespace Engine.UI.Image {
    enum Type {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }
    enum FillMethod {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }
}

declare namespace Engine.UI.Slider {
    enum Direction {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }
}

declare namespace Engine.UI.ScrollView {
    enum MovementType {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }
}

declare namespace Engine.UI.Scrollbar {
    enum Direction {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }
}

declare namespace Engine.UI.InputField {
    enum ContentType {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
        Custom = 9,
    }
    enum LineType {
        SingleLine = 0,
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }
}

declare namespace Tween.UITweener {
    enum Method {
        Linear = 0,
        EaseIn = 1,
        EaseOut = 2,
        EaseInOut = 3,
        BounceIn = 4,
        BounceOut = 5,
    }
    enum Style {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }
}

declare namespace Tween {
    enum Direction {
        Reverse = -1,
        Toggle = 0,
        Forward = 1,
    }
}

declare namespace Game {
    enum QuakeDirection {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
        LeftUp = 4,
        LeftDown = 5,
        RightUp = 6,
        RightDown = 7,
    }
    enum AssetPriority {
        Low1 = 0,
        Low2 = 1,
        Low3 = 2,
        BelowNormal1 = 3,
        BelowNormal2 = 4,
        BelowNormal3 = 5,
        Normal1 = 6,
        Normal2 = 7,
        Normal3 = 8,
        High1 = 9,
        High2 = 10,
        High3 = 11,
    }
    enum UrlAssetType {
        Bytes = 0,
        Text = 1,
        Texture = 2,
    }
    enum KeyCode {
        None = 0,
        Backspace = 8,
        Tab = 9,
        Return = 13,
        Escape = 27,
        Space = 32,
        Alpha0 = 48,
        Alpha1 = 49,
        Alpha2 = 50,
        Alpha3 = 51,
        Alpha4 = 52,
        Alpha5 = 53,
        Alpha6 = 54,
        Alpha7 = 55,
        Alpha8 = 56,
        Alpha9 = 57,
        A = 97,
        B = 98,
        C = 99,
        D = 100,
        E = 101,
        F = 102,
        G = 103,
        H = 104,
        I = 105,
        J = 106,
        K = 107,
        L = 108,
        M = 109,
        N = 110,
        O = 111,
        P = 112,
        Q = 113,
        R = 114,
        S = 115,
        T = 116,
        U = 117,
        V = 118,
        W = 119,
        X = 120,
        Y = 121,
        Z = 122,
        Delete = 127,
        UpArrow = 273,
        DownArrow = 274,
        RightArrow = 275,
        LeftArrow = 276,
        Home = 278,
        End = 279,
        PageUp = 280,
        PageDown = 281,
        F1 = 282,
        F2 = 283,
        F3 = 284,
        F4 = 285,
        F5 = 286,
        F6 = 287,
        F7 = 288,
        F8 = 289,
        F9 = 290,
        F10 = 291,
        F11 = 292,
        F12 = 293,
        RightShift = 303,
        LeftShift = 304,
        RightControl = 305,
        LeftControl = 306,
        RightAlt = 307,
        LeftAlt = 308,
        Mouse0 = 323,
        Mouse1 = 324,
        Mouse2 = 325,
    }
}

// What the script host gives every script besides the registered classes: the built-in functions, the module
// loaders, the script-side vectors, the console and the network layer's WebSocket.

/** A host array or list as scripts get it: an opaque host object. Read it with Game.ArrayHelper and hand it back
 * wherever the host takes an array or list; a script array of the same items is taken there too. */
declare class HostArray<T> {
    protected constructor();
    private readonly __item: T;
}

/** The module function of a script file (its text wrapped as function(module, exports)). */
declare function __csRequire(path: string): ScriptModule;
/** Hands a text to the bug report service. */
declare function __bugReport(text: string): void;
/** Whether the value is a script object bound to a host object. */
declare function __is_cs_object(value: unknown): boolean;
/** Composite formatting: {0} is the first value, {0,5} pads, {0:F2} formats a number, {{ and }} are braces. */
declare function __format(): undefined;
declare function __format(format: string, ...values: unknown[]): string;
/** The whole file as text, or undefined when it does not exist. A relative path is looked up in the data folder, then
 * in the shipped folder; an absolute one must lie inside either. Other paths, links and non-files are script errors. */
declare function __read_alltext(path: string): string | undefined;
/** Writes the text to the file, creating or replacing it; relative to the data folder, and only inside it. */
declare function __write_alltext(path: string, text: string): void;
/** The folder prefix of every script path ("tsbytes/"). */
declare function __workSpace(): string;
/** A script string of all the bytes of a host byte array; undefined for anything else. */
declare function __bytes2lstr(bytes: HostArray<number>): string;
declare function __bytes2lstr(value: unknown): string | undefined;
/** Sets a global property. */
declare function __reg_global(name: string, value: unknown): void;
/** The script value encoded in a host byte array. */
declare function __parse_bjson(bytes: HostArray<number>): any;

declare namespace Duktape {
    /** Asks for a collection. */
    function gc(): void;
    /** Collects at once. */
    function immgc(): void;
    /** Does nothing. */
    function fin(...args: unknown[]): void;
    /** The script stack at the point of the call. */
    function backtrace(): string;
    const isJsc: boolean;
    const version: number;
    const hasBJson: boolean;
}

/** A script file loaded by require: a function whose exports property is what require returns. */
interface ScriptModule extends Function {
    exports: any;
}

/** Loads a script file as a module (a path starting with "." is relative to the requiring file) and returns its
 * exports; a file is loaded once, whatever the case of its path. */
declare function require(path: string): any;
/** Inside a module file: the module itself; assigning module.exports replaces what require returns. */
declare var module: ScriptModule;
/** Inside a module file: the module's exports. */
declare var exports: any;

/** Records the named module of a single-file bundle; its factory runs on the first define.require of the name. */
declare function define(id: string, deps: string[], factory: (require: (id: string) => any, exports: any, ...deps: any[]) => void): void;
declare namespace define {
    /** Set when a define ran; the host then starts the root module through define.require. */
    let used: boolean;
    function require(id: string): any;
}

declare namespace Engine {
    /** A 2D vector. Host vectors arrive as new instances; anything with numeric x and y may be passed. */
    class Vector2 {
        constructor(x?: number, y?: number);
        x: number;
        y: number;
        static op_new(x: number, y: number): Engine.Vector2;
        static op_set(v: Engine.Vector2, x: number, y: number): void;
        toString(): string;
    }
    /** A 3D vector. Host vectors arrive as new instances; anything with numeric x, y and z may be passed. */
    class Vector3 {
        constructor(x?: number, y?: number, z?: number);
        x: number;
        y: number;
        z: number;
        static op_new(x: number, y: number, z: number): Engine.Vector3;
        static op_set(v: Engine.Vector3, x: number, y: number, z: number): void;
        toString(): string;
    }
}

/** Lines to the host's log; error lines are logged as errors. */
declare var console: {
    log(...values: unknown[]): void;
    info(...values: unknown[]): void;
    debug(...values: unknown[]): void;
    warn(...values: unknown[]): void;
    error(...values: unknown[]): void;
};

interface WebSocketEvent {
    readonly type: "open" | "message" | "error" | "close";
    readonly target: WebSocket;
}
interface WebSocketMessageEvent extends WebSocketEvent {
    /** A string, or an ArrayBuffer for binary messages. */
    readonly data: string | ArrayBuffer;
}
interface WebSocketErrorEvent extends WebSocketEvent {
    readonly message: string;
}
interface WebSocketCloseEvent extends WebSocketEvent {
    readonly code: number;
    readonly reason: string;
    readonly wasClean: boolean;
}

/** A client socket to a ws:// or wss:// server; its events arrive on the main loop. */
declare class WebSocket {
    constructor(url: string, protocols?: string | string[]);
    static readonly CONNECTING: 0;
    static readonly OPEN: 1;
    static readonly CLOSING: 2;
    static readonly CLOSED: 3;
    readonly CONNECTING: 0;
    readonly OPEN: 1;
    readonly CLOSING: 2;
    readonly CLOSED: 3;
    readonly url: string;
    /** The server's choice among the protocols asked for. */
    readonly protocol: string;
    readonly binaryType: "arraybuffer";
    readonly readyState: 0 | 1 | 2 | 3;
    onopen: ((this: WebSocket, e: WebSocketEvent) => void) | null;
    onmessage: ((this: WebSocket, e: WebSocketMessageEvent) => void) | null;
    onerror: ((this: WebSocket, e: WebSocketErrorEvent) => void) | null;
    onclose: ((this: WebSocket, e: WebSocketCloseEvent) => void) | null;
    /** A string, or an ArrayBuffer or any typed array or DataView for a binary message. */
    send(data: string | ArrayBuffer | ArrayBufferView): void;
    /** The code is 1000 or between 3000 and 4999. */
    close(code?: number, reason?: string): void;
}
