using Engine.UI;

namespace Engine;

/// <summary>A picture shown from <see cref="time"/> until the next key.</summary>
public struct SpriteKey
{
    public float time;
    public Sprite? sprite;

    public SpriteKey(float time, Sprite? sprite)
    {
        this.time = time;
        this.sprite = sprite;
    }
}
