namespace Engine;

/// <summary>A state of a <see cref="MotionLayer"/>: a clip played at a speed, and optionally the state that follows
/// once a clip that does not loop has played to its end, faded into over <see cref="fade"/> seconds.</summary>
public sealed class MotionState
{
    public string name { get; set; } = "";
    public MotionClip? clip { get; set; }
    public float speed { get; set; } = 1f;
    public string? next { get; set; }
    public float fade { get; set; }
}
