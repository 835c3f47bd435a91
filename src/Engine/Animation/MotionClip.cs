namespace Engine;

/// <summary>Tracks that move nodes and change pictures over <see cref="length"/> seconds.</summary>
public sealed class MotionClip : EngineObject
{
    float _length = 1f;

    public float length
    {
        get => _length;
        set => _length = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(length), $"A clip cannot last {value} seconds.");
    }

    /// <summary>Starts again at the end instead of holding its last pose.</summary>
    public bool loop { get; set; }

    public List<MotionTrack> tracks { get; } = new();

    internal override void DestroyNow() => isDestroyed = true;
}
