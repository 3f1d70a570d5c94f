using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Game.LevelElements.Zones;

/// <summary>
/// Floor marks that show where a zone lies: a rumble strip for the vibration zone
/// ("level_mesh:vibro_strip"), a small screen on a post for the ad zone ("level_mesh:ads_sign")
/// and a camera on a stand for the camera zone ("level_mesh:camera_sign"); colours in the vertex colours.
/// </summary>
public static class ZoneMarkerMesh
{
    private static readonly Color RidgeA = Color.FromBytes(255, 210, 60);
    private static readonly Color RidgeB = Color.FromBytes(70, 70, 90);
    private static readonly Color Post = Color.FromBytes(200, 205, 225);
    private static readonly Color Screen = Color.FromBytes(40, 40, 60);
    private static readonly Color ScreenGlow = Color.FromBytes(120, 220, 255);
    private static readonly Color Play = Color.FromBytes(255, 255, 255);
    private static readonly Color Body = Color.FromBytes(90, 100, 140);
    private static readonly Color Lens = Color.FromBytes(30, 30, 40);

    /// <summary>The family's named meshes.</summary>
    public static readonly IReadOnlyDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>(StringComparer.Ordinal)
    {
        ["vibro_strip"] = Build,
        ["ads_sign"] = BuildAdsSign,
        ["camera_sign"] = BuildCameraSign,
    };

    /// <summary>Seven low ridges across a strip 2 long and 1.8 deep, lying on y = 0 from x −1 to 1.</summary>
    public static Mesh Build()
    {
        var ridge = MeshFactory.RoundedBox(new Vector3(0.18f, 0.05f, 1.8f), 0.02f, 1);
        var parts = new MeshPart[7];
        for (int i = 0; i < 7; i++) parts[i] = MeshPart.At(ridge, new Vector3(-0.9f + i * 0.3f, 0.02f, 0f), i % 2 == 0 ? RidgeA : RidgeB);
        return MeshFactory.Merge(parts);
    }

    /// <summary>A screen 0.9 × 0.6 with a play sign, on a post 1.6 high standing on its origin.</summary>
    public static Mesh BuildAdsSign()
    {
        Vector2[] triangle = [new(-0.1f, -0.13f), new(0.16f, 0f), new(-0.1f, 0.13f)];
        return MeshFactory.Merge(
            MeshPart.At(MeshFactory.Cylinder(0.05f, 1.6f, 12), new Vector3(0f, 0.8f, 0f), Post),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.9f, 0.6f, 0.1f), 0.05f, 2), new Vector3(0f, 1.8f, 0f), Screen),
            MeshPart.At(MeshFactory.Box(new Vector3(0.78f, 0.48f, 0.02f)), new Vector3(0f, 1.8f, -0.055f), ScreenGlow),
            MeshPart.At(MeshFactory.Extrude(triangle, 0.02f), new Vector3(0f, 1.8f, -0.07f), Play));
    }

    /// <summary>A movie camera on a tripod 1.4 high standing on its origin, looking along −z (at the player).</summary>
    public static Mesh BuildCameraSign()
    {
        var leg = MeshFactory.Cylinder(0.03f, 1.3f, 8);
        return MeshFactory.Merge(
            MeshPart.At(leg, new Vector3(0.18f, 0.62f, 0f), new Vector3(0f, 0f, -15f), Vector3.One, Post),
            MeshPart.At(leg, new Vector3(-0.18f, 0.62f, 0f), new Vector3(0f, 0f, 15f), Vector3.One, Post),
            MeshPart.At(leg, new Vector3(0f, 0.62f, 0.18f), new Vector3(15f, 0f, 0f), Vector3.One, Post),
            MeshPart.At(MeshFactory.RoundedBox(new Vector3(0.5f, 0.35f, 0.6f), 0.06f, 2), new Vector3(0f, 1.4f, 0f), Body),
            MeshPart.At(MeshFactory.Cylinder(0.12f, 0.25f, 16), new Vector3(0f, 1.4f, -0.38f), new Vector3(90f, 0f, 0f), Vector3.One, Lens),
            MeshPart.At(MeshFactory.Cylinder(0.16f, 0.08f, 16), new Vector3(-0.08f, 1.7f, 0.1f), new Vector3(0f, 0f, 90f), Vector3.One, Body),
            MeshPart.At(MeshFactory.Cylinder(0.16f, 0.08f, 16), new Vector3(-0.08f, 1.7f, -0.2f), new Vector3(0f, 0f, 90f), Vector3.One, Body));
    }
}
