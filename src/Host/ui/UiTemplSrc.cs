using Engine;

namespace Host.UI;

/// <summary>Marks a template node with the name of the template it came from; read by the scripts, not by the host.</summary>
public class UiTemplSrc : ScriptBehaviour
{
    public string TemplateName = "";
}
