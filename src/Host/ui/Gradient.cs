using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Colours each quad of its graphic's mesh in two vertical bands: top colour to a middle colour down to
/// <see cref="position"/>, then the middle colour to the bottom colour. The quads must come as a text graphic emits
/// its glyphs: top-left, top-right, bottom-right, bottom-left.</summary>
public class Gradient : MeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    /// <summary>Where the middle row lies, from the top edge (0) to the bottom edge (1).</summary>
    public float position = 0.5f;
    /// <summary>How far the middle colour lies from the top colour toward the bottom colour.</summary>
    public float smoothDegree = 0.5f;

    readonly List<UIVertex> input = new();
    readonly UIVertex[] quad = new UIVertex[4];

    public override void ModifyMesh(MeshBuilder vh)
    {
        if (!IsActive()) return;
        input.Clear();
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            input.Add(v);
        }
        vh.Clear();
        var middle = Color32.Lerp(topColor, bottomColor, Maths.Clamp01(smoothDegree));
        for (int i = 0; i + 3 < input.Count; i += 4)
        {
            UIVertex c0 = input[i], c1 = input[i + 1], c2 = input[i + 2], c3 = input[i + 3];
            var a = Between(c0, c3);
            var b = Between(c1, c2);
            Emit(vh, c0, c1, b, a, topColor, middle);
            Emit(vh, a, b, c2, c3, middle, bottomColor);
        }
    }

    /// <summary>The point <see cref="position"/> of the way from <paramref name="from"/> to <paramref name="to"/>;
    /// the other attributes are those of <paramref name="from"/>.</summary>
    UIVertex Between(UIVertex from, UIVertex to)
    {
        var r = from;
        r.position = Vector3.Lerp(from.position, to.position, position);
        r.uv0 = Vector2.Lerp(from.uv0, to.uv0, position);
        return r;
    }

    void Emit(MeshBuilder vh, UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3, Color32 upper, Color32 lower)
    {
        v0.color = v1.color = upper;
        v2.color = v3.color = lower;
        quad[0] = v0;
        quad[1] = v1;
        quad[2] = v2;
        quad[3] = v3;
        vh.AddUIVertexQuad(quad);
    }
}
