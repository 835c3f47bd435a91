using Engine;

namespace Vyn;

/// <summary>Editor-only helpers for the scripts; the player has no editor, so they do nothing here.</summary>
public sealed class EditorUtility
{
    public static string? GetTemplatePath(SceneNode node) => null;

    public static SceneNode? ConnectNodeToTemplate(SceneNode node, EngineObject asset) => null;

    public static void WriteAllText(string path, string text) { }

    public static string? ReadAllText(string path) => null;
}
