using System.Text;
using Engine;
using Engine.UI;

namespace Host.Boot;

/// <summary>The strip across the top of the screen that shows, in --dev, the first error of the content build
/// that failed, until a good build is published. The text comes from the server: it is cut to one short line and
/// shown as plain text, so no markup or control character in it does anything.</summary>
internal sealed class BuildErrorBanner
{
    public const int MaxLength = 400;
    const float Height = 40;

    Text? label;

    /// <summary>What the banner shows, or null while it is hidden.</summary>
    public string? shown => label != null && EngineObject.IsAlive(label) ? label.text : null;

    public void Show(string report)
    {
        var line = "构建失败 Build failed: " + Clean(report);
        if (line == shown) return;
        if (label == null || !EngineObject.IsAlive(label)) label = Make();
        label.text = line;
        Debug.LogWarning("live update: the build failed; the banner shows: " + line);
    }

    public void Hide()
    {
        if (label != null && EngineObject.IsAlive(label)) EngineObject.Destroy(label.transform.parent!.node);
        label = null;
    }

    /// <summary>The first non-empty line, without control characters, at most <see cref="MaxLength"/> long.</summary>
    internal static string Clean(string text)
    {
        var line = text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0) ?? "";
        var sb = new StringBuilder(Math.Min(line.Length, MaxLength));
        foreach (var c in line)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format) continue;
            if (sb.Length == MaxLength - 1) { sb.Append('…'); break; }
            sb.Append(c);
        }
        return sb.Length > 0 ? sb.ToString() : "(no message)";
    }

    static Text Make()
    {
        var canvas = new SceneNode("build error", typeof(UIRectangle)).AddComponent<Canvas>();
        canvas.sortingOrder = short.MaxValue - 1;
        var strip = new SceneNode("strip", typeof(UIRectangle));
        var rt = (UIRectangle)strip.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = Vector2.one;
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, Height);
        var back = strip.AddComponent<Image>();
        back.color = new Color(0.6f, 0.05f, 0.05f, 0.9f);
        back.pointerTarget = false;

        var node = new SceneNode("text", typeof(UIRectangle));
        var trt = (UIRectangle)node.transform;
        trt.SetParent(rt, false);
        trt.anchorMin = Vector2.zero;
        trt.anchorMax = Vector2.one;
        trt.sizeDelta = new Vector2(-16, 0);
        var text = node.AddComponent<Text>();
        text.font = Font.defaultFont;
        text.fontSize = 18;
        text.color = Color.white;
        text.alignment = TextAnchor.MiddleLeft;
        text.supportRichText = false;
        text.pointerTarget = false;
        return text;
    }
}
