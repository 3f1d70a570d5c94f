using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Ray, sphere-cast and overlap queries.
public sealed partial class PhysicsWorld
{
    private bool Accepts(Collider c) =>
        c.shapes.Count > 0 && (queryMask & (1 << c.owner!.Layer)) != 0 && (queryTriggers || !c.IsTrigger);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        Flush();
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/> units; colliders containing the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = normal, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along a direction and reports the first collider it
    /// touches within <paramref name="maxDistance"/> units. Colliders already overlapping the sphere where
    /// it starts are not hits.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !(radius >= 0f) || !IsFinite(origin)) return false;
        var dir = direction / length;
        BeginQuery(layerMask, triggers);
        float r = MathF.Max(radius, 1e-4f);
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(r, o, d, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : world.DynamicTree.SweepCastSphere(r, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape s) return false;
        // the sweep's normal points from the sphere into the shape; a hit's points back out
        hit = new RaycastHit { Point = pointB, Normal = -(Vector3)normal, Distance = lambda, Collider = s.Owner };
        return true;
    }

    /// <summary>Every collider touching a sphere, each once, in the order the colliders were made.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, int.MaxValue);
        var result = colliderScratch.ToArray();
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Like <see cref="OverlapSphere"/> into <paramref name="results"/>; returns how many were written (at most its length).</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, results.Length);
        colliderScratch.CopyTo(results);
        int n = colliderScratch.Count;
        colliderScratch.Clear();
        return n;
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        colliderScratch.Clear();
        CollectOverlapSphere(center, radius, layerMask, triggers, colliderScratch, 1);
        bool any = colliderScratch.Count > 0;
        colliderScratch.Clear();
        return any;
    }

    private void CollectOverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> into, int limit)
    {
        if (!(radius >= 0f) || !IsFinite(center) || limit <= 0) return;
        BeginQuery(layerMask, triggers);
        float r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector c = center;
        foreach (var proxy in queryScratch)
        {
            if (proxy is not IColliderShape s || !Accepts(s.Owner) || into.Contains(s.Owner)) continue;
            var shape = (RigidBodyShape)proxy;
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, data.Orientation, c, data.Position)) continue;
            into.Add(s.Owner);
        }
        queryScratch.Clear();
        // the tree is walked in an order that depends on what the world held before (earlier
        // levels): in collider order, the same colliders come back first every run
        if (into.Count > 1) into.Sort(ById);
        if (into.Count > limit) into.RemoveRange(limit, into.Count - limit);
    }

    private static readonly Comparison<Collider> ById = static (a, b) => a.id.CompareTo(b.id);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
