/*
 * Builds a skinned object as a template, instantiates it and checks that the copy shares the
 * material but refers to its own bones.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

public class CopiedRendererTests
{
    [Fact]
    public void CopiesKeepTheirMaterialsAndBonesPointingIntoTheCopy()
    {
        using var rt = new Runtime();
        rt.BeginTemplate();
        var root = new GameObject("Rig");
        var bone = new GameObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var fur = new Material { Name = "fur" };
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMaterial = fur;
        skin.Bones = new[] { bone.Transform };
        rt.EndTemplate();

        var copy = GameObject.Instantiate(root);
        var copied = copy.GetComponent<SkinnedMeshRenderer>()!;
        // Has to come before Material is read, since that read gives the renderer a material of
        // its own.
        Assert.Same(fur, copied.SharedMaterial);
        Assert.Same(copy.Transform.Find("Bone"), copied.Bones[0]);
        // the copy's own material is its own
        Assert.NotSame(fur, copied.Material);
        // Reading the copy's material must leave the template's renderer on the shared one.
        Assert.Same(fur, skin.SharedMaterial);
    }
}
