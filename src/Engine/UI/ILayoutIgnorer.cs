namespace Engine.UI;

public interface ILayoutIgnorer
{
    /// <summary>When true the parent's layout group leaves this node alone.</summary>
    bool ignoreLayout { get; }
}
