namespace Wobble.Engine.Tweens;

/// <summary>How a looping tween plays its second and later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards (back and forth), ease mirrored in time.</summary>
    Yoyo,
    /// <summary>Every loop goes on from where the last ended by the same change (a steady spin).</summary>
    Incremental,
}
