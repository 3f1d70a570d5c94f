using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Hamster;

namespace Wobble.Tests.Game.Hamster;

/// <summary>
/// content/templates/Hamster.json against the code builder. The builder is where the hamster is
/// tuned; with WOBBLE_HAMSTER_EXPORT set the first test rewrites the file from it. The behaviour
/// trials in <see cref="HamsterSandboxTests"/> run on the content template.
/// </summary>
public class HamsterContentTests
{
    private const string Header =
        "// The hamster: six sprung bodies, the limb chains and steppers, and the skin.\n" +
        "// Written from HamsterTemplate (tune HamsterShape, then run the tests with WOBBLE_HAMSTER_EXPORT=1\n" +
        "// to rewrite it); a test fails when the two differ.\n";

    private static readonly Dictionary<Asset, string> AssetNames = new()
    {
        [HamsterAssets.BodyMesh] = HamsterAssets.MeshKind + ":" + HamsterAssets.BodyMeshName,
        [HamsterAssets.Skin] = HamsterAssets.MaterialKind + ":" + HamsterAssets.SkinMaterialName,
    };

    private static string TemplatePath => Path.Combine(RepoPaths.Content, "templates", HamsterTemplate.TemplateName + ".json");

    [Fact]
    public void TheFileIsWhatTheBuilderMakesAndReadsBackTheSame()
    {
        using var rt = new Runtime();
        var code = TemplateExporter.Export(HamsterTemplate.BuildTemplate(), AssetNames, Header);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WOBBLE_HAMSTER_EXPORT")))
            File.WriteAllText(TemplatePath, code);

        var onDisk = File.ReadAllText(TemplatePath).ReplaceLineEndings("\n");
        Assert.True(onDisk == code, "content/templates/Hamster.json differs from HamsterTemplate; rerun the tests with WOBBLE_HAMSTER_EXPORT=1 to rewrite it. "
            + FirstDifference(code, onDisk));

        // a fresh library, not the shared one, so a file just written is the one read
        var library = new ContentLibrary(RepoPaths.Content);
        Assert.Empty(library.CheckTemplate(HamsterTemplate.TemplateName));
        var read = TemplateExporter.Export(library.GetTemplate(HamsterTemplate.TemplateName, rt), AssetNames, Header);
        Assert.True(read == code, "the template read from content/templates/Hamster.json lost something: " + FirstDifference(code, read));
    }

    [Fact]
    public void CopiesOfTheContentTemplateAreSkinnedAtTheirRestPose()
    {
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        var template = HamsterTemplate.ContentTemplate(rt);
        Assert.Same(template, HamsterTemplate.ContentTemplate(rt));
        // as a respawn does: a copy of the template, at the origin so rest space is world space
        var hc = GameObject.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<HamsterController>()!;
        var skin = hc.GetSkinRend()!;
        Assert.True(skin.CanSkin, "the copied skin has no bones; SkinBinding did not hand them over");
        Assert.Same(HamsterAssets.Skin, skin.SharedMaterial);
        var bones = skin.Bones;
        Assert.Equal(HamsterTemplate.BoneNames, bones.Select(b => b?.GameObject.Name));
        Assert.All(bones, b => Assert.True(b!.IsChildOf(hc.Transform), $"bone {b.GameObject.Name} is not the copy's own"));
        var bind = skin.SharedMesh!.BindPoses;
        for (int i = 0; i < bones.Length; i++)
        {
            // at rest each bone undoes its bind pose exactly
            var m = bind[i] * bones[i]!.LocalToWorldMatrix;
            Assert.True(Near(m, Matrix4x4.Identity), $"bone {HamsterTemplate.BoneNames[i]} is not where the mesh was bound: {m}");
        }
    }

    [Fact]
    public void ALevelPlacesTheTemplateByNameAndGetsAWorkingHamster()
    {
        using var folder = new Wobble.Tests.Engine.Content.ContentFolder()
            .Write("content.json", File.ReadAllText(Path.Combine(RepoPaths.Content, "content.json")))
            .Write("templates/Hamster.json", File.ReadAllText(TemplatePath))
            .Write("scenes/Level_Hamster.json", """
                { "objects": [
                  { "name": "Floor", "transform": { "position": [0, -0.5, 0] }, "components": [{ "type": "BoxCollider", "size": [40, 1, 4] }] },
                  { "template": "template:Hamster", "name": "Hamster 0", "transform": { "position": [2, 0, 0] } },
                ] }
                """);
        using var rt = new Runtime();
        Prefs.Use(new MemoryPreferences());
        rt.Scenes.AddSource(new ContentSceneSource(folder.Dir));
        rt.Scenes.LoadScene("Level_Hamster");
        rt.Step(1 / 60f);
        var hc = rt.Scenes.FindFirst<HamsterController>()!;
        Assert.Equal("Hamster 0", hc.GameObject.Name);
        Assert.True(hc.GetSkinRend()!.CanSkin);
        float start = hc.GetHeadPosition().X;
        HamsterTrials.Hold(rt, hc, 1f, 0f, 2f);
        Assert.True(hc.GetHeadPosition().X - start > 1.5f, $"the placed hamster did not walk: {HamsterTrials.Pose(hc)}");
    }

    [Fact]
    public void ContentNamesGiveTheSkinnedBodyAndAVariantShapeGetsABodyOfItsOwn()
    {
        // "mesh:body" is skinned for exactly the template's bones, so a renderer given it can pose it
        var body = HamsterAssets.ResolveMesh(HamsterAssets.BodyMeshName)!;
        Assert.True(body.IsSkinned);
        Assert.Equal(HamsterTemplate.BoneNames.Length, body.BindPoses.Length);
        int bones = HamsterTemplate.BoneNames.Length;
        Assert.All(body.BoneIndices, b => Assert.True(b.X < bones && b.Y < bones && b.Z < bones && b.W < bones, $"bone index {b} past the rig's {bones} bones"));
        Assert.Same(HamsterAssets.Skin, HamsterAssets.ResolveMaterial(HamsterAssets.SkinMaterialName));
        // unknown names are none, which the content check reports at the line naming them
        Assert.Null(HamsterAssets.ResolveMesh("tail"));
        Assert.Null(HamsterAssets.ResolveMaterial("fur"));

        // the authored proportions draw the shipped body; a wrist moved out draws arms moved with it
        Assert.Equal(body.Vertices, HamsterAssets.MeshFor(new HamsterShape()).Vertices);
        var variant = HamsterAssets.MeshFor(new HamsterShape { Wrist = new Vector3(0.6f, 0.1f, 0f) });
        Assert.Equal(body.VertexCount, variant.VertexCount);
        float moved = body.Vertices.Zip(variant.Vertices, Vector3.Distance).Max();
        Assert.InRange(moved, 0.05f, 0.5f);
    }

    [Fact]
    public void The_body_is_drawn_lighter_at_its_size_in_play_in_full_in_a_close_up_and_never_as_its_shadow()
    {
        var body = HamsterAssets.BodyMesh;
        var play = Assert.IsType<Mesh>(body.LowDetail);
        var shadow = Assert.IsType<Mesh>(play.LowDetail);
        Assert.Null(shadow.LowDetail);
        // each stand-in follows the same bones and is coarser than the one above it
        foreach (var m in new[] { play, shadow })
        {
            Assert.True(m.IsSkinned);
            Assert.Equal(body.BindPoses.Length, m.BindPoses.Length);
        }
        Assert.True(play.TriangleCount < body.TriangleCount / 2 && shadow.TriangleCount < play.TriangleCount,
            $"triangles {body.TriangleCount} > {play.TriangleCount} > {shadow.TriangleCount}");

        // about 230 pixels across in a level and in the wardrobe; a close-up is larger
        Assert.Equal(1, Wobble.Render.SceneRenderer.DetailIndex(body, 3, 230f));
        Assert.Equal(0, Wobble.Render.SceneRenderer.DetailIndex(body, 3, 400f));
        Assert.Equal(1, Wobble.Render.SceneRenderer.DetailIndex(body, 3, 4f));
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }

    private static string FirstDifference(string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        for (int i = 0; i < Math.Max(e.Length, a.Length); i++)
        {
            var x = i < e.Length ? e[i] : "(end)";
            var y = i < a.Length ? a[i] : "(end)";
            if (x != y) return $"line {i + 1}:\n  wanted: {x}\n  got:    {y}";
        }
        return "";
    }
}
