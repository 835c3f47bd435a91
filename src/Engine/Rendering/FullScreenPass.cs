namespace Engine;

/// <summary>On a camera's node: the camera's picture is drawn into a texture first, then through
/// <see cref="material"/> onto where the camera draws (the screen or its render target). Without a material the
/// picture goes straight through. Several passes on one node run in their order.</summary>
public sealed class FullScreenPass : Behaviour
{
    public Material? material { get; set; }

    /// <summary>Called while the frame is put together, just before the picture goes through the material.</summary>
    public Action? beforeDraw { get; set; }

    internal bool active => isLive && material != null && node.GetComponent<Camera>() is { isLive: true };
}
