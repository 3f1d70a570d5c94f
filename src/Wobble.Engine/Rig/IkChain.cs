using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Rig;

/// <summary>
/// Bends a bone chain towards a target (FABRIK). Sits on the chain's end bone; <see cref="ChainLength"/>
/// bones above it move. Solves in late update, after physics has placed the bodies the bones hang
/// from. Switch it off with <see cref="Behaviour.Enabled"/>; the bones then keep whatever pose
/// they are given.
/// </summary>
public sealed class IkChain : Behaviour
{
    /// <summary>Number of bones above this one that bend (2 for a leg: thigh and shin).</summary>
    public int ChainLength = 2;
    public Transform? Target;
    /// <summary>Optional point the middle of the chain bends towards (a knee or an elbow).</summary>
    public Transform? Pole;
    public int Iterations = 10;
    /// <summary>Stop once the end is this close to the target, in units.</summary>
    public float Delta = 0.001f;

    private Transform[] bones = Array.Empty<Transform>();
    private Vector3[] positions = Array.Empty<Vector3>();
    private float[] lengths = Array.Empty<float>();
    private Vector3[] startDirections = Array.Empty<Vector3>();
    private Quaternion[] startRotations = Array.Empty<Quaternion>();
    private Quaternion startTargetRotation;
    private Transform? root;
    private float completeLength;

    public IReadOnlyList<Transform> Bones => bones;

    protected override void Awake() => Init();

    /// <summary>Captures the rest pose of the chain; call again after re-rigging.</summary>
    public void Init()
    {
        int n = ChainLength + 1;
        bones = new Transform[n];
        positions = new Vector3[n];
        lengths = new float[ChainLength];
        startDirections = new Vector3[n];
        startRotations = new Quaternion[n];

        root = Transform;
        for (int i = 0; i <= ChainLength; i++)
        {
            if (root is null) throw new InvalidOperationException($"IK chain on '{GameObject.Path}' needs {ChainLength} ancestors");
            root = root.Parent;
        }
        if (root is null) throw new InvalidOperationException($"IK chain on '{GameObject.Path}' needs a parent above its chain");

        startTargetRotation = Target is null ? Quaternion.Identity : ToRootSpace(Target.Rotation);
        completeLength = 0;
        var current = Transform;
        for (int i = n - 1; i >= 0; i--)
        {
            bones[i] = current;
            startRotations[i] = ToRootSpace(current.Rotation);
            if (i == n - 1)
            {
                startDirections[i] = Target is null ? Vector3.Zero : PointToRoot(Target.Position) - PointToRoot(current.Position);
            }
            else
            {
                startDirections[i] = PointToRoot(bones[i + 1].Position) - PointToRoot(current.Position);
                lengths[i] = startDirections[i].Length();
                completeLength += lengths[i];
            }
            current = current.Parent!;
        }
    }

    protected override void LateUpdate() => Solve();

    public void Solve()
    {
        if (Target is null || bones.Length == 0 || root is null) return;
        int n = bones.Length;
        for (int i = 0; i < n; i++) positions[i] = PointToRoot(bones[i].Position);
        var target = PointToRoot(Target.Position);
        var targetRotation = ToRootSpace(Target.Rotation);

        if (Vector3.DistanceSquared(target, positions[0]) >= completeLength * completeLength)
        {
            // out of reach: stretch straight towards the target
            var dir = SafeNormalize(target - positions[0]);
            for (int i = 1; i < n; i++) positions[i] = positions[i - 1] + dir * lengths[i - 1];
        }
        else
        {
            var origin = positions[0];
            for (int iter = 0; iter < Iterations; iter++)
            {
                // backward: from the end to the root
                positions[n - 1] = target;
                for (int i = n - 2; i >= 0; i--)
                    positions[i] = positions[i + 1] + SafeNormalize(positions[i] - positions[i + 1]) * lengths[i];
                // forward: from the root to the end
                positions[0] = origin;
                for (int i = 1; i < n; i++)
                    positions[i] = positions[i - 1] + SafeNormalize(positions[i] - positions[i - 1]) * lengths[i - 1];
                if (Vector3.DistanceSquared(positions[n - 1], target) < Delta * Delta) break;
            }
        }

        if (Pole is not null)
        {
            var pole = PointToRoot(Pole.Position);
            for (int i = 1; i < n - 1; i++)
            {
                // turn each middle joint about the line through its neighbours towards the pole
                var axis = SafeNormalize(positions[i + 1] - positions[i - 1]);
                var projectedPole = ProjectOnPlane(pole - positions[i - 1], axis);
                var projectedBone = ProjectOnPlane(positions[i] - positions[i - 1], axis);
                if (projectedPole.LengthSquared() < 1e-10f || projectedBone.LengthSquared() < 1e-10f) continue;
                float angle = SignedAngle(projectedBone, projectedPole, axis);
                positions[i] = Vector3.Transform(positions[i] - positions[i - 1], Quaternion.CreateFromAxisAngle(axis, angle)) + positions[i - 1];
            }
        }

        for (int i = 0; i < n; i++)
        {
            Quaternion rotation;
            if (i == n - 1)
                rotation = targetRotation * Quaternion.Inverse(startTargetRotation) * startRotations[i];
            else
                rotation = EulerMath.FromToRotation(startDirections[i], positions[i + 1] - positions[i]) * startRotations[i];
            bones[i].Rotation = FromRootSpace(rotation);
            bones[i].Position = PointFromRoot(positions[i]);
        }
    }

    private Vector3 PointToRoot(Vector3 world) => root!.InverseTransformPoint(world);
    private Vector3 PointFromRoot(Vector3 local) => root!.TransformPoint(local);
    private Quaternion ToRootSpace(Quaternion world) => Quaternion.Inverse(root!.Rotation) * world;
    private Quaternion FromRootSpace(Quaternion local) => root!.Rotation * local;

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() < 1e-14f ? Vector3.UnitY : Vector3.Normalize(v);
    private static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) => v - normal * Vector3.Dot(v, normal);

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = EulerMath.Angle(from, to) * EulerMath.Deg2Rad;
        return Vector3.Dot(Vector3.Cross(from, to), axis) < 0 ? -angle : angle;
    }
}
