namespace Wobble.Engine.Tweens;

/// <summary>How an Euler-angle rotation tween reaches its value (degrees).</summary>
public enum RotateMode
{
    /// <summary>To the given angles along the shortest arc (never more than 180° per axis).</summary>
    Fast,
    /// <summary>Each angle runs from its current value to the given one, so 360 is a full turn.</summary>
    FastBeyond360,
    /// <summary>The angles are a turn added about the object's own axes.</summary>
    LocalAxisAdd,
    /// <summary>The angles are a turn added about the parent's (or world) axes.</summary>
    WorldAxisAdd,
}
