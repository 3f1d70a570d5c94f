using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// One fixed step: flushing structural changes, driving bodies from their transforms, stepping, writing poses back.
public sealed partial class PhysicsWorld
{
    /// <summary>Applies pending structural changes now: before each step and each query.</summary>
    public void Flush()
    {
        if (!anyDirty) return;
        anyDirty = false;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            try { Rebuild(c); }
            catch (Exception e) { Runtime.Report(c, e); }
        }
        dirtyColliders.Clear();
        foreach (var p in moving)
        {
            if (!p.MassDirty) continue;
            p.MassDirty = false;
            ApplyMass(p);
        }
        for (int i = dirtyJoints.Count - 1; i >= 0; i--)
        {
            var j = dirtyJoints[i];
            // a joint is built from its objects' transforms: its bodies must stand there first
            SyncToTransform(j.Body?.proxy);
            SyncToTransform(j.ConnectedBody?.proxy);
            j.Release();
            bool done;
            try { done = !j.WantsSimulation || j.TryBuild(this); }
            catch (Exception e) { Runtime.Report(j, e); done = true; }
            if (done) { j.dirty = false; dirtyJoints.RemoveAt(i); }
        }
        // a joint waiting for its other body stays listed, and is tried again at the next flush
        if (dirtyJoints.Count > 0) anyDirty = true;
    }

    /// <summary>
    /// After a body went NaN: its contacts and joints carry the NaN in their cached impulses into
    /// every following step (the body went NaN again at once, from rest), so the contacts are
    /// dropped and the joints built afresh at the next flush.
    /// </summary>
    private void Unstick(Rigidbody rb, RigidBody b)
    {
        foreach (var arbiter in b.Contacts.ToArray()) world.Remove(arbiter);
        foreach (var j in joints)
            if (j.Body == rb || j.ConnectedBody == rb) MarkDirty(j);
    }

    /// <summary>
    /// Puts a dynamic body moved through its transform (a whole ragdoll placed at a checkpoint)
    /// where the transform says before a joint on it is built. The joint's anchors come from the
    /// transforms; built against a body still at its old place, they would sit that far from the
    /// body, and the ragdoll folds up and then flies apart.
    /// </summary>
    private static void SyncToTransform(BodyProxy? p)
    {
        if (p?.Rigidbody is not { IsKinematic: false }) return;
        var t = p.Transform;
        if (t.Version == p.Version) return;
        p.Version = t.Version;
        p.Body.Position = t.Position;
        p.Body.Orientation = t.Rotation;
    }

    public override void FixedStep(float seconds)
    {
        stepStamp++;
        var tally = Runtime.Allocations;
        long a = GC.GetAllocatedBytesForCurrentThread();
        void Mark(string part)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            tally?.Add(part, now - a);
            a = now;
        }
        Flush();
        Mark("Physics.Flush");
        PreStep(seconds);
        Mark("Physics.PreStep");
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsBuilt) j.BeforeStep(seconds);
        }
        Mark("Physics.Joints");
        world.Step(seconds, multiThread: false);
        PresizeIslands();
        Mark("Physics.Jitter");
        PostStep();
        Mark("Physics.PostStep");
        ProcessTriggers();
        Mark("Physics.Triggers");
        ProcessContacts();
        Mark("Physics.Contacts");
        Deliver();
        Mark("Physics.Deliver");
    }

    private void PreStep(float dt)
    {
        if (orderDirty) SortMoving();
        bool rebuilt = false;
        foreach (var p in statics)
        {
            var t = p.Transform;
            int v = t.Version;
            if (v == p.Version) continue;
            p.Version = v;
            var scale = t.LossyScale;
            if (scale != p.Scale)
            {
                p.Scale = scale;
                foreach (var c in p.Colliders) MarkDirty(c);
                rebuilt = true;
                continue;
            }
            p.Body.Position = t.Position;
            p.Body.Orientation = t.Rotation;
        }
        foreach (var p in moving)
        {
            var rb = p.Rigidbody!;
            var b = p.Body;
            var t = p.Transform;
            int v = t.Version;
            bool moved = v != p.Version;
            if (moved)
            {
                p.Version = v;
                var scale = t.LossyScale;
                if (scale != p.Scale)
                {
                    p.Scale = scale;
                    foreach (var c in p.Colliders) MarkDirty(c);
                    rebuilt = true;
                }
            }
            if (rb.IsKinematic) DriveKinematic(p, rb, moved, dt);
            else
            {
                if (moved)
                {
                    b.Position = t.Position;
                    b.Orientation = t.Rotation;
                }
                if (rb.hasMoveTarget) { b.Position = rb.moveTarget; rb.hasMoveTarget = false; }
                if (rb.hasRotateTarget) { b.Orientation = rb.rotateTarget; rb.hasRotateTarget = false; }
                if (rb.hasPending) ApplyPending(rb, b);
            }
            p.VelocityBeforeStep = b.Velocity;
            p.AngularVelocityBeforeStep = b.AngularVelocity;
        }
        if (rebuilt) Flush();
        if (materialVersion != PhysicMaterial.GlobalVersion)
        {
            materialVersion = PhysicMaterial.GlobalVersion;
            RefreshMaterials();
        }
    }

    private void DriveKinematic(BodyProxy p, Rigidbody rb, bool moved, float dt)
    {
        var b = p.Body;
        Vector3 position = b.Position;
        Quaternion rotation = b.Orientation;
        Vector3 targetPosition = position;
        Quaternion targetRotation = rotation;
        bool drive = false;
        if (moved)
        {
            var t = p.Transform;
            var tp = t.Position;
            var tr = t.Rotation;
            if (Vector3.Distance(tp, position) > Rigidbody.KinematicFollowLimit || AngleBetween(tr, rotation) > MathF.PI / 2f)
            {
                b.Position = tp;
                b.Orientation = tr;
                position = targetPosition = tp;
                rotation = targetRotation = tr;
            }
            else
            {
                targetPosition = tp;
                targetRotation = tr;
                drive = true;
            }
        }
        if (rb.hasMoveTarget) { targetPosition = rb.moveTarget; rb.hasMoveTarget = false; drive = true; }
        if (rb.hasRotateTarget) { targetRotation = rb.rotateTarget; rb.hasRotateTarget = false; drive = true; }
        rb.ClearPending();
        if (drive)
        {
            b.Velocity = (targetPosition - position) / dt;
            b.AngularVelocity = AngularVelocityBetween(rotation, targetRotation, dt);
            b.SetActivationState(true);
            p.Driven = true;
        }
        else if (p.Driven)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            p.Driven = false;
        }
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(d);
    }

    /// <summary>The angular velocity (radians per second) that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private static void ApplyPending(Rigidbody rb, RigidBody b)
    {
        var dv = rb.pendingDeltaV + rb.pendingImpulse / rb.Mass;
        var dw = rb.pendingDeltaW;
        if (rb.pendingAngularImpulse != Vector3.Zero)
        {
            JVector impulse = rb.pendingAngularImpulse;
            dw += (Vector3)JVector.Transform(impulse, b.Data.InverseInertiaWorld);
        }
        rb.ClearPending();
        if (dv != Vector3.Zero) b.Velocity = (Vector3)b.Velocity + dv;
        if (dw != Vector3.Zero) b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
        b.SetActivationState(true);
    }

    private void SortMoving()
    {
        orderDirty = false;
        foreach (var p in moving)
        {
            int depth = 0;
            bool underBody = false;
            for (var t = p.Transform.Parent; t is not null; t = t.Parent)
            {
                depth++;
                if (t.GameObject.GetComponent<Rigidbody>() is { proxy: not null }) underBody = true;
            }
            p.Depth = depth;
            p.UnderBody = underBody;
        }
        // stable (equal depths keep their order, so runs repeat) and in place: an insertion sort,
        // quick on a list that was sorted before a body or two came
        for (int i = 1; i < moving.Count; i++)
        {
            var p = moving[i];
            int j = i - 1;
            while (j >= 0 && moving[j].Depth > p.Depth)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = p;
        }
    }

    private void PostStep()
    {
        for (int i = 0; i < released.Count; i++)
            if (released[i].IsValid && !released[i].IsActive) released[i].SetActivationState(true);
        released.Clear();
        foreach (var p in moving)
        {
            var b = p.Body;
            ref var data = ref b.Data;
            if (!data.IsActive && !p.UnderBody) continue;
            var rb = p.Rigidbody!;
            if (!IsFinite(data.Position) || !IsFinite(data.Orientation) || !IsFinite(data.Velocity) || !IsFinite(data.AngularVelocity))
            {
                Log.ErrorOnce($"physics body of '{p.Transform.GameObject.Path}' became invalid (NaN); put back at its transform and stopped");
                rb.Invalidations++;
                Unstick(rb, b);
                b.Position = p.Transform.Position;
                b.Orientation = p.Transform.Rotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                RefreshAfterNaN(b);
                p.Version = p.Transform.Version;
                continue;
            }
            if (!rb.IsKinematic)
            {
                float max = rb.MaxAngularVelocity;
                float w2 = data.AngularVelocity.LengthSquared();
                if (w2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(w2);
            }
            p.Transform.SetPositionAndRotation(data.Position, data.Orientation);
            p.Version = p.Transform.Version;
        }
    }

    /// <summary>
    /// What the simulation derived from the NaN state is only recomputed at the end of the next
    /// step: the velocity change (gravity and forces) it adds first, and the world inverse inertia
    /// the joints' springs and queued impulses multiply by before it. Left NaN, either turned the
    /// body NaN again every step. Re-setting the allowed motion recomputes the inertia and clears
    /// the warm-start impulses.
    /// </summary>
    private static void RefreshAfterNaN(RigidBody b)
    {
        b.Data.DeltaVelocity = JVector.Zero;
        b.Data.DeltaAngularVelocity = JVector.Zero;
        var allowed = b.AllowedMotion;
        b.AllowedMotion = allowed == MotionAxes.All ? MotionAxes.None : MotionAxes.All;
        b.AllowedMotion = allowed;
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
