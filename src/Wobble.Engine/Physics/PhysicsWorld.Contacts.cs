/*
 * Turns what a physics step found into enter, stay and exit callbacks. ProcessTriggers and
 * ProcessContacts compare the current overlaps and contacts with the pairs remembered in
 * triggerPairs and contactPairs: a pair whose Stamp equals stepStamp was seen this step, so
 * stepStamp must have moved on since the last one. Both append to the shared events list, as does
 * EndPairsOf when a collider leaves. Deliver then walks that list, calls the behaviours on both
 * sides, and frees the list and the pooled Collision records together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// Trigger overlaps and collision contacts, diffed after each step, and their delivery to behaviours.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Candidates come from two places: the broad-phase filter, which notes trigger pairs as it
    /// rejects them, and the tree query here for colliders built since the last step. The first
    /// loop confirms candidates and stamps their pairs; the second turns every remembered pair into
    /// one event.
    /// </summary>
    private void ProcessTriggers()
    {
        // colliders built since the last step may already overlap something that sleeps
        for (int i = 0; i < newlyBuilt.Count; i++)
        {
            var c = newlyBuilt[i];
            foreach (var s in c.shapes)
            {
                queryScratch.Clear();
                world.DynamicTree.Query(queryScratch, s.WorldBoundingBox);
                foreach (var proxy in queryScratch)
                {
                    // The query also finds the collider's own shapes, which must not pair with
                    // each other.
                    if (proxy is not IColliderShape other || other.Owner == c) continue;
                    if (c.IsTrigger || other.Owner.IsTrigger) triggerCandidates.Add((s, (RigidBodyShape)proxy));
                }
            }
        }
        newlyBuilt.Clear();
        queryScratch.Clear();

        // the broad phase hands pairs over in an order that changes from process to process;
        // sorted, new overlaps are met, and their events sent, in the same order every run
        if (triggerCandidates.Count > 1) CollectionsMarshal.AsSpan(triggerCandidates).Sort(ByPair);
        // Exits queued earlier by EndPairsOf stay in front; only events from this index on are
        // sorted.
        int first = events.Count;
        for (int i = 0; i < triggerCandidates.Count; i++)
        {
            var (sa, sb) = triggerCandidates[i];
            var ca = ((IColliderShape)sa).Owner;
            var cb = ((IColliderShape)sb).Owner;
            // the pair's two sides hear of it in collider order, not in the broad phase's
            if (cb.id < ca.id) { (ca, cb) = (cb, ca); (sa, sb) = (sb, sa); }
            if (!TriggerEligible(ca, cb)) continue;
            ulong key = PairKey(ca.id, cb.id);
            // For an absent key this is a null reference, so pair must not be read until exists
            // has been checked.
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
            bool exists = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair);
            // Colliders with several shapes propose the same pair more than once; one confirmed
            // shape pair is enough for the step.
            if (exists && pair.Stamp == stepStamp) continue;
            // Candidates are only known to be near each other, so the real shapes are tested
            // before a pair is remembered.
            if (!ShapesOverlap(sa, sb)) continue;
            if (!exists)
            {
                pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggerPairs, key, out _);
                // The attached bodies are stored now, so the later exit reaches the same bodies
                // that heard the enter.
                pair = new PairState { A = ca, B = cb, BodyA = ca.AttachedRigidbody, BodyB = cb.AttachedRigidbody, IsNew = true };
            }
            pair.Stamp = stepStamp;
        }
        triggerCandidates.Clear();

        // Dictionary allows Remove during enumeration, and writing through the ref does not
        // disturb it either; adding a key here would.
        foreach (var kv in triggerPairs)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, kv.Key);
            // A known pair that was not proposed this step may still overlap, as when both sides
            // sleep. It is tested directly, and ends only if that fails or the pair is no longer
            // eligible.
            if (pair.Stamp != stepStamp)
            {
                if (TriggerEligible(pair.A, pair.B) && CollidersOverlap(pair.A, pair.B)) pair.Stamp = stepStamp;
                else
                {
                    events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, pair.BodyA, pair.BodyB));
                    triggerPairs.Remove(kv.Key);
                    continue;
                }
            }
            // A pair overlapping for three steps gives Enter, Stay, Stay, then Exit in the step
            // that finds it apart.
            events.Add(new PhysicsEvent(pair.IsNew ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay, pair.A, pair.B, pair.BodyA, pair.BodyB));
            pair.IsNew = false;
        }
        SortEvents(first);
    }

    /// <summary>
    /// Orders by collider pair, then by lower and higher shape id. Min and Max make the order
    /// within a pair irrelevant: shapes (7, 3) and (3, 7) compare equal.
    /// </summary>
    private static readonly Comparison<(RigidBodyShape A, RigidBodyShape B)> ByPair = static (x, y) =>
    {
        int c = PairKey(((IColliderShape)x.A).Owner.id, ((IColliderShape)x.B).Owner.id)
            .CompareTo(PairKey(((IColliderShape)y.A).Owner.id, ((IColliderShape)y.B).Owner.id));
        if (c != 0) return c;
        c = Math.Min(x.A.ShapeId, x.B.ShapeId).CompareTo(Math.Min(y.A.ShapeId, y.B.ShapeId));
        return c != 0 ? c : Math.Max(x.A.ShapeId, x.B.ShapeId).CompareTo(Math.Max(y.A.ShapeId, y.B.ShapeId));
    };

    /// <summary>
    /// Span sorting is not stable, but each pass makes at most one event per pair, so there are no
    /// ties to shuffle.
    /// </summary>
    private static readonly Comparison<PhysicsEvent> EventByPair = static (x, y) =>
        PairKey(x.A.id, x.B.id).CompareTo(PairKey(y.A.id, y.B.id));

    /// <summary>
    /// Puts the events a step made from <paramref name="first"/> on in the order of their pairs:
    /// they were found in the simulation's contact order, which is not the same from run to run,
    /// and behaviours react to them in turn (and draw random numbers as they do).
    /// </summary>
    private void SortEvents(int first)
    {
        if (events.Count - first > 1) CollectionsMarshal.AsSpan(events)[first..].Sort(EventByPair);
    }

    /// <summary>
    /// Applied both to new candidates and to remembered pairs, so a layer change or a new ignore
    /// ends an overlap with an exit. Pairs ignored through IgnoreBodies are not looked up here:
    /// that rule stops collisions only.
    /// </summary>
    private bool TriggerEligible(Collider a, Collider b)
    {
        // Must come first: the lines below rely on proxy and owner being set.
        if (!a.IsSimulated || !b.IsSimulated || a.dirty || b.dirty) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        // as with collisions, one side must have a body (kinematic counts)
        if (a.proxy!.IsStatic && b.proxy!.IsStatic) return false;
        if ((layerCollides[a.owner!.Layer] & (1u << b.owner!.Layer)) == 0) return false;
        // The counts spare the hash lookup for colliders that ignore nothing.
        if ((a.ignoreCount | b.ignoreCount) != 0 && ignoredColliders.Contains(PairKey(a.id, b.id))) return false;
        return true;
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        // The cheap box test settles distant pairs before the exact one.
        if (JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox)) return false;
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    /// <summary>
    /// One overlapping shape pair is enough; a collider without shapes overlaps nothing.
    /// </summary>
    private static bool CollidersOverlap(Collider a, Collider b)
    {
        foreach (var sa in a.shapes)
            foreach (var sb in b.shapes)
                if (ShapesOverlap(sa, sb)) return true;
        return false;
    }

    /// <summary>A collider leaving the simulation ends its overlaps and contacts; the exits go out with the next step's callbacks.</summary>
    private void EndPairsOf(Collider c)
    {
        // Removing the pair along with queueing its exit keeps the next pass from reporting the
        // same end twice.
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, p.A, p.B, p.BodyA, p.BodyB));
            triggerPairs.Remove(kv.Key);
        }
        foreach (var kv in contactPairs)
        {
            var p = kv.Value;
            if (p.A != c && p.B != c) continue;
            events.Add(ExitEvent(p));
            contactPairs.Remove(kv.Key);
        }
    }


    /// <summary>
    /// Scanning stamps every contact that is still there, so whatever keeps an old stamp has ended.
    /// A contact can be reached from both of its bodies; the second visit finds the pair present
    /// and only stamps it again.
    /// </summary>
    private void ProcessContacts()
    {
        int first = events.Count;
        foreach (var p in moving) ScanContacts(p);
        foreach (var p in statics) ScanContacts(p);
        foreach (var kv in contactPairs)
        {
            if (kv.Value.Stamp == stepStamp) continue;
            events.Add(ExitEvent(kv.Value));
            contactPairs.Remove(kv.Key);
        }
        SortEvents(first);
    }

    /// <summary>
    /// Each side gets its own record, naming itself first. No contact points are added, since the
    /// contact is gone.
    /// </summary>
    private PhysicsEvent ExitEvent(in PairState p) =>
        new(PhysicsEventKind.CollisionExit, p.A, p.B, p.BodyA, p.BodyB,
            RentCollision().Set(p.A, p.B, Vector3.Zero),
            RentCollision().Set(p.B, p.A, Vector3.Zero));

    /// <summary>Collision records ready for the step's callbacks; all are free again once they have run.</summary>
    private readonly List<Collision> collisionPool = new(CollisionPoolSize);
    /// <summary>
    /// Records below this index are in use by queued events; Deliver sets it back to 0.
    /// </summary>
    private int collisionsOut;
    /// <summary>
    /// Sets the list's initial capacity, not a limit: RentCollision adds records when they run out.
    /// </summary>
    private const int CollisionPoolSize = 128;

    /// <summary>
    /// The caller must refill the record, as it may hold an earlier event's data. For the same
    /// reason a behaviour can rely on its Collision only until delivery ends.
    /// </summary>
    private Collision RentCollision()
    {
        if (collisionsOut == collisionPool.Count) collisionPool.Add(new Collision());
        return collisionPool[collisionsOut++];
    }

    private void ScanContacts(BodyProxy p)
    {
        // Contacts are tracked if either body has a listener, since the scan of that body alone
        // finds them.
        if (!HasCollisionListeners(p)) return;
        foreach (var arbiter in p.Body.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // The low four bits mark which contact slots are filled. With none filled the pair
            // goes unstamped, and so counts as ended.
            if ((data.UsageMask & 0xF) == 0) continue;
            if (!shapeOwners.TryGetValue(data.Key.Key1, out var a) || !shapeOwners.TryGetValue(data.Key.Key2, out var b)) continue;
            ulong key = PairKey(a.id, b.id);
            // This adds an empty entry when the key is new, which must be filled before the loop
            // moves on.
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contactPairs, key, out bool exists);
            if (exists)
            {
                // A lasting contact only renews its stamp; no event is sent for it.
                pair.Stamp = stepStamp;
                continue;
            }
            // The sides are not swapped into id order as for triggers, because MakeCollisions
            // reads a's motion from Body1 and b's from Body2.
            pair = new PairState { A = a, B = b, BodyA = a.AttachedRigidbody, BodyB = b.AttachedRigidbody, Stamp = stepStamp };
            var (forA, forB) = MakeCollisions(a, b, arbiter, ref data);
            events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, pair.BodyA, pair.BodyB, forA, forB));
        }
    }

    /// <summary>
    /// Builds two mirrored records from one contact, so that each side sees itself first.
    /// </summary>
    private (Collision, Collision) MakeCollisions(Collider a, Collider b, Arbiter arbiter, ref ContactData data)
    {
        var forA = RentCollision().Set(a, b, Vector3.Zero);
        var forB = RentCollision().Set(b, a, Vector3.Zero);
        ref var b1 = ref arbiter.Body1.Data;
        ref var b2 = ref arbiter.Body2.Data;
        for (int i = 0; i < 4; i++)
        {
            // A mask of binary 0101 uses slots 0 and 2.
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            // The stored positions are offsets from each body's position, so adding it gives world
            // space.
            Vector3 p1 = b1.Position + c.RelativePosition1;
            Vector3 p2 = b2.Position + c.RelativePosition2;
            Vector3 normal = c.Normal; // from body 1 towards body 2
            // Negative when the shapes overlap: with normal (0, 1, 0), p1 at height 1.0 and p2 at
            // 0.9, the result is -0.1.
            float separation = -Vector3.Dot(p1 - p2, normal);
            var point = (p1 + p2) * 0.5f;
            // Each side's normal points towards itself, hence the flipped sign for a.
            forA.Add(new ContactPoint(point, -normal, separation, a, b));
            forB.Add(new ContactPoint(point, normal, separation, b, a));
        }
        // the bodies' relative speed at the first point
        var at = forA.ContactCount > 0 ? forA.GetContact(0).Point : (Vector3)b1.Position;
        var va = PointVelocity(arbiter.Body1, at);
        var vb = PointVelocity(arbiter.Body2, at);
        // The other side's velocity minus one's own: if a falls at (0, -5, 0) onto a static b,
        // forA holds (0, 5, 0) and forB (0, -5, 0).
        forA.RelativeVelocity = vb - va;
        forB.RelativeVelocity = va - vb;
        return (forA, forB);
    }

    /// <summary>
    /// Returns a reference to avoid copying the contact. Any index other than 0 to 2 gives the last
    /// slot, so callers must stay within 0 to 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        if (i == 0) return ref data.Contact0;
        if (i == 1) return ref data.Contact1;
        if (i == 2) return ref data.Contact2;
        return ref data.Contact3;
    }

    /// <summary>Velocity of a body's point before the step that made the contact (after it, the impact is already resolved).</summary>
    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.Tag is not BodyProxy { IsStatic: false } p) return Vector3.Zero;
        // Linear velocity plus spin times lever arm: a spin of (0, 0, 2) at offset (1, 0, 0) adds
        // (0, 2, 0).
        return p.VelocityBeforeStep + Vector3.Cross(p.AngularVelocityBeforeStep, point - (Vector3)body.Position);
    }

    /// <summary>
    /// Colliders may sit on objects other than the body's own, and SendToSide calls both, so both
    /// are searched.
    /// </summary>
    private static bool HasCollisionListeners(BodyProxy p)
    {
        if (Listens(p.Transform.GameObject, collisions: true)) return true;
        foreach (var c in p.Colliders)
            if (c.owner != p.Transform.owner && Listens(c.owner!, collisions: true)) return true;
        return false;
    }

    /// <summary>
    /// Ignores whether the object is active; Send checks that when the event goes out.
    /// </summary>
    private static bool Listens(GameObject go, bool collisions)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && (collisions ? b.hooks.Collisions : b.hooks.Triggers)) return true;
        return false;
    }


    private void Deliver()
    {
        // A callback may lead back here. The nested call returns, and the outer loop sends
        // whatever was added, since it reads Count again on each turn.
        if (delivering) return;
        delivering = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case PhysicsEventKind.CollisionEnter:
                    case PhysicsEventKind.CollisionExit:
                        SendToSide(e.Kind, e.A, e.BodyA, null, e.ForA);
                        SendToSide(e.Kind, e.B, e.BodyB, null, e.ForB);
                        break;
                    default:
                        SendToSide(e.Kind, e.A, e.BodyA, e.B, null);
                        SendToSide(e.Kind, e.B, e.BodyB, e.A, null);
                        break;
                }
            }
        }
        finally
        {
            // Runs even after an exception, so no event is sent twice. Records are released only
            // here, once no queued event refers to them.
            events.Clear();
            collisionsOut = 0;
            delivering = false;
        }
    }

    /// <summary>
    /// The collider's own object hears first, then its body's object if that is another one. A
    /// collider without an owner sends nothing to either.
    /// </summary>
    private static void SendToSide(PhysicsEventKind kind, Collider self, Rigidbody? body, Collider? other, Collision? collision)
    {
        if (self.owner is not { } go) return;
        Send(kind, go, other, collision);
        if (body?.owner is { } bodyObject && bodyObject != go) Send(kind, bodyObject, other, collision);
    }

    /// <summary>
    /// Indexed by the numeric value of PhysicsEventKind, so the order must match that enum.
    /// </summary>
    private static readonly string[] EventNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit" };

    /// <summary>Calls the behaviours of an active object, enabled or not, as level elements check their own enabled flag.</summary>
    private static void Send(PhysicsEventKind kind, GameObject go, Collider? other, Collision? collision)
    {
        if (!go.activeInHierarchy || go.destroyed) return;
        var comps = go.components;
        // Indexed rather than enumerated, because a callback may change the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken) continue;
            var tally = go.Runtime.Allocations;
            long before = tally is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            // An exception is reported against its behaviour, and the next one still gets its
            // call.
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: if (b.hooks.Triggers) b.OnTriggerEnter(other!); break;
                    case PhysicsEventKind.TriggerStay: if (b.hooks.Triggers) b.OnTriggerStay(other!); break;
                    case PhysicsEventKind.TriggerExit: if (b.hooks.Triggers) b.OnTriggerExit(other!); break;
                    case PhysicsEventKind.CollisionEnter: if (b.hooks.Collisions) b.OnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionExit: if (b.hooks.Collisions) b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Runtime.Report(b, e); }
            tally?.Add(b.GetType(), EventNames[(int)kind], GC.GetAllocatedBytesForCurrentThread() - before);
            // The callback may have deactivated the object, in which case its remaining behaviours
            // are skipped.
            if (!go.activeInHierarchy) return;
        }
    }
}
