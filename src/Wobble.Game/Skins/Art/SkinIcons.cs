using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;

namespace Wobble.Game.Skins.Art;

/// <summary>
/// Shelf icons, named in content as "skin_icon:body-NAME", "skin_icon:cloth-NAME" and
/// "skin_icon:mesh-NAME": each is a picture of the very model the skin puts on the hamster (the
/// hamster in that fur, the hamster in that cloth, the accessory's mesh), drawn in code by a small
/// rasteriser so icons exist headless and can never drift from what is worn.
/// </summary>
public static class SkinIcons
{
    public const string Kind = "skin_icon";
    public const int Size = 128;

    private static readonly AssetCache<Texture> Made = new(Make);
    [ThreadStatic] private static Color[]? colorScratch;
    [ThreadStatic] private static float[]? depthScratch;

    [AssetKind(Kind)]
    public static Texture? Resolve(string name) => Made.Get(name);

    /// <summary>Every icon's name, in shelf order of kind: the furs, the cloths, the accessories.</summary>
    public static IEnumerable<string> Names =>
        SkinBodies.Names.Select(n => "body-" + n).Concat(SkinCloths.Names.Select(n => "cloth-" + n)).Concat(AccessoryMeshes.Names.Select(n => "mesh-" + n));

    /// <summary>
    /// Draws every icon now, one after another on the calling thread (a background one at start,
    /// so opening the wardrobe finds them drawn); an icon already drawn or being drawn is skipped
    /// or waited for.
    /// </summary>
    public static void PaintAll()
    {
        foreach (var name in Names) _ = Resolve(name)?.Pixels;
    }

    // an icon is named by content checks long before it is shown (every skin record names one), so
    // the name is checked here and the picture drawn on first use
    private static Texture? Make(string name)
    {
        int dash = name.IndexOf('-');
        if (dash <= 0) return null;
        string what = name[..dash], which = name[(dash + 1)..];
        bool known = what switch
        {
            "body" => SkinBodies.Names.Contains(which),
            "cloth" => SkinCloths.Names.Contains(which),
            "mesh" => AccessoryMeshes.Names.Contains(which),
            _ => false,
        };
        if (!known) return null;
        var icon = Texture.Later(Size, Size, () => Paint(name, what, which));
        icon.Name = name;
        icon.Repeat = false;
        icon.Smooth = true;
        return icon;
    }

    private static Texture Paint(string name, string what, string which)
    {
        var hamsterView = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 38f * EulerMath.Deg2Rad));
        switch (what)
        {
            case "body":
                return Draw(name, HamsterAssets.BodyMesh, hamsterView, Known(SkinBodies.Resolve(which), name).MainTexture, null);
            case "cloth":
                return Draw(name, HamsterAssets.BodyMesh, hamsterView, HamsterAssets.Skin.MainTexture, Known(SkinCloths.Resolve(which), name));
            default:
                var mesh = Known(AccessoryMeshes.Resolve(which), name);
                // pieces built in the face bone's space are shown as they sit on the face
                bool onFace = AccessoryMeshes.Glasses.Contains(which) || AccessoryMeshes.Faces.Contains(which);
                var pose = onFace ? Matrix4x4.CreateFromQuaternion(HamsterAssets.FaceRotation) : Matrix4x4.Identity;
                return Draw(name, mesh, pose * hamsterView, null, null);
        }
    }

    private static T Known<T>(T? asset, string icon) where T : class =>
        asset ?? throw new InvalidOperationException($"skin icon '{icon}' names a model that has no recipe");

    /// <summary>
    /// Draws <paramref name="mesh"/> turned by <paramref name="model"/>, seen along +z, fitted to
    /// the picture: vertex colours times the main texture, the overlay laid over by its alpha,
    /// lit from the upper left. Twice the size, then averaged down, for soft edges.
    /// </summary>
    public static Texture Draw(string name, Mesh mesh, Matrix4x4 model, Texture? main, Texture? overlay)
    {
        const int s = Size * 2;
        // the big buffers are kept per thread: drawing every icon would otherwise make 70 MB of
        // garbage, and the collections it forces stall the main thread too
        var color = colorScratch ??= new Color[s * s];
        var depth = depthScratch ??= new float[s * s];
        Array.Clear(color);
        Array.Fill(depth, float.PositiveInfinity);

        int n = mesh.VertexCount;
        var p = new Vector3[n];
        var nrm = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            p[i] = Vector3.Transform(mesh.Vertices[i], model);
            nrm[i] = i < mesh.Normals.Length ? Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], model)) : Vector3.UnitZ;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in p)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        var centre = (min + max) * 0.5f;
        float span = MathF.Max(max.X - min.X, max.Y - min.Y);
        float scale = span > 1e-6f ? s * 0.88f / span : 1f;
        Vector2 Screen(Vector3 v) => new((v.X - centre.X) * scale + s * 0.5f, s * 0.5f - (v.Y - centre.Y) * scale);

        var light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var sa = Screen(p[a]);
            var sb = Screen(p[b]);
            var sc = Screen(p[c]);
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            if (MathF.Abs(area) < 1e-8f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
            int x1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
            int y1 = Math.Min(s - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var q = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = ((sb.X - q.X) * (sc.Y - q.Y) - (sb.Y - q.Y) * (sc.X - q.X)) / area;
                    float w1 = ((sc.X - q.X) * (sa.Y - q.Y) - (sc.Y - q.Y) * (sa.X - q.X)) / area;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    float z = w0 * p[a].Z + w1 * p[b].Z + w2 * p[c].Z;
                    int k = y * s + x;
                    if (z >= depth[k]) continue;
                    var normal = Vector3.Normalize(w0 * nrm[a] + w1 * nrm[b] + w2 * nrm[c]);
                    depth[k] = z;
                    var baseColor = Blend(Vertex(mesh, a), w0, Vertex(mesh, b), w1, Vertex(mesh, c), w2);
                    if (main is not null || overlay is not null)
                    {
                        var uv = Uv(mesh, a) * w0 + Uv(mesh, b) * w1 + Uv(mesh, c) * w2;
                        if (main is not null) baseColor *= Sample(main, uv);
                        if (overlay is not null)
                        {
                            var cloth = Sample(overlay, uv);
                            baseColor = Color.Lerp(baseColor, cloth with { A = 1f }, cloth.A);
                        }
                    }
                    float diffuse = Math.Clamp((Vector3.Dot(normal, light) + 0.3f) / 1.3f, 0f, 1f);
                    float rim = MathF.Pow(1f - MathF.Abs(normal.Z), 3f) * 0.1f;
                    float lit = 0.42f + 0.68f * diffuse + rim;
                    color[k] = new Color(MathF.Min(1f, baseColor.R * lit), MathF.Min(1f, baseColor.G * lit), MathF.Min(1f, baseColor.B * lit), 1f);
                }
            }
        }

        var tex = new Texture(Size, Size) { Name = name, Repeat = false, Smooth = true };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, al = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        var c = color[(y * 2 + dy) * s + x * 2 + dx];
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; al += c.A;
                    }
                tex.SetPixel(x, y, al > 0 ? new Color(r / al, g / al, b / al, al / 4f) : Color.Clear);
            }
        }
        tex.Apply();
        return tex;
    }

    private static Color Blend(Color a, float wa, Color b, float wb, Color c, float wc) =>
        new(a.R * wa + b.R * wb + c.R * wc, a.G * wa + b.G * wb + c.G * wc, a.B * wa + b.B * wb + c.B * wc, 1f);

    private static Color Vertex(Mesh mesh, int i) => i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;

    private static Vector2 Uv(Mesh mesh, int i) => i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;

    /// <summary>The texel under a texture point, as the lit shader reads it (texture y counts up from the bottom).</summary>
    private static Color Sample(Texture tex, Vector2 uv)
    {
        int x = (int)MathF.Floor(uv.X * tex.Width);
        int y = (int)MathF.Floor((1f - uv.Y) * tex.Height);
        if (tex.Repeat)
        {
            x = ((x % tex.Width) + tex.Width) % tex.Width;
            y = ((y % tex.Height) + tex.Height) % tex.Height;
        }
        else
        {
            x = Math.Clamp(x, 0, tex.Width - 1);
            y = Math.Clamp(y, 0, tex.Height - 1);
        }
        return tex.GetPixel(x, y);
    }
}
