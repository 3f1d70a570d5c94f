namespace Wobble.Engine.Rendering;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, in any direction.</summary>
    Point,
    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>On a disc of the shape radius, flying along forward within the cone angle.</summary>
    Cone,
}
