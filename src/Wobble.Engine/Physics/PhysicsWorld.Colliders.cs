using System.Numerics;
using Jitter2.Dynamics;

namespace Wobble.Engine.Physics;

// Colliders: building their shapes on a body (or a static body of their own), and their materials.
public sealed partial class PhysicsWorld
{
    internal void MarkDirty(Collider c)
    {
        c.world = this;
        anyDirty = true;
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    private void Rebuild(Collider c)
    {
        bool want = c.WantsSimulation;
        var rb = want ? c.FindBody() : null;
        if (c.proxy is { } old)
        {
            DetachShapes(c, old);
            old.Colliders.Remove(c);
            if (old.IsStatic)
            {
                world.Remove(old.Body);
                statics.Remove(old);
            }
            else old.MassDirty = true;
            c.proxy = null;
        }
        if (!want)
        {
            EndPairsOf(c);
            return;
        }
        BodyProxy target;
        var ct = c.Transform;
        Vector3 relPos;
        Quaternion relRot;
        if (rb?.proxy is { } bodyProxy)
        {
            target = bodyProxy;
            var bt = bodyProxy.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
            relPos = Vector3.Transform(ct.Position - bt.Position, inv);
            target.MassDirty = true;
            anyDirty = true;
        }
        else
        {
            var body = world.CreateRigidBody();
            // a trigger makes no contacts (its overlaps are found apart), and one switched back on mid-level is built afresh
            if (!c.IsTrigger) PresizeStatic(body);
            body.MotionType = MotionType.Static;
            body.Position = ct.Position;
            body.Orientation = ct.Rotation;
            target = new BodyProxy(body, ct, null) { Id = ++nextProxyId, Version = ct.Version, Scale = ct.LossyScale };
            body.Tag = target;
            body.BeginCollide += onBeginCollide;
            statics.Add(target);
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        c.builtScale = ct.LossyScale;
        shapeScratch.Clear();
        c.CreateShapes(shapeScratch, relPos, relRot, c.builtScale);
        foreach (var s in shapeScratch)
        {
            target.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
            c.shapes.Add(s);
        }
        shapeScratch.Clear();
        target.Colliders.Add(c);
        c.proxy = target;
        newlyBuilt.Add(c);
        if (target.IsStatic && c.shapes.Count == 0)
        {
            // nothing to collide with (an empty mesh): keep no body for it
            target.Colliders.Remove(c);
            world.Remove(target.Body);
            statics.Remove(target);
            c.proxy = null;
        }
    }

    private void DetachShapes(Collider c, BodyProxy proxy)
    {
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == proxy.Body) proxy.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        SetSurface(ref data);
    }

    private void SetSurface(ref ContactData data)
    {
        if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        var ma = a.Material;
        var mb = b.Material;
        data.Friction = PhysicMaterial.Combine(
            ma?.DynamicFriction ?? DefaultFriction, ma?.FrictionCombine ?? PhysicMaterialCombine.Average,
            mb?.DynamicFriction ?? DefaultFriction, mb?.FrictionCombine ?? PhysicMaterialCombine.Average);
        data.Restitution = PhysicMaterial.Combine(
            ma?.Bounciness ?? 0f, ma?.BounceCombine ?? PhysicMaterialCombine.Average,
            mb?.Bounciness ?? 0f, mb?.BounceCombine ?? PhysicMaterialCombine.Average);
    }

    private void RefreshMaterials()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++) SetSurface(ref contacts[i]);
    }
}
