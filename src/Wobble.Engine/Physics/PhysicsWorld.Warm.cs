using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Jitter2 grows a few buffers the first time play needs them; growing them here keeps the running
// level from allocating when the first deep contact or a busy moment comes.
public sealed partial class PhysicsWorld
{
    /// <summary>Contact and trigger pairs the world's tables hold before any of them grows.</summary>
    private const int PairCapacity = 256;
    /// <summary>Contacts (pairs of touching shapes) Jitter2 can start before it makes a new one: a ball shower on a course stays below this.</summary>
    private const int ArbiterPoolSize = 512;

    /// <summary>Moving bodies, and static colliders (each with its own body), the world's lists hold before they grow.</summary>
    private const int BodyCapacity = 256, StaticCapacity = 1024;

    /// <summary>Contacts, constraints, touching bodies and shapes each body's sets hold before they grow.</summary>
    private const int ContactsPerBody = 16, ConstraintsPerBody = 8, ContactsPerStatic = 48, ShapesPerBody = 4;
    /// <summary>Bodies an island (bodies touching or joined, solved and put to sleep together) holds before it grows.</summary>
    private const int BodiesPerIsland = 32;
    /// <summary>Islands ready in the pool for those that split off when a joint breaks or a pile comes apart.</summary>
    private const int SpareIslands = 64;

    // Jitter2 keeps these sets to itself and starts them empty; they grow when a body first meets
    // another, or islands merge, in the middle of play. Their walk order is that of insertion,
    // whatever their size, and the solver sorts its contacts, so the size changes nothing else.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandLookupOf(World world);

    // Jitter2's own working lists and bags, of types it keeps private: the deterministic solver's
    // sorted contacts and constraints, the contacts it starts, ends and hands out, the islands put
    // to sleep in a step, and the moved proxies of the tree; each grows with the busiest step so far
    private static readonly string[] WorldLists =
    [
        "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges",
        "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "inactivateIslands",
    ];
    private static readonly string[] TreeLists = ["movedProxies", "tempList", "freeNodes"];
    // the contacts and constraints a step puts off to its end, a queue per thread
    private static readonly string[] PerThreadQueues = ["deferredContacts", "deferredConstraints", "deferredSmallConstraints"];
    // the searches that split an island keep their queues per thread
    private static readonly string[] IslandSearches = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    /// <summary>Sizes a new moving body's sets once, so its first contacts and joints find room.</summary>
    private static void Presize(RigidBody body)
    {
        PresizeStatic(body);
        ConstraintsOf(body).EnsureCapacity(ConstraintsPerBody);
        ConnectionsOf(body).EnsureCapacity(ContactsPerBody);
        BodiesOf(body.Island).EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>A static body only lists its contacts.</summary>
    private static void PresizeStatic(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactsPerStatic);
        ShapesOf(body).EnsureCapacity(ShapesPerBody);
    }

    /// <summary>Sizes islands made or merged in the last step (a no-op for those already large enough).</summary>
    private void PresizeIslands()
    {
        foreach (var island in world.Islands) BodiesOf(island).EnsureCapacity(BodiesPerIsland);
    }

    /// <summary>
    /// Keeps <see cref="SpareIslands"/> presized islands in the pool. A level's bodies take theirs
    /// from it as they are made, and one that splits off in play (a joint let go) comes from it.
    /// </summary>
    private void TopUpIslands()
    {
        var pool = IslandPoolOf(world);
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            BodiesOf(island).EnsureCapacity(BodiesPerIsland);
            pool.Push(island);
        }
    }

    private void WarmUp()
    {
        // the polytope of the deep-contact solver (about 35 KB per thread) is made on its first use
        // in a step; a query made on this thread makes it now
        var a = new SphereShape(0.5f);
        var b = new SphereShape(0.5f);
        var shift = new JVector(0.1f, 0f, 0f);
        NarrowPhase.Collision(a, b, JQuaternion.Identity, shift, out _, out _, out _, out _);

        // contacts come from a pool that is filled as they end; fill it, and the contact table, now
        var made = new Arbiter[ArbiterPoolSize];
        var body = world.NullBody;
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i + 1), body, body, out made[i]);
        for (int i = made.Length - 1; i >= 0; i--) world.Remove(made[i]);

        for (int i = 0; i < CollisionPoolSize; i++) collisionPool.Add(new Collision());
        IslandLookupOf(world).EnsureCapacity(ArbiterPoolSize);
        IslandPoolOf(world).EnsureCapacity(SpareIslands * 4);
        TopUpIslands();
        foreach (var name in WorldLists) Size(Field(world, name), ArbiterPoolSize);
        foreach (var name in TreeLists) Size(Field(world.DynamicTree, name), StaticCapacity);
        foreach (var name in PerThreadQueues)
        {
            var perThread = Field(world, name);
            Size(perThread.GetType().GetProperty("Value")?.GetValue(perThread)
                ?? throw new InvalidOperationException($"Jitter2's '{name}' has no queue for this thread"), ArbiterPoolSize);
        }
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw new InvalidOperationException("Jitter2 has no island helper to size");
        foreach (var name in IslandSearches)
            Size(helper.GetProperty(name, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null)
                ?? throw new InvalidOperationException($"Jitter2's island helper has no '{name}' to size"), BodyCapacity);
    }

    private static object Field(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(owner)
        ?? throw new InvalidOperationException($"Jitter2's {owner.GetType().Name} has no '{name}' to size");

    /// <summary>Gives a list, queue or Jitter2 bag room for <paramref name="capacity"/> items.</summary>
    private static void Size(object container, int capacity)
    {
        var type = container.GetType();
        if (type.GetProperty(nameof(List<int>.Capacity)) is { CanWrite: true } cap)
        {
            if ((int)cap.GetValue(container)! < capacity) cap.SetValue(container, capacity);
        }
        else if (type.GetMethod(nameof(List<int>.EnsureCapacity), [typeof(int)]) is { } ensure) ensure.Invoke(container, [capacity]);
        else if (type.GetField("array", BindingFlags.NonPublic | BindingFlags.Instance) is { } field && field.GetValue(container) is Array items)
        {
            // a bag grows by doubling its array; an empty one can start with a longer one
            if (items.Length < capacity && type.GetProperty("Count")?.GetValue(container) is 0)
                field.SetValue(container, Array.CreateInstance(type.GetGenericArguments()[0], capacity));
        }
        else throw new InvalidOperationException($"cannot size Jitter2's {type.Name}");
    }
}
