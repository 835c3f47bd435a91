namespace Engine;

/// <summary>One colour of a <see cref="ColorRamp"/>, at a time from 0 to 1.</summary>
public struct ColorKey
{
    public float time;
    public Color color;

    public ColorKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}
