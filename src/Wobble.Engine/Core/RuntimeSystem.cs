namespace Wobble.Engine.Core;

/// <summary>
/// An engine service stepped by the <see cref="Runtime"/> at fixed points of the frame
/// (input, physics, tweens, audio-free services). One instance per runtime, made on first use
/// through <see cref="Runtime.GetSystem{T}"/>.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Sorts systems within a phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Frame step 1: read the devices.</summary>
    public virtual void SampleInput() { }

    /// <summary>Frame step 2, after the fixed update of behaviours: advance the simulation one fixed step and report contacts.</summary>
    public virtual void FixedStep(float seconds) { }

    /// <summary>Frame step 4, after routines and delayed calls: advance real-time animations.</summary>
    public virtual void PostUpdate(float unscaledSeconds) { }

    /// <summary>Frame step 7, before destroyed objects go.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>The runtime is being disposed.</summary>
    public virtual void Shutdown() { }
}
