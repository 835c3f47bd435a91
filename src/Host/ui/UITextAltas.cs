using Engine;

namespace Host.UI;

/// <summary>The symbol table of rich texts: each template's node name is the name of its symbol. The names are read
/// once, on first use; after changing <see cref="_altas"/> call <see cref="GenerateDic"/>.</summary>
public class UITextAltas : ScriptBehaviour
{
    /// <summary>The symbol templates, in matching order.</summary>
    public List<UIRectangle> _altas = new();
    [NonSerialized] public Dictionary<string, UIRectangle> altasDic = new(StringComparer.Ordinal);
    [NonSerialized] public string?[]? names;

    public void GenerateDic()
    {
        altasDic.Clear();
        names = new string?[_altas.Count];
        for (int i = 0; i < _altas.Count; i++)
        {
            // A template that is missing gives no name, so it never matches.
            var entry = _altas[i];
            if (!IsAlive(entry)) continue;
            names[i] = entry.node.name;
            altasDic[entry.node.name] = entry;
        }
    }

    public string?[] GetMatchNames()
    {
        if (names == null) GenerateDic();
        return names!;
    }

    /// <summary>The template node of the symbol, or none when there is no such name or its template is gone.</summary>
    public SceneNode? onMatch(string name) => altasDic.TryGetValue(name, out var r) && IsAlive(r) ? r.node : null;
}
