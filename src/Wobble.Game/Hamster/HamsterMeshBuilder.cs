using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;

namespace Wobble.Game.Hamster;

/// <summary>
/// Builds the hamster's skinned mesh from soft ellipsoids: a pear-shaped body, a big round head
/// with cheeks and a muzzle, round ears, shiny eyes, a pink nose, paws and feet. Vertices are in
/// the space of the renderer's object at rest; each piece follows the bones named for it.
/// </summary>
public sealed class HamsterMeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private readonly List<Int4> boneIndices = new();
    private readonly List<Vector4> boneWeights = new();
    private readonly IReadOnlyList<string> boneNames;
    private readonly Func<string, Matrix4x4> restPose;

    private readonly float detail;

    /// <param name="boneNames">The bone list of the renderer, in order.</param>
    /// <param name="restPose">Each bone's rest pose in the renderer object's space.</param>
    /// <param name="detail">Share of each piece's rings and segments kept (1: all); a coarse copy stands in for shadows.</param>
    public HamsterMeshBuilder(IReadOnlyList<string> boneNames, Func<string, Matrix4x4> restPose, float detail = 1f)
    {
        this.boneNames = boneNames;
        this.restPose = restPose;
        this.detail = Math.Clamp(detail, 0.1f, 1f);
    }

    private (int Rings, int Segments) Scaled(int rings, int segments) =>
        detail >= 1f ? (rings, segments) : (Math.Max(3, (int)MathF.Round(rings * detail)), Math.Max(4, (int)MathF.Round(segments * detail)));

    public static readonly Color FurBack = new(0.86f, 0.46f, 0.14f);
    public static readonly Color FurSide = new(0.97f, 0.66f, 0.33f);
    public static readonly Color Cream = new(1.0f, 0.93f, 0.80f);
    public static readonly Color Pink = new(0.98f, 0.58f, 0.62f);
    public static readonly Color PawPink = new(0.99f, 0.78f, 0.76f);
    public static readonly Color EyeBlack = new(0.04f, 0.03f, 0.05f);

    private Vector3 BonePos(string bone) => restPose(bone).Translation;

    private int Bone(string name)
    {
        for (int i = 0; i < boneNames.Count; i++)
            if (boneNames[i] == name) return i;
        throw new ArgumentException($"bone '{name}' is not in the renderer's bone list; add it to the rig first", nameof(name));
    }

    /// <summary>All the hamster's pieces, laid out for a rest pose facing +x with the camera on the −z side.</summary>
    public Mesh Build(HamsterShape s)
    {
        var rigid = (string bone) => (Func<Vector3, (Int4, Vector4)>)(_ => (new Int4(Bone(bone), 0, 0, 0), new Vector4(1, 0, 0, 0)));
        var soft = SoftBody(new[] { "Leg", "Spine_3", SceneNames.Spine2, SceneNames.Spine1 });

        // body: a rump and a leaning chest, fur on the back fading to a belly
        float BodyTone(Vector3 n)
        {
            var belly = Vector3.Normalize(new Vector3(0.75f, -0.55f, -0.35f));
            float cream = SmoothStep(0.05f, 0.55f, Vector3.Dot(n, belly));
            float side = SmoothStep(-0.6f, 0.3f, -n.Y + MathF.Abs(n.Z) * 0.3f);
            return FurAtlas.Tone(side, cream);
        }
        AddFur(s.RumpCenter, s.RumpRadii, Quaternion.Identity, FurAtlas.Torso, BodyTone, soft, 22, 30);
        AddFur(s.ChestCenter, s.ChestRadii, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f), FurAtlas.Torso, BodyTone, soft, 22, 30);
        // a little tail nub
        AddFur(s.RumpCenter + new Vector3(-s.RumpRadii.X * 0.95f, -0.05f, 0), new Vector3(0.09f, 0.07f, 0.07f), Quaternion.Identity,
            FurAtlas.Torso, _ => FurAtlas.SideTone, rigid("Spine_3"), 8, 10);

        // head: round, darker on top, a lighter chin
        var head = BonePos(SceneNames.Head);
        var faceDir = YawPitch(s.FaceYaw, 0f);
        float HeadTone(Vector3 n)
        {
            var chin = Vector3.Normalize(faceDir * 0.8f + new Vector3(0, -0.75f, 0));
            float cream = SmoothStep(0.15f, 0.6f, Vector3.Dot(n, chin));
            float top = SmoothStep(0.2f, 0.9f, n.Y);
            return FurAtlas.Tone(1f - top * 0.8f, cream);
        }
        AddFur(head, s.HeadRadii, Quaternion.Identity, FurAtlas.Head, HeadTone, rigid("HeadPivot"), 24, 32);

        // cheeks puff out sideways and a little forward, with a pink blush
        foreach (float side in new[] { -1f, 1f })
        {
            var d = YawPitch(s.FaceYaw + side * 52f, -22f);
            var c = head + d * (s.HeadRadii.X * 0.62f);
            var blushDir = d;
            AddEllipsoid(c, new Vector3(0.22f, 0.19f, 0.22f), Quaternion.Identity,
                (n, _) => Color.Lerp(Cream, Color.Lerp(Cream, Pink, 0.55f), SmoothStep(0.75f, 0.98f, Vector3.Dot(n, blushDir))),
                rigid(SceneNames.Face), 14, 18);
        }
        // muzzle and nose
        var muzzleDir = YawPitch(s.FaceYaw, -16f);
        var muzzle = head + muzzleDir * (s.HeadRadii.X * 0.78f);
        AddEllipsoid(muzzle, new Vector3(0.17f, 0.13f, 0.16f), YawQ(s.FaceYaw), (_, _) => Cream, rigid(SceneNames.Face), 12, 16);
        var nose = muzzle + YawPitch(s.FaceYaw, 12f) * 0.16f;
        AddEllipsoid(nose, new Vector3(0.05f, 0.04f, 0.055f), YawQ(s.FaceYaw), (_, _) => Pink, rigid(SceneNames.Face), 8, 10);
        // a tiny mouth under the nose
        AddEllipsoid(nose + new Vector3(-0.01f, -0.085f, 0) + faceDir * -0.01f, new Vector3(0.012f, 0.03f, 0.03f), YawQ(s.FaceYaw),
            (_, _) => new Color(0.45f, 0.18f, 0.16f), rigid(SceneNames.Face), 6, 8);

        // eyes: glossy black beads with a white catch-light towards the light
        foreach (float side in new[] { -1f, 1f })
        {
            var d = YawPitch(s.FaceYaw + side * s.EyeSpread, 14f);
            var eye = head + d * (s.HeadRadii.X * 0.86f);
            AddEllipsoid(eye, new Vector3(0.075f, 0.085f, 0.075f), Quaternion.Identity, (_, _) => EyeBlack, rigid(SceneNames.Face), 10, 12);
            var glint = eye + Vector3.Normalize(d * 0.8f + new Vector3(0.1f, 0.55f, -0.35f)) * 0.062f;
            AddEllipsoid(glint, new Vector3(0.022f), Quaternion.Identity, (_, _) => Color.White, rigid(SceneNames.Face), 6, 8);
        }

        // ears: round discs, pink inside
        foreach (var (bone, side) in new[] { (SceneNames.LeftEar, 1f), (SceneNames.RightEar, -1f) })
        {
            var basePos = BonePos(bone);
            var outward = Vector3.Normalize(basePos - head);
            var facing = Vector3.Normalize(faceDir * 0.7f + new Vector3(0, 0, -side * 0.0f) + outward * 0.5f);
            var rot = EulerMath.FromToRotation(Vector3.UnitZ, facing);
            var c = basePos + outward * 0.08f;
            AddFur(c, new Vector3(0.15f, 0.16f, 0.06f), rot, FurAtlas.Head, _ => FurAtlas.EarTone, rigid(bone), 12, 14);
            AddEllipsoid(c + facing * 0.03f, new Vector3(0.10f, 0.11f, 0.035f), rot, (_, _) => Pink, rigid(bone), 10, 12);
        }

        // limbs: chubby upper parts in fur colour, pink paws and feet
        foreach (var side in new[] { "L", "R" })
        {
            Segment("Hip_" + side, "Knee_" + side, 0.17f, FurAtlas.SideTone, 0.2f);
            Segment("Knee_" + side, "Ankle_" + side, 0.09f, FurAtlas.BellyTone, 0.1f);
            Segment("Ankle_" + side, "Toe_" + side, 0.075f, PawPink, 0.55f, "Ankle_" + side);
            // front legs: a plump furry upper leg hanging well past the elbow, so only a short
            // chubby forearm shows above the paw
            Segment("Shoulder_" + side, "Elbow_" + side, 0.15f, FurAtlas.SideTone, 0.9f);
            Segment("Elbow_" + side, "Wrist_" + side, 0.115f, FurAtlas.Tone(1f, 0.65f), 0.1f);
            var wrist = BonePos("Wrist_" + side);
            AddEllipsoid(wrist + new Vector3(0.035f, -0.015f, 0), new Vector3(0.105f, 0.07f, 0.095f), Quaternion.Identity,
                (_, _) => PawPink, rigid("Wrist_" + side), 8, 10);
        }

        return Finish();
    }

    /// <summary>A limb piece in fur of one tone (<see cref="FurAtlas"/>).</summary>
    private void Segment(string from, string to, float radius, float tone, float overhang) =>
        Segment(from, to, radius, Color.White, overhang, null, tone);

    private void Segment(string from, string to, float radius, Color color, float overhang, string? bone = null, float? furTone = null)
    {
        var a = BonePos(from);
        var b = BonePos(to);
        var dir = b - a;
        float len = dir.Length();
        var rot = EulerMath.FromToRotation(Vector3.UnitX, dir);
        int boneIndex = Bone(bone ?? from);
        var center = (a + b) * 0.5f;
        var radii = new Vector3(len * 0.5f + radius * overhang + radius * 0.5f, radius, radius);
        Func<Vector3, (Int4, Vector4)> weights = _ => (new Int4(boneIndex, 0, 0, 0), new Vector4(1, 0, 0, 0));
        if (furTone is { } t) AddFur(center, radii, rot, FurAtlas.Limbs, _ => t, weights, 10, 12);
        else AddEllipsoid(center, radii, rot, (_, _) => color, weights, 10, 12);
    }

    /// <summary>
    /// A furry piece: white vertices whose texture coordinates point into the body texture's
    /// <paramref name="region"/> (x around the piece, y its tone), so a body skin recolours it.
    /// </summary>
    private void AddFur(Vector3 center, Vector3 radii, Quaternion rotation, FurAtlas.Region region, Func<Vector3, float> tone,
        Func<Vector3, (Int4, Vector4)> weights, int rings, int segments)
    {
        int start = vertices.Count;
        (rings, segments) = Scaled(rings, segments);
        Ellipsoid(center, radii, rotation, (_, _) => Color.White, weights, rings, segments);
        int stride = segments + 1;
        for (int i = start; i < vertices.Count; i++)
        {
            float around = ((i - start) % stride) / (float)segments;
            uvs[i] = region.At(around, tone(normals[i]));
        }
    }

    /// <summary>Weights blended over the body bones by inverse distance, so the belly bends with the spine.</summary>
    private Func<Vector3, (Int4, Vector4)> SoftBody(string[] bones)
    {
        var ids = bones.Select(Bone).ToArray();
        var pos = bones.Select(BonePos).ToArray();
        return p =>
        {
            Span<float> w = stackalloc float[4];
            float sum = 0;
            for (int i = 0; i < 4; i++)
            {
                float d = Vector3.Distance(p, pos[i]);
                w[i] = 1f / MathF.Pow(d + 0.05f, 4f);
                sum += w[i];
            }
            return (new Int4(ids[0], ids[1], ids[2], ids[3]), new Vector4(w[0], w[1], w[2], w[3]) / sum);
        };
    }

    private void AddEllipsoid(Vector3 center, Vector3 radii, Quaternion rotation, Func<Vector3, Vector3, Color> color,
        Func<Vector3, (Int4, Vector4)> weights, int rings, int segments)
    {
        (rings, segments) = Scaled(rings, segments);
        Ellipsoid(center, radii, rotation, color, weights, rings, segments);
    }

    private void Ellipsoid(Vector3 center, Vector3 radii, Quaternion rotation, Func<Vector3, Vector3, Color> color,
        Func<Vector3, (Int4, Vector4)> weights, int rings, int segments)
    {
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float theta = v * MathF.PI;
            for (int sgm = 0; sgm <= segments; sgm++)
            {
                float u = sgm / (float)segments;
                float phi = u * MathF.PI * 2f;
                var unit = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var local = unit * radii;
                var n = Vector3.Normalize(unit / radii);
                var p = center + Vector3.Transform(local, rotation);
                var wn = Vector3.Normalize(Vector3.Transform(n, rotation));
                vertices.Add(p);
                normals.Add(wn);
                // pieces of one colour (eyes, nose, paws) read the white column of every body texture
                uvs.Add(FurAtlas.Plain);
                colors.Add(color(wn, p));
                var (bi, bw) = weights(p);
                boneIndices.Add(bi);
                boneWeights.Add(bw);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int sgm = 0; sgm < segments; sgm++)
            {
                int a = start + r * stride + sgm;
                int b = a + stride;
                Triangle(a, b, a + 1);
                Triangle(a + 1, b, b + 1);
            }
        }
    }

    private void Triangle(int a, int b, int c)
    {
        var pa = vertices[a];
        var pb = vertices[b];
        var pc = vertices[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-14f) return; // pole slivers
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) >= 0) { indices.Add(a); indices.Add(b); indices.Add(c); }
        else { indices.Add(a); indices.Add(c); indices.Add(b); }
    }

    private Mesh Finish()
    {
        var mesh = new Mesh
        {
            Name = "HamsterBody",
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
            BoneIndices = boneIndices.ToArray(),
            BoneWeights = boneWeights.ToArray(),
            BindPoses = boneNames.Select(n => Matrix4x4.Invert(restPose(n), out var inv) ? inv : Matrix4x4.Identity).ToArray(),
        };
        mesh.Apply();
        return mesh;
    }

    /// <summary>A direction from yaw (degrees about y, positive turns +x towards −z) and pitch (degrees up).</summary>
    public static Vector3 YawPitch(float yawDeg, float pitchDeg)
    {
        float yaw = yawDeg * EulerMath.Deg2Rad;
        float pitch = pitchDeg * EulerMath.Deg2Rad;
        return new Vector3(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), -MathF.Cos(pitch) * MathF.Sin(yaw));
    }

    private static Quaternion YawQ(float yawDeg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * EulerMath.Deg2Rad);

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The golden fur every hamster starts with, as a body texture (<see cref="FurAtlas"/>).</summary>
    public static Texture FurTexture() => FurAtlas.Paint("hamster_fur", (_, _, tone) => FurAtlas.Ramp(tone, FurBack, FurSide, Cream));
}
