using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Movers;

/// <summary>
/// The orbit sphere: a glowing core with two tilted rings ("level_mesh:force_orb") and the
/// see-through shell of its reach ("level_mesh:force_orb_shell"); colours in the vertex colours.
/// </summary>
public static class ForceSphereMesh
{
    private static readonly Color Core = Color.FromBytes(255, 120, 220);
    private static readonly Color RingA = Color.FromBytes(255, 230, 120);
    private static readonly Color RingB = Color.FromBytes(150, 120, 255);
    private static readonly Color Shell = new(1f, 0.75f, 0.95f, 1f);

    /// <summary>A core 0.7 across with rings of radius 0.6, centred on its origin.</summary>
    public static Mesh Build()
    {
        var core = MeshFactory.Sphere(0.35f, 24, 16);
        var ring = MeshFactory.Torus(0.6f, 0.04f, 40, 8);
        return MeshFactory.Merge(
            MeshPart.At(core, Vector3.Zero, Core),
            MeshPart.At(ring, Vector3.Zero, new Vector3(70f, 0f, 20f), Vector3.One, RingA),
            MeshPart.At(ring, Vector3.Zero, new Vector3(70f, 0f, -40f), Vector3.One, RingB));
    }

    /// <summary>A sphere of radius 1 (scale it to the trigger's reach).</summary>
    public static Mesh BuildShell() => MeshFactory.Merge(MeshPart.At(MeshFactory.Sphere(1f, 32, 24), Vector3.Zero, Shell));
}
