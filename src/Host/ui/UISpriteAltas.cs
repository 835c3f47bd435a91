using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Sprites by name for the scripts: <see cref="names"/> and <see cref="sprites"/> are parallel lists filled
/// in the scene. They are read into the map on the first lookup; later changes to them are not seen.</summary>
public class UISpriteAltas : ScriptBehaviour
{
    public List<string> names = new();
    public List<Sprite> sprites = new();
    [NonSerialized] public Dictionary<string, Sprite?>? altas;

    /// <summary>The sprite of the name, or none.</summary>
    public Sprite? Get(string name)
    {
        if (altas == null)
        {
            altas = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
            // A later duplicate wins; a name without a sprite of its own maps to none.
            for (int k = 0; k < names.Count; k++)
                if (names[k] != null) altas[names[k]] = k < sprites.Count ? sprites[k] : null;
        }
        return name != null && altas.TryGetValue(name, out var s) && IsAlive(s) ? s : null;
    }
}
