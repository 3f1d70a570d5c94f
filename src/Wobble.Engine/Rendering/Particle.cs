using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    /// <summary>Units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds lived so far.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Diameter in units at birth.</summary>
    public float StartSize;
    public Color StartColor;
    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float Rotation;
}
