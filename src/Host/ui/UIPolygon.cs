using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>A radar chart: a fan of triangles from the centre to one spoke point per entry of <see cref="percents"/>,
/// each at that share of the radius. With the defaults the first spoke points up and the others follow clockwise.</summary>
public class UIPolygon : ClippableGraphic
{
    public int startAngle = 90;
    public float[] percents = [1f, 1f, 1f, 1f, 1f];
    /// <summary>The centre, then one point per entry.</summary>
    public Vector3[] vertexes = [];
    public bool isDirty = true;

    public float GetPercent(int index) => percents != null && index >= 0 && index < percents.Length ? percents[index] : 0f;

    public void SetPercent(int index, float value)
    {
        if (percents == null || index < 0 || index >= percents.Length) return;
        percents[index] = Maths.Clamp01(value);
        isDirty = true;
    }

    protected override void Update()
    {
        if (!isDirty) return;
        isDirty = false;
        BuildVertexes();
    }

    void BuildVertexes()
    {
        var size = rectTransform.sizeDelta;
        float radius = MathF.Min(size.x / 2f, size.y / 2f);
        int n = percents?.Length ?? 0;
        var points = new Vector3[n + 1];
        for (int i = 0; i < n; i++)
        {
            float a = (startAngle - i * 360 / n) * Maths.Deg2Rad;
            float p = percents![i];
            points[i + 1] = new Vector3(radius * MathF.Cos(a) * p, radius * MathF.Sin(a) * p, 0f);
        }
        vertexes = points;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        if (vertexes == null || vertexes.Length == 0) return;
        Color32 c = color;
        foreach (var v in vertexes) vh.AddVert(v, c, Vector2.zero);
        int n = vertexes.Length - 1;
        for (int k = 1; k <= n; k++) vh.AddTriangle(k % n + 1, 0, k);
    }
}
