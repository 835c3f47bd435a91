// Small helpers that make user-interface nodes through the engine's classes.
const UIRectangle = Engine.UIRectangle.GetType();

/**
 * The node must already carry a UIRectangle, which is why the callers pass that type when they
 * create it. The parent is set before size and position, so both are given in relation to it; with
 * a null parent the node stays where it was created.
 */
function place(node: Engine.SceneNode, parent: Engine.SceneNode | null, x: number, y: number, w: number, h: number): Engine.UIRectangle {
    const rt = node.GetComponent(UIRectangle) as Engine.UIRectangle;
    if (parent) rt.SetParent(parent.transform, false);
    rt.sizeDelta = new Engine.Vector2(w, h);
    rt.anchoredPosition = new Engine.Vector2(x, y);
    return rt;
}

export function canvas(name: string, order: number): Engine.SceneNode {
    const node = new Engine.SceneNode(name, [UIRectangle]);
    const canvas = node.AddComponent(Engine.Canvas.GetType()) as Engine.Canvas;
    canvas.sortingOrder = order;
    return node;
}

/**
 * Returns the image component, not the node; callers reach the node through `.node`, as main.js
 * does to put a label and a click listener on its button.
 */
export function image(parent: Engine.SceneNode, name: string, x: number, y: number, w: number, h: number, color: Engine.Color): Engine.UI.Image {
    const node = new Engine.SceneNode(name, [UIRectangle]);
    place(node, parent, x, y, w, h);
    const image = node.AddComponent(Engine.UI.Image.GetType()) as Engine.UI.Image;
    image.color = color;
    return image;
}

export function text(parent: Engine.SceneNode, name: string, x: number, y: number, w: number, h: number, words: string, size: number): Engine.UI.Text {
    const node = new Engine.SceneNode(name, [UIRectangle]);
    place(node, parent, x, y, w, h);
    const text = node.AddComponent(Engine.UI.Text.GetType()) as Engine.UI.Text;
    text.text = words;
    text.fontSize = size;
    text.alignment = Engine.UI.TextAnchor.MiddleCenter;
    // Keeps the words from taking the pointer, so that a label laid over a button of the same
    // size, as in main.js, leaves the press to the button.
    text.pointerTarget = false;
    return text;
}
