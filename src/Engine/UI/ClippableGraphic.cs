using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A graphic that rectangular masks above it clip. One lying wholly outside its clip is culled: not drawn,
/// not hit, and <see cref="onCullStateChanged"/> reports the change.</summary>
public class ClippableGraphic : Graphic
{
    bool _maskable = true;

    public bool maskable { get => _maskable; set => _maskable = value; }

    /// <summary>Raised with true when the graphic becomes culled and false when it shows again.</summary>
    public UIEvent<bool> onCullStateChanged { get; set; } = new();

    public bool isCulled { get; private set; }

    internal void SetCulled(bool culled)
    {
        if (culled == isCulled) return;
        isCulled = culled;
        onCullStateChanged.Invoke(culled);
    }
}
