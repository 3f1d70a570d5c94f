using Jitter2.Dynamics;

namespace Wobble.Engine.Physics;

// Joints: registration, and waking the bodies a joint lets go.
public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Joint j)
    {
        j.world = this;
        anyDirty = true;
        if (j.dirty) return;
        j.dirty = true;
        dirtyJoints.Add(j);
    }

    /// <summary>
    /// A body let go by a joint lands in a freshly split island that the simulation puts to sleep
    /// at its next step even while unsupported; such bodies are woken again right after it.
    /// </summary>
    internal void Released(RigidBody body)
    {
        if (body.MotionType == MotionType.Static || !body.IsValid) return;
        body.SetActivationState(true);
        if (!released.Contains(body)) released.Add(body);
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
        MarkDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Release();
        joints.Remove(j);
        dirtyJoints.Remove(j);
        j.dirty = false;
    }
}
