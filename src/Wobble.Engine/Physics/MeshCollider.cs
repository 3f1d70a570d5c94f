using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Physics;

/// <summary>
/// Collision against the triangles of a <see cref="Rendering.Mesh"/>, for level geometry: static or
/// on a kinematic body. A moving dynamic body needs <see cref="Convex"/>, which uses the convex hull
/// of the vertices instead (best under a few hundred vertices). After changing the mesh's vertices
/// call <see cref="Rebuild"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool convex;

    public Mesh? Mesh { get => mesh; set { mesh = value; MarkDirty(); } }

    /// <summary>Use the convex hull of the vertices (needed on a dynamic body).</summary>
    public bool Convex { get => convex; set { convex = value; MarkDirty(); } }

    /// <summary>Rebuilds the collision triangles from the mesh as it is now.</summary>
    public void Rebuild() => MarkDirty();

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (mesh is null || mesh.Vertices.Length == 0) return;
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = position + Vector3.Transform(src[i] * scale, rotation);

        var body = AttachedRigidbody;
        if (convex)
        {
            output.Add(new ColliderHullShape(this, verts));
            return;
        }
        if (body is { IsKinematic: false })
            Log.Error($"MeshCollider on '{GameObject.Path}' is under a dynamic body; set Convex or make the body kinematic (triangles do not collide with each other)");

        var indices = mesh.Indices;
        if (indices.Length < 3) return;
        int triangles = indices.Length / 3;
        var ordered = new int[triangles * 3];
        // the simulation's front face is (b − a) × (c − a); this engine's meshes wind the other way
        // as seen in its mirrored axes, so follow the vertex normals where the mesh has them
        bool hasNormals = mesh.Normals.Length == src.Length;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        for (int t = 0; t < triangles; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            if ((uint)a >= src.Length || (uint)b >= src.Length || (uint)c >= src.Length)
                throw new InvalidOperationException($"mesh '{mesh.Name}' on '{GameObject.Path}' has index out of range in triangle {t}; fix the mesh's indices");
            var face = Vector3.Cross(src[b] - src[a], src[c] - src[a]);
            bool flip;
            if (hasNormals)
                flip = Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f;
            else
                flip = true;
            if (mirrored) flip = !flip;
            ordered[3 * t] = a;
            ordered[3 * t + 1] = flip ? c : b;
            ordered[3 * t + 2] = flip ? b : c;
        }
        var triangleMesh = new TriangleMesh(verts, ordered, ignoreDegenerated: true);
        for (int i = 0; i < triangleMesh.Indices.Length; i++) output.Add(new ColliderTriangleShape(this, triangleMesh, i));
    }
}
