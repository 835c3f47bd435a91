namespace Engine.Rendering;

/// <summary>One camera-facing quad of <see cref="WorldBatcher.AddBillboards"/>.</summary>
internal struct Billboard
{
    public Vector3 center;
    public float size;
    /// <summary>Radians about the view axis.</summary>
    public float rotation;
    public Color color;
    /// <summary>Min x, min y, max x, max y in texture coordinates.</summary>
    public Vector4 uvRect;
    /// <summary>Turns the quad in the world instead of facing the camera.</summary>
    public Quaternion? turn;
}
