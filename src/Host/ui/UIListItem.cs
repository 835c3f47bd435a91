using Vyn;

namespace Host.UI;

/// <summary>Marks an item of a script-driven list in a template; its behaviour is written in the scripts.</summary>
public class UIListItem : CustomBehaviour
{
}
