using Engine;
using Engine.UI;

namespace Host.Diag;

/// <summary>An on-screen frame rate label, measured over short intervals of real time. The label is placed by
/// <see cref="guiRect"/> from the screen's top-left corner.</summary>
public class FPS : ScriptBehaviour
{
    public float interval = 0.3f;
    public Rect guiRect = new(200, 40, 100, 30);
    public int fontSize = 25;
    /// <summary>Six hexadecimal digits.</summary>
    public string color = "FFFFFF";
    public bool showGUI = true;
    public float lastInterval;
    public int frames;
    // On a root canvas of its own, so it shows whatever canvas the component's node is under.
    Text? label;

    public int fps { get; private set; }

    protected override void Start()
    {
        lastInterval = Time.realtimeSinceStartup;
        frames = 0;
    }

    protected override void Update()
    {
        frames++;
        float now = Time.realtimeSinceStartup;
        if (now < lastInterval + interval) return;
        fps = (int)(frames / (now - lastInterval));
        frames = 0;
        lastInterval = now;
    }

    protected override void AfterUpdate()
    {
        if (label == null || !IsAlive(label)) label = MakeLabel();
        label.node.SetActive(showGUI);
        if (!showGUI) return;
        var rt = label.rectTransform;
        rt.anchoredPosition = new Vector2(guiRect.x, -guiRect.y);
        rt.sizeDelta = new Vector2(guiRect.width, guiRect.height);
        label.fontSize = fontSize;
        label.text = string.Format("<color=#{0}>{1}</color>", color, fps);
    }

    protected override void OnDestroy()
    {
        if (label != null && IsAlive(label)) Destroy(label.transform.parent!.node);
    }

    Text MakeLabel()
    {
        var canvas = new SceneNode("FPS", typeof(UIRectangle)).AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue;
        var node = new SceneNode("label", typeof(UIRectangle));
        var rt = (UIRectangle)node.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        var text = node.AddComponent<Text>();
        text.font = Font.defaultFont;
        text.supportRichText = true;
        text.pointerTarget = false;
        return text;
    }
}
