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
    class Component extends Engine.EngineObject {
        protected constructor();
        readonly node: Engine.SceneNode;
        readonly transform: Engine.NodeTransform;
        name: string;
        tag: string;
        GetComponent(type: any): Engine.Component;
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
        readonly imageVersion: number;
        LoadImage(data: number[]): boolean;
        GetPixels32(): Engine.Color32[];
        SetPixels32(colors: Engine.Color32[]): void;
        GetPixel(x: number, y: number): Engine.Color;
        SetPixel(x: number, y: number, color: Engine.Color): void;
        Apply(): void;
        Resize(width: number, height: number): void;
        static GetType(): any;
    }
    class Renderer extends Engine.Behaviour {
        protected constructor();
        commonMaterial: Engine.Material;
        material: Engine.Material;
        sortingOrder: number;
        static GetType(): any;
    }
    class MeshRenderer extends Engine.Renderer {
        protected constructor();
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
        readonly pivot: { x: number, y: number };
        readonly pixelsPerUnit: number;
        readonly border: Engine.Vector4;
        readonly outerUV: Engine.Vector4;
        readonly innerUV: Engine.Vector4;
        static Create(texture: Engine.Texture2D, rect: Engine.Rect, pivot: { x: number, y: number }, pixelsPerUnit: number, border: Engine.Vector4): Engine.Sprite;
        static GetType(): any;
    }
    class AnimationCurve {
        constructor();
        constructor(keys: Engine.Keyframe[]);
        keys: Engine.Keyframe[];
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
        constructor(bytes: number[]);
        readonly text: string;
        readonly bytes: number[];
        static GetType(): any;
    }
    class Material extends Engine.EngineObject {
        constructor(shaderName: string);
        constructor(source: Engine.Material);
        shaderName: string;
        color: Engine.Color;
        mainTexture: Engine.Texture;
        mainTextureScale: { x: number, y: number };
        mainTextureOffset: { x: number, y: number };
        SetFloat(name: string, value: number): void;
        GetFloat(name: string): number;
        HasProperty(name: string): boolean;
        static GetType(): any;
    }
    class SceneNode extends Engine.EngineObject {
        constructor();
        constructor(name: string, components: any[]);
        readonly transform: Engine.NodeTransform;
        tag: string;
        layer: number;
        readonly activeLocal: boolean;
        readonly activeInTree: boolean;
        readonly keptAcrossScenes: boolean;
        SetActive(value: boolean): void;
        AddComponent(type: any): Engine.Component;
        GetComponent(type: any): Engine.Component;
        static Find(name: string): Engine.SceneNode;
        static GetType(): any;
    }
    class NodeTransform extends Engine.Component {
        protected constructor();
        parent: Engine.NodeTransform;
        readonly root: Engine.NodeTransform;
        readonly childCount: number;
        localPosition: { x: number, y: number, z: number };
        localRotation: Engine.Quaternion;
        localScale: { x: number, y: number, z: number };
        localEulerAngles: { x: number, y: number, z: number };
        position: { x: number, y: number, z: number };
        rotation: Engine.Quaternion;
        eulerAngles: { x: number, y: number, z: number };
        readonly worldScale: { x: number, y: number, z: number };
        right: { x: number, y: number, z: number };
        up: { x: number, y: number, z: number };
        forward: { x: number, y: number, z: number };
        readonly localToWorldMatrix: any;
        readonly worldToLocalMatrix: any;
        GetChild(index: number): Engine.NodeTransform;
        TransformPoint(p: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        InverseTransformPoint(p: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        TransformDirection(d: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        InverseTransformDirection(d: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        TransformVector(v: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        InverseTransformVector(v: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        SetPositionAndRotation(pos: { x: number, y: number, z: number }, rot: Engine.Quaternion): void;
        Translate(delta: { x: number, y: number, z: number }): void;
        Rotate(eulers: { x: number, y: number, z: number }): void;
        LookAt(worldPosition: { x: number, y: number, z: number }): void;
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
    class UIRectangle extends Engine.NodeTransform {
        protected constructor();
        anchorMin: { x: number, y: number };
        anchorMax: { x: number, y: number };
        pivot: { x: number, y: number };
        sizeDelta: { x: number, y: number };
        anchoredPosition: { x: number, y: number };
        anchoredPosition3D: { x: number, y: number, z: number };
        offsetMin: { x: number, y: number };
        offsetMax: { x: number, y: number };
        readonly rect: Engine.Rect;
        SetSizeKeepingAnchors(axis: Engine.UIRectangle.Axis, size: number): void;
        GetLocalCorners(corners: { x: number, y: number, z: number }[]): void;
        GetWorldCorners(corners: { x: number, y: number, z: number }[]): void;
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
        static readonly main: Engine.Camera;
        static readonly allCameras: Engine.Camera[];
        readonly pixelRect: Engine.Rect;
        readonly pixelWidth: number;
        readonly pixelHeight: number;
        readonly aspect: number;
        readonly worldToCameraMatrix: any;
        readonly projectionMatrix: any;
        WorldToScreenPoint(world: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        ScreenToWorldPoint(screen: { x: number, y: number, z: number }): { x: number, y: number, z: number };
        ScreenPointToRay(screen: { x: number, y: number, z: number }): Engine.Ray;
        static GetType(): any;
    }
    class PointerEventData {
        constructor(eventRouter: any);
        pointerId: number;
        button: Engine.PointerEventData.InputButton;
        position: { x: number, y: number };
        delta: { x: number, y: number };
        pressPosition: { x: number, y: number };
        scrollDelta: { x: number, y: number };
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
        readonly hovered: Engine.SceneNode[];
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
        static persistentDataPath: string;
        static streamingAssetsPath: string;
        static platform: Engine.PlatformKind;
        static readonly isMobilePlatform: boolean;
        static version: string;
        static targetFrameRate: number;
        static readonly isQuitting: boolean;
        static Quit(): void;
        static OpenURL(url: string): void;
        static GetType(): any;
    }
    class Screen {
        protected constructor();
        static readonly width: number;
        static readonly height: number;
        static dpi: number;
        static SetSize(w: number, h: number): void;
        static GetType(): any;
    }
    class Time {
        protected constructor();
        static readonly fixedDeltaTime: number;
        static readonly maximumDeltaTime: number;
        static readonly Clock: any;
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
        static Reset(source: any): void;
        static GetType(): any;
    }
    class UIRectangleUtility {
        protected constructor();
        static ScreenToLocalPoint(rect: Engine.UIRectangle, screenPoint: { x: number, y: number }, cam: Engine.Camera, localPoint: { x: number, y: number }): boolean;
        static ScreenToWorldPointOnRectangle(rect: Engine.UIRectangle, screenPoint: { x: number, y: number }, cam: Engine.Camera, worldPoint: { x: number, y: number, z: number }): boolean;
        static ContainsScreenPoint(rect: Engine.UIRectangle, screenPoint: { x: number, y: number }, cam: Engine.Camera): boolean;
        static WorldToScreenPoint(cam: Engine.Camera, world: { x: number, y: number, z: number }): { x: number, y: number };
        static GetType(): any;
    }
    class SceneControl {
        protected constructor();
        static readonly activeSceneName: string;
        static RegisterScene(name: string, setup: (() => void)): void;
        static HasScene(name: string): boolean;
        static LoadScene(name: string): void;
        static LoadSceneNow(name: string): void;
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
        constructor(center: { x: number, y: number, z: number }, size: { x: number, y: number, z: number });
        center: { x: number, y: number, z: number };
        extents: { x: number, y: number, z: number };
        size: { x: number, y: number, z: number };
        min: { x: number, y: number, z: number };
        max: { x: number, y: number, z: number };
        SetMinMax(mn: { x: number, y: number, z: number }, mx: { x: number, y: number, z: number }): void;
        Encapsulate(p: { x: number, y: number, z: number }): void;
        Encapsulate(b: Engine.Bounds): void;
        Contains(p: { x: number, y: number, z: number }): boolean;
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
        eulerAngles: { x: number, y: number, z: number };
        readonly normalized: Engine.Quaternion;
        Set(nx: number, ny: number, nz: number, nw: number): void;
        static Dot(a: Engine.Quaternion, b: Engine.Quaternion): number;
        static AngleAxis(degrees: number, axis: { x: number, y: number, z: number }): Engine.Quaternion;
        static Euler(ex: number, ey: number, ez: number): Engine.Quaternion;
        static Euler(e: { x: number, y: number, z: number }): Engine.Quaternion;
        Normalize(): void;
        static Inverse(q: Engine.Quaternion): Engine.Quaternion;
        static Angle(a: Engine.Quaternion, b: Engine.Quaternion): number;
        static Lerp(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static LerpUnclamped(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static Slerp(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static SlerpUnclamped(a: Engine.Quaternion, b: Engine.Quaternion, t: number): Engine.Quaternion;
        static RotateTowards(from: Engine.Quaternion, to: Engine.Quaternion, maxDegrees: number): Engine.Quaternion;
        static LookRotation(forward: { x: number, y: number, z: number }): Engine.Quaternion;
        static LookRotation(forward: { x: number, y: number, z: number }, up: { x: number, y: number, z: number }): Engine.Quaternion;
        static FromToRotation(from: { x: number, y: number, z: number }, to: { x: number, y: number, z: number }): Engine.Quaternion;
        static GetType(): any;
    }
    class Rect {
        constructor();
        constructor(x: number, y: number, width: number, height: number);
        constructor(position: { x: number, y: number }, size: { x: number, y: number });
        x: number;
        y: number;
        width: number;
        height: number;
        static readonly zero: Engine.Rect;
        position: { x: number, y: number };
        size: { x: number, y: number };
        readonly center: { x: number, y: number };
        readonly min: { x: number, y: number };
        readonly max: { x: number, y: number };
        xMin: number;
        yMin: number;
        xMax: number;
        yMax: number;
        static MinMaxRect(xmin: number, ymin: number, xmax: number, ymax: number): Engine.Rect;
        Contains(p: { x: number, y: number }): boolean;
        Contains(p: { x: number, y: number, z: number }): boolean;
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
        constructor(origin: { x: number, y: number, z: number }, direction: { x: number, y: number, z: number });
        origin: { x: number, y: number, z: number };
        direction: { x: number, y: number, z: number };
        GetPoint(distance: number): { x: number, y: number, z: number };
        static GetType(): any;
    }
    class Plane {
        constructor();
        constructor(inNormal: { x: number, y: number, z: number }, inPoint: { x: number, y: number, z: number });
        normal: { x: number, y: number, z: number };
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
        CallStatic(method: string, args: any[]): Engine.JavaObject;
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
        Raycast(sp: { x: number, y: number }, eventCamera: Engine.Camera): boolean;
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
        velocity: { x: number, y: number };
        onValueChanged: any;
        horizontalScrollbar: Engine.UI.Scrollbar;
        verticalScrollbar: Engine.UI.Scrollbar;
        normalizedPosition: { x: number, y: number };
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
        options: any[];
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
        AddOptions(texts: string[]): void;
        AddOptions(more: any[]): void;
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
    class TweenPosition extends Tween.UITweener {
        constructor();
        from: { x: number, y: number, z: number };
        to: { x: number, y: number, z: number };
        worldSpace: boolean;
        value: { x: number, y: number, z: number };
        static Begin(go: Engine.SceneNode, duration: number, pos: { x: number, y: number, z: number }): Tween.TweenPosition;
        static Begin(go: Engine.SceneNode, duration: number, pos: { x: number, y: number, z: number }, worldSpace: boolean): Tween.TweenPosition;
        SetStartToCurrentValue(): void;
        SetEndToCurrentValue(): void;
        SetCurrentValueToStart(): void;
        SetCurrentValueToEnd(): void;
        static GetType(): any;
    }
    class TweenRotation extends Tween.UITweener {
        constructor();
        from: { x: number, y: number, z: number };
        to: { x: number, y: number, z: number };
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
        from: { x: number, y: number, z: number };
        to: { x: number, y: number, z: number };
        value: { x: number, y: number, z: number };
        static Begin(go: Engine.SceneNode, duration: number, scale: { x: number, y: number, z: number }): Tween.TweenScale;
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
}

declare namespace Game {
    class FixedMessageBox {
        protected constructor();
        static Show(text: string, callback: ((obj: boolean) => void)): void;
        static GetType(): any;
    }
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
        constructor(readBytes: number[], writeBytes: number[]);
        constructor(readStream: any, writeStream: any);
        readonly IsLittleEndian: boolean;
        useLittleEndian: boolean;
        readonly ReadLength: number;
        ReadPosition: number;
        GetWriteBytes(): number[];
        Dispose(): void;
        ReadBoolean(): boolean;
        ReadByte(): number;
        ReadInt16(): number;
        ReadInt32(): number;
        ReadInt64(): number;
        ReadSingle(): number;
        ReadDouble(): number;
        ReadBytes(count: number): number[];
        ReadString(): string;
        WriteBoolean(value: boolean): void;
        WriteByte(value: number): void;
        WriteInt16(value: number): void;
        WriteInt32(value: number): void;
        WriteInt64(value: number): void;
        WriteSingle(value: number): void;
        WriteDouble(value: number): void;
        WriteBytes(value: number[]): void;
        WriteString(value: string): void;
        WriteVector3(v: { x: number, y: number, z: number }): void;
        ReadVector3(): { x: number, y: number, z: number };
        WriteVector4(v: Engine.Vector4): void;
        ReadVector4(): Engine.Vector4;
        WriteVector2(v: { x: number, y: number }): void;
        ReadVector2(): { x: number, y: number };
        WriteColor(c: Engine.Color): void;
        ReadColor(): Engine.Color;
        static GetType(): any;
    }
    class ResLoader extends Engine.ScriptBehaviour {
        constructor();
        static readonly isPublish: boolean;
        static readonly assetbundlePathConfigName: string;
        static isRemote: boolean;
        static clearAllAssetsOnLoad: boolean;
        static readonly urlAssets: any;
        static readonly urlAssetsNoCache: Game.UrlAsset[];
        static readonly assetbundleVersion: number;
        static readonly isCleaning: boolean;
        static Exist(path: string): boolean;
        static IsDownloaded(path: string): boolean;
        static PrintAllAssets(): void;
        static CreateAssetsRequest(priority: Game.AssetPriority, abList: string[]): Game.AssetRequest;
        static CreateDownloadRequest(priority: Game.AssetPriority, abList: string[], containDownloaded: boolean): Game.DownloadRequest;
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
        static GetAllAssetBundleNameList(): string[];
        static GetAssetBundleNameList(list: string[]): string[];
        static ValidStringList(strList: string[]): string[];
        static GetType(): any;
    }
    class Asset {
        protected constructor();
        autoCollect: boolean;
        readonly path: string;
        source: Engine.EngineObject;
        loaded: boolean;
        bytes: number[];
        readonly material: Engine.Material;
        readonly texture: Engine.Texture2D;
        readonly textAsset: Engine.TextAsset;
        readonly templateNode: any;
        readonly CollectTime: number;
        Load(key: string): Engine.EngineObject;
        LoadSubAsset(key: string, type: any): Engine.EngineObject;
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
        protected constructor();
        priority: Game.AssetPriority;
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
        mainAsset: Game.Asset;
        readonly maxCount: number;
        readonly loadSize: number;
        hasDownloadAsset: boolean;
        multiLoad: boolean;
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
        bytes: number[];
        text: string;
        texture: Engine.Texture2D;
        AddLinkObject(node: Engine.SceneNode): void;
        static GetType(): any;
    }
    class UrlAssetRequest {
        protected constructor();
        urlAssetType: Game.UrlAssetType;
        mainAsset: Game.UrlAsset;
        url: string;
        error: string;
        isDone: boolean;
        cache: boolean;
        Abort(): void;
        static GetType(): any;
    }
    class ElementsMapper extends Engine.ScriptBehaviour {
        constructor();
        Panels: Engine.SceneNode[];
        Elements: any[];
        readonly panelCount: number;
        GetPanel(index: number): Engine.SceneNode;
        GetElement(name: string): Engine.SceneNode;
        GetElement(type: any, name: string): Engine.Component;
        static GetType(): any;
    }
    class Timer {
        constructor(name: string, time: number, loop: number, callback: ((obj: Game.Timer) => void));
        Name: string;
        Dead: boolean;
        MaxTime: number;
        LeftTime: number;
        CallCount: number;
        CallCountDelta: number;
        readonly Loop: number;
        TargetInterval: number;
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
    class Invoker extends Engine.ScriptBehaviour {
        constructor();
        static BeginInvoke(node: Engine.SceneNode, key: string, time: number, callback: (() => void)): void;
        static EndInvoke(node: Engine.SceneNode, key: string): void;
        static IsInvoking(node: Engine.SceneNode, key: string): boolean;
        static AddDestroyInvoke(node: Engine.SceneNode, callback: (() => void)): void;
        static GetType(): any;
    }
    class SystemSDK {
        constructor();
        static onDestroy: (() => void);
        static onMessage: ((obj: string) => void);
        static onApplicationPause: ((obj: boolean) => void);
        static onPressQuitKey: (() => void);
        static onKeyDown: ((obj: Engine.KeyCode) => void);
        static JavaCaller(className: string, classField: string, classMethod: string, methodName: string, javaMethod: string, genericType: any, args: any[]): any;
        static GetType(): any;
    }
    class BuildDefines {
        protected constructor();
        static readonly defines: string;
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
    class DonotDestroyManager {
        protected constructor();
        static Add(go: Engine.SceneNode): void;
        static Remove(go: Engine.SceneNode): void;
        static Clear(): void;
        static Log(): void;
        static GetType(): any;
    }
    class Config {
        protected constructor();
        static remoteResUrl: string;
        static readonly plat: number;
        static readonly gameid: number;
        static readonly apkpath: string;
        static readonly bundleId: string;
        static readonly productName: string;
        static GetType(): any;
    }
    class Log {
        protected constructor();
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
        onContactBegin: ((obj: any) => void);
        onContactStay: ((obj: any) => void);
        onContactEnd: ((obj: any) => void);
        onContactBegin2D: ((obj: any) => void);
        onContactStay2D: ((obj: any) => void);
        onContactEnd2D: ((obj: any) => void);
        onMoverHit: ((obj: any) => void);
        onDispose: (() => void);
        onDeactivate: (() => void);
        onActivate: (() => void);
        onParticleHit: ((obj: Engine.SceneNode) => void);
        onOverlapBegin: ((obj: any) => void);
        onOverlapStay: ((obj: any) => void);
        onOverlapEnd: ((obj: any) => void);
        onOverlapBegin2D: ((obj: any) => void);
        onOverlapStay2D: ((obj: any) => void);
        onOverlapEnd2D: ((obj: any) => void);
        GetNumber(index: number): number;
        GetNumber(name: string): number;
        GetBool(index: number): boolean;
        GetBool(name: string): boolean;
        GetString(index: number): string;
        GetString(name: string): string;
        GetNode(index: number): Engine.SceneNode;
        GetNode(name: string): Engine.SceneNode;
        GetVector2(index: number): { x: number, y: number };
        GetVector2(name: string): { x: number, y: number };
        GetVector3(index: number): { x: number, y: number, z: number };
        GetVector3(name: string): { x: number, y: number, z: number };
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
    class DynCaller {
        constructor();
        static Invoke(objType: any, obj: any, methodName: string, retGenericType: any, args: any[]): any;
        static JavaInvoke(objType: any, obj: any, methodName: string, retGenericType: any, javaMethod: string, args: any[]): any;
        static GetType(): any;
    }
    class MemValueRegister {
        protected constructor();
        static GetString(key: string): string;
        static RegString(key: string, val: string): void;
        static GetInt(key: string): number;
        static RegInt(key: string, val: number): void;
        static GetBool(key: string): boolean;
        static RegBool(key: string, val: boolean): void;
        static GetType(): any;
    }
    class PCStreamingSetting {
        protected constructor();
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
