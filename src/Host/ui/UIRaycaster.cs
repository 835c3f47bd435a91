using Engine.UI;

namespace Host.UI;

/// <summary>An invisible graphic: it draws nothing and only takes the pointer over its rectangle.</summary>
public class UIRaycaster : Graphic
{
    protected override void UpdateGeometry() { }

    protected override void OnPopulateMesh(MeshBuilder vh) => vh.Clear();
}
