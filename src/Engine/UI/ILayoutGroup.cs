namespace Engine.UI;

/// <summary>A layout controller that places the children of its node.</summary>
public interface ILayoutGroup : ILayoutController
{
}
