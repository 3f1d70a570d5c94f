using System.Numerics;
using System.Runtime.CompilerServices;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Flow;

namespace Wobble.Game.Hamster;

/// <summary>
/// The hamster's procedural assets, named in content as "hamster_mesh:body" and
/// "hamster_material:skin". Each is made once and shared; proportions other than the authored
/// ones (tuning runs) get their own mesh.
/// </summary>
public static class HamsterAssets
{
    public const string MeshKind = "hamster_mesh";
    public const string MaterialKind = "hamster_material";
    public const string BodyMeshName = "body";
    public const string SkinMaterialName = "skin";

    private static readonly object Gate = new();
    private static readonly HamsterShape Authored = new();
    private static readonly ConditionalWeakTable<HamsterShape, Mesh> VariantMeshes = new();
    private static Mesh? bodyMesh;
    private static Material? skin;

    /// <summary>The skinned body mesh of the authored proportions, bound to <see cref="HamsterTemplate.BoneNames"/>.</summary>
    public static Mesh BodyMesh
    {
        get
        {
            lock (Gate) return bodyMesh ??= BuildMesh(Authored);
        }
    }

    /// <summary>The fur material every hamster shares (renderers copy it before changing it).</summary>
    public static Material Skin
    {
        get
        {
            lock (Gate)
            {
                return skin ??= new Material
                {
                    Name = "Hamster_Skin",
                    Color = Color.White,
                    MainTexture = HamsterMeshBuilder.FurTexture(),
                    MainTextureScale = Vector2.One,
                    Smoothness = 0.45f,
                };
            }
        }
    }

    [AssetKind(MeshKind)]
    public static Mesh? ResolveMesh(string name) => name == BodyMeshName ? BodyMesh : null;

    [AssetKind(MaterialKind)]
    public static Material? ResolveMaterial(string name) => name == SkinMaterialName ? Skin : null;

    /// <summary>The body mesh for <paramref name="shape"/>: the shared one for the authored proportions, else one made for that shape.</summary>
    public static Mesh MeshFor(HamsterShape? shape)
    {
        if (shape is null || IsAuthored(shape)) return BodyMesh;
        lock (Gate)
        {
            if (!VariantMeshes.TryGetValue(shape, out var mesh))
            {
                mesh = BuildMesh(shape);
                VariantMeshes.Add(shape, mesh);
            }
            return mesh;
        }
    }

    private static bool IsAuthored(HamsterShape shape) =>
        typeof(HamsterShape).GetFields().All(f => Equals(f.GetValue(shape), f.GetValue(Authored)));

    /// <summary>
    /// Share of rings and segments the body keeps at the size it has in play and in the wardrobe
    /// (about 230 pixels across at 720 rows): the full mesh put three pixels to a triangle there.
    /// </summary>
    private const float PlayDetail = 0.6f;
    /// <summary>Across more pixels than this (a close-up) the body is drawn in full.</summary>
    private const float PlayDetailBelowPixels = 320f;

    /// <summary>Share of rings and segments the shadow's stand-in keeps: soft shadows hide the facets.</summary>
    private const float ShadowDetail = 0.4f;

    private static Mesh BuildMesh(HamsterShape s)
    {
        var pose = RestPose(s);
        var mesh = new HamsterMeshBuilder(HamsterTemplate.BoneNames, n => pose[n]).Build(s);
        var play = new HamsterMeshBuilder(HamsterTemplate.BoneNames, n => pose[n], PlayDetail).Build(s);
        mesh.LowDetail = play;
        mesh.LowDetailBelowPixels = PlayDetailBelowPixels;
        // the renderer casts the shadow with the coarsest stand-in; on screen the body is never smaller than in play
        play.LowDetail = new HamsterMeshBuilder(HamsterTemplate.BoneNames, n => pose[n], ShadowDetail).Build(s);
        play.LowDetailBelowPixels = 0f;
        return mesh;
    }

    /// <summary>
    /// Every bone's rest pose in the hamster's root space (the skin object sits at the root):
    /// where <see cref="HamsterTemplate"/> places them, facing +x with the feet on y = 0.
    /// </summary>
    public static Dictionary<string, Matrix4x4> RestPose(HamsterShape s)
    {
        var pose = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        void At(string bone, Vector3 p) => pose[bone] = Matrix4x4.CreateTranslation(p);
        At(SceneNames.Head, s.HeadPos);
        At(SceneNames.Spine1, s.Spine1Pos);
        At(SceneNames.Spine2, s.Spine2Pos);
        At("Spine_3", s.Spine3Pos);
        At("Leg", s.LegPos);
        At("Arm", s.ArmPos);
        At("HeadPivot", s.HeadPos);
        pose[SceneNames.Face] = Matrix4x4.CreateFromQuaternion(FaceRotation) * Matrix4x4.CreateTranslation(s.HeadPos);
        At(SceneNames.LeftEar, EarPosition(s, -1f));
        At(SceneNames.RightEar, EarPosition(s, 1f));
        foreach (var (side, sz) in new[] { ("L", s.LegSide), ("R", -s.LegSide) })
        {
            var z = new Vector3(0, 0, sz);
            At("Hip_" + side, s.Hip + z);
            At("Knee_" + side, s.Knee + z);
            At("Ankle_" + side, s.Ankle + z);
            At("Toe_" + side, s.Toe + z);
        }
        foreach (var (side, sz) in new[] { ("L", s.ArmSide), ("R", -s.ArmSide) })
        {
            var z = new Vector3(0, 0, sz);
            At("Shoulder_" + side, s.Shoulder + z);
            At("Elbow_" + side, s.Elbow + z);
            At("Wrist_" + side, s.Wrist + z);
        }
        return pose;
    }

    /// <summary>The face nods in the picture plane: its x axis points at the camera.</summary>
    public static Quaternion FaceRotation => EulerMath.FromEulerDegrees(0f, 90f, 0f);

    /// <summary>An ear's base on the head at rest; <paramref name="side"/> −1 is the left ear, +1 the right.</summary>
    public static Vector3 EarPosition(HamsterShape s, float side) =>
        s.HeadPos + HamsterMeshBuilder.YawPitch(s.FaceYaw + side * 78f, 52f) * (s.HeadRadii.Y * 0.92f);
}
