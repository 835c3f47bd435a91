namespace Engine.UI;

/// <summary>One vertex of a graphic's mesh, in the graphic's own space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    /// <summary>At the origin, white, texture corner (0, 0).</summary>
    public static UIVertex simpleVert => new() { color = new Color32(255, 255, 255, 255) };

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
    }
}
