using Engine;

namespace Engine.Tests.Templates.Other;

/// <summary>Shares its bare name with another component, so only its full name finds it.</summary>
public class Twin : ScriptBehaviour
{
    public string caption = "";
}
