using Vyn;

namespace Host.UI;

/// <summary>Marks the root of a script-driven list in a template; its behaviour is written in the scripts.</summary>
public class UIList : CustomBehaviour
{
}
