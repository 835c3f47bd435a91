using Engine;
using Engine.UI;

namespace Host.UI;

public partial class UIText
{
    const string UrlOpen = "[url=";
    const string UrlClose = "[/url]";

    /// <summary>The text index of the first glyph or symbol of the last pass whose box holds the local point, bounds
    /// included; -1 when none does. A glyph's box starts at its pen position on the baseline.</summary>
    public int GetExactCharacterIndex(Vector2 pos)
    {
        foreach (var line in lineList)
            foreach (var o in line)
                if (o.x <= pos.x && pos.x <= o.x + o.width && o.y <= pos.y && pos.y <= o.y + o.height) return o.index;
        return -1;
    }

    /// <summary>The target of the link under a screen point, or none.</summary>
    public string? GetUrlAtPosition(Vector2 pos)
    {
        var s = text;
        if (string.IsNullOrEmpty(s)) return null;
        if (!UIRectangleUtility.ScreenToLocalPoint(rectTransform, pos, CanvasCamera(), out var local)) return null;
        int i = GetExactCharacterIndex(local);
        if (i < 0 || i >= s.Length) return null;
        // The last link opened at or before the hit; a match starting at i - 1 may reach past i.
        int start = s.AsSpan(i).StartsWith(UrlOpen) ? i : s.AsSpan(0, Math.Min(s.Length, i - 1 + UrlOpen.Length)).LastIndexOf(UrlOpen);
        if (start < 0) return null;
        start += UrlOpen.Length;
        int end = s.IndexOf(']', start);
        if (end < 0) return null;
        int close = s.IndexOf(UrlClose, end, StringComparison.Ordinal);
        return close < 0 || close >= i ? s[start..end] : null;
    }

    /// <summary>The world camera of the canvas the text is drawn on; none for an overlay canvas, which maps screen
    /// points directly.</summary>
    Camera? CanvasCamera()
    {
        var root = canvas?.rootCanvas;
        return root == null || root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
    }
}
