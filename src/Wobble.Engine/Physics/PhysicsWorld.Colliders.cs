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
        if (c.proxy is { } old) Park(c, old);
        if (c.shapesStale || !c.Alive) DropParked(c);
        c.shapesStale = false;
        if (!want)
        {
            EndPairsOf(c);
            PrepareParked(c);
            return;
        }
        BodyProxy target;
        var ct = c.Transform;
        Vector3 relPos;
        Quaternion relRot;
        if (rb?.proxy is { } bodyProxy)
        {
            target = bodyProxy;
            (relPos, relRot) = PlaceIn(bodyProxy, ct);
            target.MassDirty = true;
            anyDirty = true;
        }
        else
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            if (c.parkedOn is { IsStatic: true } parked && parked.Body.IsValid)
            {
                // its own body waited, empty, where it was
                target = parked;
                target.Body.Position = ct.Position;
                target.Body.Orientation = ct.Rotation;
                target.Version = ct.Version;
                target.Scale = ct.LossyScale;
            }
            else
            {
                DropParked(c);
                var body = world.CreateRigidBody();
                TopUpIslands();
                // a trigger makes no contacts (its overlaps are found apart)
                if (!c.IsTrigger) PresizeStatic(body);
                body.MotionType = MotionType.Static;
                body.Position = ct.Position;
                body.Orientation = ct.Rotation;
                target = new BodyProxy(body, ct, null) { Id = ++nextProxyId, Version = ct.Version, Scale = ct.LossyScale };
                body.Tag = target;
                body.BeginCollide += onBeginCollide;
            }
            statics.Add(target);
        }
        var scale = ct.LossyScale;
        bool reuse = c.parkedOn == target && c.parkedShapes.Count > 0
            && Vector3.DistanceSquared(c.builtPosition, relPos) < 1e-8f && MathF.Abs(Quaternion.Dot(c.builtRotation, relRot)) > 1f - 1e-7f;
        // switched on at another size (a shower ball thrown again): resized in place where it can be
        if (reuse && c.builtScale != scale)
        {
            reuse = c.Resize(c.parkedShapes, relPos, relRot, scale);
            if (reuse) c.builtScale = scale;
        }
        shapeScratch.Clear();
        if (reuse)
        {
            foreach (var s in c.parkedShapes) shapeScratch.Add(s);
        }
        else
        {
            // a static collider now on a moving body lets its own body go
            if (c.parkedOn != target) DropParked(c);
            c.builtScale = scale;
            c.builtPosition = relPos;
            c.builtRotation = relRot;
            c.CreateShapes(shapeScratch, relPos, relRot, scale);
        }
        c.parkedShapes.Clear();
        c.parkedOn = null;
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

    /// <summary>
    /// A pooled object is made and switched off at once (a shower's balls): its body is kept, but its
    /// colliders had never been built. Their shapes are made now, kept with the body, so the first
    /// throw in play makes none.
    /// </summary>
    private void PrepareParked(Collider c)
    {
        if (!c.Alive || c.parkedShapes.Count > 0 || c.owner is null) return;
        BodyProxy? kept = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Rigidbody>() is not { } rb) continue;
            kept = rb.proxy is null ? rb.parked : null;
            break;
        }
        if (kept is null || !kept.Body.IsValid) return;
        var ct = c.Transform;
        (c.builtPosition, c.builtRotation) = PlaceIn(kept, ct);
        c.builtScale = ct.LossyScale;
        c.CreateShapes(c.parkedShapes, c.builtPosition, c.builtRotation, c.builtScale);
        c.parkedOn = kept;
    }

    /// <summary>Where a collider's object sits in a body's frame.</summary>
    private static (Vector3 Position, Quaternion Rotation) PlaceIn(BodyProxy body, Core.Transform collider)
    {
        var inv = Quaternion.Inverse(body.Transform.Rotation);
        return (Vector3.Transform(collider.Position - body.Transform.Position, inv), Quaternion.Normalize(inv * collider.Rotation));
    }

    /// <summary>Takes the collider's shapes out of the simulation and keeps them, with a static collider's (now empty) body.</summary>
    private void Park(Collider c, BodyProxy proxy)
    {
        c.parkedShapes.Clear();
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == proxy.Body)
            {
                proxy.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                c.parkedShapes.Add(s);
            }
        }
        // a shape already taken off elsewhere cannot be put back with the others
        if (c.parkedShapes.Count != c.shapes.Count) c.parkedShapes.Clear();
        c.shapes.Clear();
        proxy.Colliders.Remove(c);
        if (proxy.IsStatic) statics.Remove(proxy);
        else proxy.MassDirty = true;
        c.parkedOn = proxy;
        c.proxy = null;
    }

    /// <summary>Lets go of what a switched-off collider kept: its shapes, and a static collider's body.</summary>
    private void DropParked(Collider c)
    {
        if (c.parkedOn is { IsStatic: true } p && p.Body.IsValid) world.Remove(p.Body);
        c.parkedOn = null;
        c.parkedShapes.Clear();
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
