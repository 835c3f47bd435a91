namespace Engine;

/// <summary>A size of the drawing surface in pixels with its refresh rate.</summary>
public struct ScreenResolution
{
    public int width;
    public int height;
    public int refreshRate;

    public ScreenResolution(int width, int height, int refreshRate)
    {
        this.width = width;
        this.height = height;
        this.refreshRate = refreshRate;
    }

    public override readonly string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}
