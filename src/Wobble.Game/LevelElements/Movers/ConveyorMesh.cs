using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// The conveyor's pieces: one platform of the belt ("level_mesh:conveyor_item") and the wheel it
/// turns round at each end ("level_mesh:conveyor_wheel"); colours in the vertex colours.
/// </summary>
public static class ConveyorMesh
{
    private static readonly Color Deck = Color.FromBytes(255, 200, 70);
    private static readonly Color Stripe = Color.FromBytes(60, 60, 75);
    private static readonly Color Hub = Color.FromBytes(90, 100, 130);
    private static readonly Color Tyre = Color.FromBytes(45, 45, 55);

    /// <summary>A platform 1.6 long, 0.2 thick, 1.8 deep, with dark stripes across; origin at the middle of its top face.</summary>
    public static Mesh Build()
    {
        var deck = MeshFactory.RoundedBox(new Vector3(1.6f, 0.2f, 1.8f), 0.06f, 2);
        var stripe = MeshFactory.Box(new Vector3(0.14f, 0.02f, 1.7f));
        return MeshFactory.Merge(
            MeshPart.At(deck, new Vector3(0f, -0.1f, 0f), Deck),
            MeshPart.At(stripe, new Vector3(-0.5f, 0.005f, 0f), Stripe),
            MeshPart.At(stripe, new Vector3(0f, 0.005f, 0f), Stripe),
            MeshPart.At(stripe, new Vector3(0.5f, 0.005f, 0f), Stripe));
    }

    /// <summary>A wheel of radius 0.5 turning about z (the course's depth), 1.6 deep, inside the belt's loop.</summary>
    public static Mesh BuildWheel()
    {
        var tyre = MeshFactory.Cylinder(0.5f, 1.6f, 32);
        var hub = MeshFactory.Cylinder(0.2f, 1.7f, 20);
        var spoke = MeshFactory.Box(new Vector3(0.85f, 0.1f, 1.64f));
        var side = new Vector3(90f, 0f, 0f);
        return MeshFactory.Merge(
            MeshPart.At(tyre, Vector3.Zero, side, Vector3.One, Tyre),
            MeshPart.At(hub, Vector3.Zero, side, Vector3.One, Hub),
            MeshPart.At(spoke, Vector3.Zero, new Vector3(0f, 0f, 45f), Vector3.One, Hub),
            MeshPart.At(spoke, Vector3.Zero, new Vector3(0f, 0f, -45f), Vector3.One, Hub));
    }
}
