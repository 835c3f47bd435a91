/*
 * Draws a texture as a single quad over the graphic's rectangle, with uvRect choosing which part
 * of the texture the corners map to. Setters mark the mesh, and for a new texture the material
 * too, as dirty, and OnPopulateMesh builds the quad from the stored values.
 */
namespace Engine.UI;

/// <summary>Shows a whole texture, or the part of it <see cref="uvRect"/> selects.</summary>
public class TextureImage : ClippableGraphic
{
    Texture? _texture;
    Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? texture { get => _texture; set { if (_texture == value) return; _texture = value; SetVerticesDirty(); SetMaterialDirty(); } }

    /// <summary>In texture coordinates; (0, 0, 1, 1) is the whole texture.</summary>
    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => IsAlive(_texture) ? _texture : material.mainTexture;

    public void SetNativeSize()
    {
        if (mainTexture is not { } t) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        // Half the width of a 256x128 texture, a uvRect of (0, 0, 0.5, 1), gives a size of
        // 128x128.
        rt.sizeDelta = new Vector2(t.width * _uvRect.width, t.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        var r = GetPixelAdjustedRect();
        var u = _uvRect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(u.xMin, u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(u.xMin, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(u.xMax, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(u.xMax, u.yMin));
        // The indices are fixed, so the four vertices above must be the first in the builder.
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
