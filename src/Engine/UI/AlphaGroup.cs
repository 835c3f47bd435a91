namespace Engine.UI;

/// <summary>Fades, disables or hides from the pointer everything below its node at once.</summary>
public sealed class AlphaGroup : UIBehaviour
{
    float _alpha = 1f;
    bool _interactable = true;

    /// <summary>Multiplies the opacity of every graphic below, together with the groups above (unless ignored).</summary>
    public float alpha { get => _alpha; set => _alpha = Maths.Clamp01(value); }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool blocksPointer { get; set; } = true;
    /// <summary>Groups above this one no longer count for the nodes below it.</summary>
    public bool ignoreParentGroups { get; set; }

    protected override void OnActivate()
    {
        base.OnActivate();
        NotifySelectables();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        NotifySelectables();
    }

    void NotifySelectables()
    {
        foreach (var s in node.GetComponentsInChildren<Selectable>(true)) s.OnCanvasGroupChanged();
    }

    /// <summary>Whether the groups above <paramref name="t"/> (itself included) allow what <paramref name="allows"/> asks.</summary>
    internal static bool Allows(NodeTransform t, Func<AlphaGroup, bool> allows)
    {
        for (var n = t; n != null; n = n.parent)
        {
            foreach (var c in n.node.components)
            {
                if (c is not AlphaGroup { isLive: true } g) continue;
                if (!allows(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
