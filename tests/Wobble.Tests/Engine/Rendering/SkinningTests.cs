using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

/// <summary>
/// The vertex blend a player sees on the hamster, on a hand-made mesh small enough to check by
/// hand: four bones at the origin (identity bind poses) moved apart, and vertices weighted to them.
/// </summary>
public class SkinningTests
{
    private static readonly Vector3[] Moves = { new(1, 0, 0), new(0, 2, 0), new(0, 0, 4), new(-8, 0, 0) };

    private static (SkinnedMeshRenderer Rend, GameObject Root) Rig(Runtime rt, Vector4 weights, Int4 indices, int bindPoses = 4, int bones = 4, Vector3[]? normals = null)
    {
        var root = new GameObject("Skinned");
        root.Transform.Position = new Vector3(0, 0, 100); // the renderer's own place, where unbound vertices stay
        var mesh = new Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX },
            Normals = normals ?? new[] { Vector3.UnitY, Vector3.UnitY },
            Uvs = new Vector2[2],
            Indices = new[] { 0, 1, 0 },
            BoneIndices = new[] { indices, indices },
            BoneWeights = new[] { weights, weights },
            BindPoses = Enumerable.Repeat(Matrix4x4.Identity, bindPoses).ToArray(),
        };
        var rend = root.AddComponent<SkinnedMeshRenderer>();
        rend.SharedMesh = mesh;
        rend.Bones = Enumerable.Range(0, bones).Select(i =>
        {
            var b = new GameObject("Bone " + i).Transform;
            b.Position = Moves[i];
            return (Transform?)b;
        }).ToArray();
        return (rend, root);
    }

    private static Vector3 Baked(SkinnedMeshRenderer rend, int vertex = 0)
    {
        var p = new Vector3[2];
        var n = new Vector3[2];
        rend.BakeWorld(p, n);
        return p[vertex];
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, -8f, 0f, 0f)]                   // the fourth weight counts too
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, -1.75f, 0.5f, 1f)]  // the average of the four moves
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, -1.75f, 0.5f, 1f)]      // weights that add past 1 are scaled back
    [InlineData(0.1f, 0.1f, 0f, 0f, 0.5f, 1f, 0f)]
    public void A_vertex_follows_its_bones_by_weight(float w0, float w1, float w2, float w3, float x, float y, float z)
    {
        using var rt = new Runtime();
        var (rend, _) = Rig(rt, new Vector4(w0, w1, w2, w3), new Int4(0, 1, 2, 3));
        Near(new Vector3(x, y, z), Baked(rend));
    }

    [Fact]
    public void Unweighted_vertices_and_bones_the_renderer_lacks_stay_at_the_renderer()
    {
        using var rt = new Runtime();
        var own = new Vector3(0, 0, 100);
        Near(own, Baked(Rig(rt, Vector4.Zero, new Int4(0, 1, 2, 3)).Rend));
        // an index past the bone list
        Near(own, Baked(Rig(rt, new Vector4(1, 0, 0, 0), new Int4(4, 0, 0, 0)).Rend));
        // the mesh was bound to more bones than the renderer was given
        Near(own, Baked(Rig(rt, new Vector4(1, 0, 0, 0), new Int4(3, 0, 0, 0), bindPoses: 4, bones: 3).Rend));
        // a destroyed bone
        var (rend, _) = Rig(rt, new Vector4(1, 0, 0, 0), new Int4(1, 0, 0, 0));
        GameObject.DestroyImmediate(rend.Bones[1]!.GameObject);
        Near(own, Baked(rend));
    }

    [Fact]
    public void Normals_turn_with_their_bone_and_a_missing_or_zero_normal_points_up()
    {
        using var rt = new Runtime();
        var (rend, _) = Rig(rt, new Vector4(1, 0, 0, 0), new Int4(0, 0, 0, 0), normals: new[] { Vector3.UnitX * 3f });
        rend.Bones[0]!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var p = new Vector3[2];
        var n = new Vector3[2];
        rend.BakeWorld(p, n);
        Near(-Vector3.UnitZ, n[0]); // turned a quarter about y, and of unit length
        Near(Vector3.UnitY, n[1]); // the mesh has no normal for it
        var (flat, _) = Rig(rt, new Vector4(1, 0, 0, 0), new Int4(0, 0, 0, 0), normals: new[] { Vector3.Zero, Vector3.Zero });
        flat.BakeWorld(p, n);
        Near(Vector3.UnitY, n[0]);
    }

    [Fact]
    public void Short_output_and_a_null_bone_list_are_refused_or_emptied()
    {
        using var rt = new Runtime();
        var (rend, _) = Rig(rt, new Vector4(1, 0, 0, 0), new Int4(0, 0, 0, 0));
        Assert.Throws<ArgumentException>(() => rend.BakeWorld(new Vector3[1], new Vector3[2]));
        Assert.Throws<ArgumentException>(() => rend.BakeWorld(new Vector3[2], new Vector3[1]));
        rend.Bones = null!;
        Assert.Empty(rend.Bones);
        Assert.False(rend.CanSkin);
    }

    [Fact]
    public void A_mesh_without_weights_is_drawn_rigid_at_the_renderer()
    {
        using var rt = new Runtime();
        var (rend, root) = Rig(rt, new Vector4(1, 0, 0, 0), new Int4(1, 0, 0, 0), normals: new[] { Vector3.UnitX * 2f });
        rend.SharedMesh!.BoneWeights = Array.Empty<Vector4>();
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var p = new Vector3[2];
        var n = new Vector3[2];
        rend.BakeWorld(p, n);
        Near(new Vector3(0, 0, 100), p[0]);
        Near(new Vector3(0, 0, 99), p[1]);   // (1, 0, 0) turned a quarter about y
        Near(-Vector3.UnitZ, n[0]);
        Near(Vector3.UnitY, n[1]);           // no normal for it
    }
}
