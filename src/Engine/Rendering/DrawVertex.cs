namespace Engine.Rendering;

/// <summary>A vertex ready to draw: screen pixels (origin bottom-left), texture coordinates, colour.</summary>
public struct DrawVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color32 color;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
