using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
    }
}
