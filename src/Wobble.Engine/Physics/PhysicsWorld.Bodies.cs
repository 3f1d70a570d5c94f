using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Rigidbodies: making and removing their Jitter2 bodies, mass and inertia, teleports.
public sealed partial class PhysicsWorld
{
    internal void UpdateMass(BodyProxy proxy)
    {
        proxy.MassDirty = true;
        anyDirty = true;
    }

    private readonly List<Collider> bodyColliders = new(16);

    internal void AddBody(Rigidbody rb)
    {
        if (rb.proxy is not null) return;
        rb.world = this;
        var t = rb.Transform;
        BodyProxy proxy;
        if (rb.parked is { } kept && kept.Body.IsValid)
        {
            // switched on again: the body it had, back in motion where its transform is now
            rb.parked = null;
            proxy = kept;
            var body = proxy.Body;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            rb.Configure(body);
            // its sleep timer ran on while it was kept: it would fall straight back asleep, mid-air
            body.SetActivationState(true);
            Released(body);
            proxy.Version = t.Version;
            proxy.Scale = t.LossyScale;
            proxy.Driven = false;
        }
        else
        {
            rb.parked = null;
            var body = world.CreateRigidBody();
            TopUpIslands();
            Presize(body);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
            body.DeactivationTime = TimeSpan.FromSeconds(SleepSeconds);
            rb.Configure(body);
            proxy = new BodyProxy(body, t, rb) { Id = ++nextProxyId, Version = t.Version, Scale = t.LossyScale };
            body.Tag = proxy;
            body.BeginCollide += onBeginCollide;
        }
        rb.proxy = proxy;
        moving.Add(proxy);
        orderDirty = true;
        proxy.MassDirty = true;
        anyDirty = true;
        // colliders below now belong to this body (or keep a nearer one)
        rb.GetComponentsInChildren(bodyColliders, includeInactive: true);
        foreach (var c in bodyColliders)
            if (c.activeInHierarchy) MarkDirty(c);
        bodyColliders.Clear();
        foreach (var j in joints)
            if (j.Involves(rb)) MarkDirty(j);
    }

    /// <summary>
    /// Takes the body out of the simulation. Switched off, it stays in the world, static and
    /// without shapes (its colliders keep theirs), so switching it on again, as a ball shower's
    /// balls and a swapped hamster are, makes nothing new; destroyed, it goes.
    /// </summary>
    internal void RemoveBody(Rigidbody rb)
    {
        var proxy = rb.proxy;
        bool keep = !rb.destroyed && rb.owner is not null;
        if (proxy is null)
        {
            if (!keep && rb.parked is { } old)
            {
                if (old.Body.IsValid) world.Remove(old.Body);
                rb.parked = null;
            }
            return;
        }
        rb.Remember(proxy.Body);
        foreach (var j in joints)
            if (j.Involves(rb)) { j.Release(); MarkDirty(j); }
        colliderScratch.Clear();
        foreach (var c in proxy.Colliders) colliderScratch.Add(c);
        foreach (var c in colliderScratch)
        {
            if (keep) Park(c, proxy);
            else
            {
                DetachShapes(c, proxy);
                c.proxy = null;
            }
            MarkDirty(c);
        }
        colliderScratch.Clear();
        proxy.Colliders.Clear();
        moving.Remove(proxy);
        rb.proxy = null;
        rb.ClearPending();
        if (keep)
        {
            proxy.Body.MotionType = Jitter2.Dynamics.MotionType.Static;
            rb.parked = proxy;
        }
        else world.Remove(proxy.Body);
    }

    private static void ApplyMass(BodyProxy p)
    {
        var rb = p.Rigidbody!;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in p.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var shapeInertia, out _, out float shapeVolume);
                inertia += shapeInertia;
                volume += shapeVolume;
            }
        }
        float mass = rb.Mass;
        // a body without solid shapes turns like a unit cube of its mass
        if (volume <= 1e-9f) inertia = JSymmetricMatrix.Identity * (mass / 6f);
        else inertia *= mass / volume;
        try { p.Body.SetMassInertia(inertia, mass, false); }
        catch (InvalidOperationException) { p.Body.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass, false); }
    }

    /// <summary>Teleports the body to its transform at once.</summary>
    internal void PushTransform(BodyProxy p)
    {
        var t = p.Transform;
        p.Body.Position = t.Position;
        p.Body.Orientation = t.Rotation;
        p.Version = t.Version;
        if (p.Driven)
        {
            p.Body.Velocity = JVector.Zero;
            p.Body.AngularVelocity = JVector.Zero;
            p.Driven = false;
        }
    }
}
