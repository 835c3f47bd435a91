using Engine;

namespace Host.UI;

/// <summary>Marks a text of a template with its localisation key; read by the scripts, not by the host.</summary>
public class TextLocalization : ScriptBehaviour
{
    public string Key = "";
}
