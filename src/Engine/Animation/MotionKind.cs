namespace Engine;

/// <summary>What a <see cref="MotionTrack"/> drives on its node.</summary>
public enum MotionKind
{
    /// <summary>The local position.</summary>
    Position = 0,
    /// <summary>The local rotation, keyed as Euler angles in degrees and blended as a rotation.</summary>
    Rotation = 1,
    /// <summary>The local scale.</summary>
    Scale = 2,
    /// <summary>The picture: a UI image's sprite, or the texture rectangle of a mesh renderer's material.</summary>
    Sprite = 3,
}
