using System.Numerics;
using Wobble.Engine.Physics;

namespace Wobble.Game.Hamster;

/// <summary>How two ragdoll bodies are joined: a hinge about the world z axis (the hamster's plane), limited and sprung back to its rest angle so the body wobbles but keeps its shape.</summary>
public static class HamsterJoints
{
    /// <summary>Hinges <paramref name="child"/> to <paramref name="parent"/> at a world point, free to bend ± <paramref name="bendDegrees"/>, sprung back with <paramref name="stiffness"/> newton-metres per radian.</summary>
    public static HingeJoint Join(Rigidbody parent, Rigidbody child, Vector3 worldAnchor, float bendDegrees, float stiffness, float damping)
    {
        var joint = child.GameObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = child.Transform.InverseTransformPoint(worldAnchor);
        joint.Axis = child.Transform.InverseTransformDirection(Vector3.UnitZ);
        joint.Limits = new JointLimits(-bendDegrees, bendDegrees);
        joint.UseLimits = true;
        joint.Spring = new JointSpring(stiffness, damping, 0f);
        joint.UseSpring = true;
        return joint;
    }
}
