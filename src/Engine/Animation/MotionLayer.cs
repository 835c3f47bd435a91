namespace Engine;

/// <summary>One state machine of a <see cref="StateAnimator"/>. Layers are applied in order, so a later layer
/// overrides what an earlier one set on the same property.</summary>
public sealed class MotionLayer
{
    public string name { get; set; } = "";
    public List<MotionState> states { get; set; } = new();
    /// <summary>The state the layer starts in; the first state when none is named.</summary>
    public string? startState { get; set; }

    internal MotionState? current, previous;
    internal float time, previousTime, fadeTime, fadeLength;

    public MotionState AddState(string stateName, MotionClip? clip)
    {
        var s = new MotionState { name = stateName, clip = clip };
        states.Add(s);
        return s;
    }

    internal MotionState? Find(string stateName)
    {
        foreach (var s in states)
            if (s.name == stateName) return s;
        return null;
    }
}
