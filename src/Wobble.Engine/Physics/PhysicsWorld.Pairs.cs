/*
 * Decides which shapes may collide, from a layer matrix and two sets of ignored pairs, one for
 * colliders and one for bodies, both keyed by PairKey. Jitter2 calls the broad-phase filter for
 * nearby shapes and the narrow-phase filter before it registers a contact. The first also puts
 * trigger pairs into triggerCandidates, which ProcessTriggers reads and empties. The filters act
 * only on pairs still to come, so ignoring colliders or bodies also removes the arbiters they
 * already share.
 */
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Which pairs may touch: layers, ignored collider and body pairs, and the two filters Jitter2 asks.
public sealed partial class PhysicsWorld
{
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // Both rows change together, so a test may read either one: ignoring layers 3 and 5
            // clears bit 5 in row 3 and bit 3 in row 5.
            layerCollides[layerA] &= ~(1u << layerB);
            layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollides[layerA] |= 1u << layerB;
            layerCollides[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollides[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        // The cast turns a negative layer into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends.
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0..{Layers.Count - 1}");
    }

    /// <summary>Stops (or restarts) collisions and trigger reports between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        ulong key = PairKey(a.id, b.id);
        if (ignore)
        {
            // Add fails for a pair already ignored, so repeated calls do not raise the counts.
            // Each ignoreCount thus equals the number of stored pairs its collider is in, which
            // lets the filters skip the lookup at 0.
            if (!ignoredColliders.Add(key)) return;
            a.ignoreCount++;
            b.ignoreCount++;
            Flush();
            // contacts made before count no longer
            foreach (var sa in a.shapes)
                foreach (var sb in b.shapes)
                    RemoveArbiter(sa.ShapeId, sb.ShapeId);
        }
        else if (ignoredColliders.Remove(key))
        {
            a.ignoreCount--;
            b.ignoreCount--;
            // Wakes both bodies so that a sleeping pair is considered again; a collider without a
            // proxy has no body to wake.
            a.proxy?.Body.SetActivationState(true);
            b.proxy?.Body.SetActivationState(true);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliders.Contains(PairKey(a.id, b.id));

    private void RemoveArbiter(ulong shapeA, ulong shapeB)
    {
        // Arbiters are looked up with the lower shape id first.
        ulong lo = Math.Min(shapeA, shapeB), hi = Math.Max(shapeA, shapeB);
        if (world.GetArbiter(lo, hi, out var arbiter)) world.Remove(arbiter);
    }

    /// <summary>
    /// Unlike IgnoreCollision this is counted: after two calls with ignore set, one release still
    /// leaves the pair ignored. Each ignore therefore needs its own release.
    /// </summary>
    internal void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        if (a.Tag is not BodyProxy pa || b.Tag is not BodyProxy pb) return;
        ulong key = PairKey(pa.Id, pb.Id);
        // A new key starts at 0. The reference must not be used after the Remove below.
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(ignoredBodies, key, out _);
        count += ignore ? 1 : -1;
        if (count <= 0) ignoredBodies.Remove(key);
        pa.IgnoredPartners += ignore ? 1 : -1;
        pb.IgnoredPartners += ignore ? 1 : -1;
        if (!ignore) return;
        // Collected first, because removing an arbiter changes the contact set being enumerated.
        arbiterScratch.Clear();
        foreach (var arbiter in a.Contacts)
            if (arbiter.Body1 == b || arbiter.Body2 == b) arbiterScratch.Add(arbiter);
        foreach (var arbiter in arbiterScratch) world.Remove(arbiter);
        arbiterScratch.Clear();
    }

    /// <summary>
    /// Gives the same key for either order, with the lower id in the high half: (2, 7) and (7, 2)
    /// both give 8589934599. Sorting by key therefore sorts by lower id, then by higher.
    /// </summary>
    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>The broad-phase filter: false skips the pair. Triggers are noted here and never collide.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // hot: called for every pair of nearby shapes each step, so no interface casts on the common path
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        if (sa.RigidBody.Tag is not BodyProxy pa || sb.RigidBody.Tag is not BodyProxy pb) return false;
        // With a single collider on the body, the shape must be its own, which avoids the
        // interface cast in OwnerOf.
        var ca = pa.Colliders.Count == 1 ? pa.Colliders[0] : OwnerOf(sa);
        var cb = pb.Colliders.Count == 1 ? pb.Colliders[0] : OwnerOf(sb);
        if (ca is null || cb is null) return false;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            // Layers and ignored pairs are not checked here, as TriggerEligible does so later. Two
            // static bodies are dropped at once.
            if (!pa.IsStatic || !pb.IsStatic) triggerCandidates.Add((sa, sb));
            return false;
        }
        if ((layerCollides[ca.owner!.Layer] & (1u << cb.owner!.Layer)) == 0) return false;
        if ((ca.ignoreCount | cb.ignoreCount) != 0 && ignoredColliders.Contains(PairKey(ca.id, cb.id))) return false;
        // An ignored pair counts on both bodies, so a zero on either side rules it out without a
        // lookup.
        if (pa.IgnoredPartners != 0 && pb.IgnoredPartners != 0 && ignoredBodies.ContainsKey(PairKey(pa.Id, pb.Id))) return false;
        return true;
    }

    private static Collider? OwnerOf(RigidBodyShape shape) => (shape as IColliderShape)?.Owner;

    /// <summary>
    /// Runs before a contact is registered. A new pair's bounce is fixed when its first contact
    /// point is made, before the begin callback, so bouncy pairs get their surface here.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // The edge filter gets the contact by reference and can adjust it as well as reject it.
        if (edgeFilter is not null && !edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (!PhysicMaterial.AnyBouncy) return true;
        // Only a pair without an arbiter needs this; creating it here lets the surface be set
        // before the first contact point is added.
        if (!world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
        {
            world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            SetSurface(ref arbiter.Handle.Data);
        }
        return true;
    }
}
