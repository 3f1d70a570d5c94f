/*
 * Gives physics tests a runtime to build scenes in and a recorder for contact callbacks.
 * PhysicsScene owns its Runtime: the helpers add objects, Run steps it and Dispose ends it. A
 * ContactLog attached to an object appends a line per callback while the steps run, and Folded
 * turns the list into one short string to compare.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Engine.Physics;

/// <summary>A headless runtime with helpers to build bodies and step simulated seconds.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly Runtime Runtime = new();
    public PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    /// <summary>Steps whole fixed steps (0.02 s each).</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number from losing a step: 0.1 s
        // at 0.02 gives 5. A time under half a step runs nothing.
        int steps = (int)MathF.Round(seconds / Runtime.FixedDeltaTime);
        for (int i = 0; i < steps; i++) Runtime.Step(Runtime.FixedDeltaTime);
    }

    public BoxCollider Ground(float y = 0f, float size = 40f, PhysicMaterial? material = null)
    {
        var go = new GameObject("Ground");
        // The y passed in is the top surface: the slab is 1 thick, so its centre sits half a unit
        // lower.
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Material = material;
        return box;
    }

    public Rigidbody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Sphere(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records every trigger and collision callback as "Enter:Other" lines.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add("Enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Lines.Add("Stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("Exit:" + other.Name);
    /// <summary>
    /// Collisions are logged as Begin and End, which tells them from the trigger lines Enter and
    /// Exit in the same list.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("Begin:" + collision.Collider.Name);
        LastBegin = collision;
    }
    protected internal override void OnCollisionExit(Collision collision) => Lines.Add("End:" + collision.Collider.Name);

    /// <summary>
    /// Null until a first collision begins; a later one overwrites it.
    /// </summary>
    public Collision? LastBegin;

    /// <summary>The lines with runs of the same line folded to "Line×n".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        for (int i = 0; i < Lines.Count;)
        {
            // The run starts at i itself, so it is at least one line long and the outer loop moves
            // on. Enter:A, Stay:A, Stay:A becomes "Enter:A Stay:Ax2".
            int j = i;
            while (j < Lines.Count && Lines[j] == Lines[i]) j++;
            parts.Add(j - i == 1 ? Lines[i] : $"{Lines[i]}x{j - i}");
            i = j;
        }
        return string.Join(" ", parts);
    }
}
