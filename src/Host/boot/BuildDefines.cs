namespace game;

/// <summary>The compile symbols the host was built with, joined by "."; the last names the script back-end.</summary>
public class BuildDefines
{
    public static readonly string defines = "EXPORT_PROJECT.ARMX86.PUBLISH._MT_RENDERING.JINT";
}
