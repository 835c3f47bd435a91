/*
 * Shows text blocks as a column of text elements, growing the column by copying its last element,
 * so the node must hold at least one. SetContent fills a block, then schedules a layout rebuild
 * and, if asked, a scroll to the bottom, as keyed delayed calls on the node.
 */
using Engine;
using Engine.UI;
using Host.Util;

namespace Host.Diag;

/// <summary>One tab of the debug console: a scrolling column of text elements.</summary>
public class OneOutputPanel
{
    public const string refreshkey = "setcontent";
    public const string scrollkey = "scrollbottom";

    public readonly SceneNode go;
    public readonly UIRectangle? rect;
    public readonly List<Text> texts = new();

    public OneOutputPanel(SceneNode go)
    {
        this.go = go;
        rect = go.transform as UIRectangle;
        var first = go.transform.Find("text")?.GetComponent<Text>();
        if (first != null) texts.Add(first);
    }

    public void SetCanDrag(bool canDrag)
    {
        var image = go.GetComponentInParent<Image>();
        if (image != null) image.pointerTarget = canDrag;
    }

    public void SetContent(int index, string msg, bool autoScrollBottom)
    {
        if (texts.Count == 0) return;
        // Grows by one element at a time, so blocks must be filled in rising order: with 2 texts,
        // index 2 adds one and index 3 is ignored.
        if (index == texts.Count)
        {
            var last = texts[^1];
            var copy = EngineObject.Instantiate(last.node, last.transform.parent, false);
            copy.name = "text";
            texts.Add(copy.GetComponent<Text>()!);
        }
        if (index < 0 || index >= texts.Count) return;
        texts[index].text = msg;
        Invoker.BeginInvoke(go, refreshkey, 0.05f, () =>
        {
            if (rect != null) LayoutPass.MarkForRebuild(rect);
        });
        // Drops a scroll still waiting, so turning auto-scroll off takes effect at once. A new one
        // waits 0.1 seconds, behind the rebuild at 0.05.
        Invoker.EndInvoke(go, scrollkey);
        if (autoScrollBottom) Invoker.BeginInvoke(go, scrollkey, 0.1f, ScrollBottom);
    }

    public void ScrollBottom()
    {
        var scroll = go.GetComponentInParent<ScrollView>();
        if (scroll != null) scroll.verticalNormalizedPosition = 0f;
    }
}
