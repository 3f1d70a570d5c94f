using System.Numerics;
using Wobble.Engine.Physics;

namespace Wobble.Game.Hamster;

/// <summary>How two ragdoll bodies are joined: a hinge about the world z axis (the hamster's plane), limited and sprung back to its rest angle so the body wobbles but keeps its shape.</summary>
public static class HamsterJoints
{
    /// <summary>Spring stiffness, newton-metres per radian, and its damper.</summary>
    public static float Stiffness = 60f, Damping = 4f;

    /// <summary>Hinges <paramref name="child"/> to <paramref name="parent"/> at a world point, free to bend ± <paramref name="bendDegrees"/>.</summary>
    public static HingeJoint Join(Rigidbody parent, Rigidbody child, Vector3 worldAnchor, float bendDegrees)
    {
        var joint = child.GameObject.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent;
        joint.Anchor = child.Transform.InverseTransformPoint(worldAnchor);
        joint.Axis = child.Transform.InverseTransformDirection(Vector3.UnitZ);
        joint.Limits = new JointLimits(-bendDegrees, bendDegrees);
        joint.UseLimits = true;
        joint.Spring = new JointSpring(Stiffness, Damping, 0f);
        joint.UseSpring = true;
        return joint;
    }
}
