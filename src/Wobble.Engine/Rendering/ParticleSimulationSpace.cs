namespace Wobble.Engine.Rendering;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}
