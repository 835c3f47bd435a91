namespace Engine;

/// <summary>A texture that a camera draws into (<see cref="Camera.renderTarget"/>) and that others can then draw
/// with. Its pixels live on the GPU only, so headless it stays blank.</summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target of {width}x{height} pixels cannot be made; each side must be 1 to 8192.");
        this.width = width;
        this.height = height;
        wrapMode = TextureWrapMode.Clamp;
    }
}
