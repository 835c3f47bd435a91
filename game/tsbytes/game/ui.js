// Small helpers that make user-interface nodes through the engine's classes.
var UIRectangle = Engine.UIRectangle.GetType();

/**
 * Expects go to have been created with a UIRectangle, since the lookup result is used unchecked. A
 * parent may be a node or a component, as both expose transform; a falsy one leaves go unparented.
 */
function place(go, parent, x, y, w, h) {
    var rt = go.GetComponent(UIRectangle);
    // Passing false keeps local values rather than the world position when the parent changes.
    if (parent) rt.SetParent(parent.transform, false);
    rt.sizeDelta = new Engine.Vector2(w, h);
    rt.anchoredPosition = new Engine.Vector2(x, y);
    return rt;
}

// Returns the node, whereas image and text return the added component.
exports.canvas = function (name, order) {
    var go = new Engine.SceneNode(name, [UIRectangle]);
    var canvas = go.AddComponent(Engine.Canvas.GetType());
    canvas.sortingOrder = order;
    return go;
};

exports.image = function (parent, name, x, y, w, h, color) {
    var go = new Engine.SceneNode(name, [UIRectangle]);
    place(go, parent, x, y, w, h);
    var image = go.AddComponent(Engine.UI.Image.GetType());
    image.color = color;
    return image;
};

exports.text = function (parent, name, x, y, w, h, words, size) {
    var go = new Engine.SceneNode(name, [UIRectangle]);
    place(go, parent, x, y, w, h);
    var text = go.AddComponent(Engine.UI.Text.GetType());
    text.text = words;
    text.fontSize = size;
    text.alignment = Engine.UI.TextAnchor.MiddleCenter;
    // Keeps a label from taking pointer hits meant for the graphic beneath it.
    text.pointerTarget = false;
    return text;
};
