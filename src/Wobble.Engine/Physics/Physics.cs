/*
 * Forwards static calls to the PhysicsWorld of the runtime current on the calling thread, so game
 * code needs no reference to it. Nothing is stored here: World is looked up again on each access,
 * so a setting written through this class belongs to that one world. Ray and sphere casts leave
 * out the Ignore Raycast layer by default, while overlap and check queries start from all layers.
 */
using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>Queries and settings of the current runtime's <see cref="PhysicsWorld"/>.</summary>
public static class Physics
{
    /// <summary>
    /// −1 has all 32 bits set, so the bit of each layer from 0 to 31 is present.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// Throws when no runtime is current, so the queries and settings below fail the same way
    /// before they reach a world.
    /// </summary>
    public static PhysicsWorld World =>
        (Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread: create a Runtime before using physics")).GetSystem<PhysicsWorld>();

    /// <summary>Units per second squared.</summary>
    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>
    /// The default mask is ~(1 &lt;&lt; 2) = −5: each bit set but bit 2.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The third argument is the distance: an int mask passed there converts silently to float, so
    /// name layerMask or pass it fourth.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);
    /// <summary>
    /// Takes layer indices, not masks: 4 for Water, not 1 &lt;&lt; 4.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
