namespace Wobble.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector. Everything added is applied at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one fixed step: divided by mass.</summary>
    Force = 0,
    /// <summary>Units per second squared, applied over one fixed step: mass ignored.</summary>
    Acceleration = 5,
    /// <summary>Newton-seconds, at once: divided by mass.</summary>
    Impulse = 1,
    /// <summary>Units per second, at once: mass ignored.</summary>
    VelocityChange = 2,
}
