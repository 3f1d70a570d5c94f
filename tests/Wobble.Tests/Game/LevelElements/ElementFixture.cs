using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Hamster;
using Wobble.Tests.Game.Levels;

namespace Wobble.Tests.Game.LevelElements;

/// <summary>Shipped templates in a test world, and the hamster moved about as a whole.</summary>
internal static class ElementFixture
{
    public static GameObject Template(TestGame g, string name, Vector3 at)
    {
        var go = GameObject.Instantiate(ContentLibrary.Open(ShippedContent.Directory()).GetTemplate(name, g.Rt));
        go.Transform.Position = at;
        return go;
    }

    /// <summary>Moves every body of the hamster by <paramref name="delta"/>, keeping its pose, and stills it.</summary>
    public static void Shift(HamsterController h, Vector3 delta)
    {
        foreach (var b in h.Bodies)
        {
            if (b is null) continue;
            b.Position += delta;
            b.Velocity = Vector3.Zero;
        }
    }

    /// <summary>A body part stand-in: a small kinematic ball with the hamster's marks, under <paramref name="parent"/>.</summary>
    public static Collider Part(string name, string tag, Vector3 at, Transform? parent = null, BodyPart part = BodyPart.spine, bool kinematic = true)
    {
        var go = new GameObject(name) { Tag = tag };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        go.AddComponent<BodyPartInfo>().bodyPart = part;
        return go.GetComponent<Collider>()!;
    }
}
