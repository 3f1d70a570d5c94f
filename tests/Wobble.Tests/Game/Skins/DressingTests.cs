/*
 * Tests the owned flags that skin records keep in the preference store, and HamsterDresser, which
 * reads the stored choices and puts them on a hamster. Dressed prepares the scene: it opens the
 * shipped content, spawns a hamster, binds a separate destination renderer to the hamster's bones
 * and parents it to the hamster. A dressing test then writes ids under the skin keys, calls Dress,
 * and looks at the accessories below the hamster and at the destination's material.
 */
using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Skins;

namespace Wobble.Tests.Game.Skins;

/// <summary>Owned flags of the skin records, and dressing a shipped hamster from the shipped catalogue.</summary>
public class DressingTests
{
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void A_record_is_owned_when_its_stored_flag_is_above_zero(int? stored, bool owned)
    {
        using var g = new TestGame();
        // A null row writes nothing, so it covers a record whose key isn't in the store at all.
        if (stored is { } v) Prefs.SetInt("Skin_hat_crown", v);
        Assert.Equal(owned, new SkinAsset { skinId = "hat_crown" }.IsUnlocked);
    }

    [Fact]
    public void Unlocking_stores_1_two_records_of_one_id_share_it_and_the_decline_count_is_kept_apart()
    {
        using var g = new TestGame();
        var a = new SkinAsset { skinId = "cloth_bee" };
        var b = new SkinAsset { skinId = "cloth_bee" };
        Assert.False(b.IsUnlocked);
        a.SetUnlocked(true);
        Assert.Equal(1, Prefs.GetInt("Skin_cloth_bee", 0));
        // b read its flag before a stored the new one; Reload makes it read the store again.
        b.Reload();
        Assert.True(b.IsUnlocked);
        Assert.Equal(0, a.SkipCount);
        a.SkipCount = 3;
        Assert.Equal(3, new SkinAsset { skinId = "cloth_bee" }.SkipCount);
        Assert.Equal(3, Prefs.GetInt("Skin.SkipCount.cloth_bee", 0));
        Assert.True(a.IsUnlocked);
    }

    private sealed class Dressed : IDisposable
    {
        public readonly TestGame G = new();
        public readonly SkinDataBase Db;
        public readonly HamsterController Hamster;
        public readonly SkinnedMeshRenderer Destination;

        public Dressed(float scale = 1f)
        {
            Db = ContentLibrary.Open(RepoPaths.Content).LoadRecord<SkinDataBase>("SkinDataBase", G.Rt);
            Hamster = HamsterTemplate.Spawn(Vector3.Zero);
            Hamster.Transform.LocalScale = new Vector3(scale);
            var dest = new GameObject("Skin Destination");
            Destination = dest.AddComponent<SkinnedMeshRenderer>();
            dest.AddComponent<SharedSkinRig>();
            // A frame runs before the bones are bound, so that the hamster and the shared rig have
            // had their start.
            G.Frame1();
            // The hamster's own renderer is the source of the bones, which are looked up by name
            // for the destination's slots.
            HamsterDresser.UpdateSkinnedMeshBones(Hamster.GetSkinRend()!, Destination);
            Destination.Transform.SetParent(Hamster.Transform, false);
        }

        public void Dress()
        {
            HamsterDresser.Dress(Hamster, Db, Destination);
            G.Frame1(); // removed accessories go at the end of the frame
        }

        /// <summary>
        /// Searched anew on each read, so it shows the tree as it is now. A copy taken off still
        /// needs the frame that Dress runs before it disappears from here.
        /// </summary>
        public List<Accessory> Worn => Hamster.GetComponentsInChildren<Accessory>().ToList();

        /// <summary>
        /// The face bone is reached by position, as the first child of Head's first child; any
        /// other path is followed by name from the hamster's root, so Head/HeadPivot goes down two
        /// levels.
        /// </summary>
        public Transform Bone(string path) => path == SceneNames.Face ? Hamster.Transform.Find(SceneNames.Head)!.GetChild(0).GetChild(0) : Hamster.Transform.Find(path)!;

        public void Dispose() => G.Dispose();
    }

    [Theory]
    // the stored id, its key, the bone its copy must sit on
    [InlineData("hat_crown", "Skin.Accessory.Hat", "Head/HeadPivot")]
    [InlineData("glasses_heart", "Skin.Accessory.Glasses", "Face")]
    [InlineData("face_moustache", "Skin.Accessory.Face", "Face")]
    [InlineData("stuff_backpack", "Skin.Accessory.Stuff", "Spine_1")]
    public void Each_accessory_kind_sits_at_its_bones_origin_turned_as_the_bone(string id, string key, string bone)
    {
        using var d = new Dressed();
        Prefs.SetString(key, id);
        d.Dress();
        var worn = Assert.Single(d.Worn);
        Assert.Same(d.Bone(bone), worn.Transform.Parent);
        Assert.Equal(Vector3.Zero, worn.Transform.LocalPosition);
        // The dot product with the identity is the cosine of half the angle between the two, so
        // 0.9999 allows a turn of about 1.6 degrees and no more.
        Assert.True(Quaternion.Dot(Quaternion.Identity, worn.Transform.LocalRotation) > 0.9999f);
        // the copy's mesh is the record's
        var template = (GameObject)d.Db.ListFor(worn.type).First(s => s.skinId == id).actualGameplayPrefab!;
        Assert.Same(template.GetComponent<MeshRenderer>()!.Mesh, worn.GameObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Body_and_cloth_go_on_the_renderer_and_empty_keys_take_everything_off_but_the_fur()
    {
        using var d = new Dressed();
        Prefs.SetString(StoreKeys.SkinBody, "body_panda");
        Prefs.SetString(StoreKeys.SkinCloth, "cloth_sailor");
        foreach (var (k, v) in new[] { ("Hat", "hat_party"), ("Glasses", "glasses_round"), ("Face", "face_teeth"), ("Stuff", "stuff_scarf") })
            Prefs.SetString(StoreKeys.SkinAccessory(k), v);
        d.Dress();
        var panda = (Material)d.Db.skinBodies.First(s => s.skinId == "body_panda").actualGameplayPrefab!;
        // Textures are compared rather than materials, since the destination's material has to
        // carry the cloth texture too, which is checked next.
        Assert.Same(panda.MainTexture, d.Destination.Material!.MainTexture);
        Assert.Same(d.Db.skinClothes.First(s => s.skinId == "cloth_sailor").actualGameplayPrefab, d.Destination.Material.GetTexture(HamsterDresser.ClothTextureProperty));
        Assert.Equal(4, d.Worn.Count);
        // Order sorts by enum value, so the order in which the accessories were attached doesn't
        // matter.
        Assert.Equal(new[] { AccessoryType.Hat, AccessoryType.Glasses, AccessoryType.Face, AccessoryType.Stuff }, d.Worn.Select(a => a.type).Order());

        foreach (var k in new[] { StoreKeys.SkinBody, StoreKeys.SkinCloth }) Prefs.DeleteKey(k);
        foreach (var k in new[] { "Hat", "Glasses", "Face", "Stuff" }) Prefs.DeleteKey(StoreKeys.SkinAccessory(k));
        d.Dress();
        // A missing body key leaves the last fur in place, while a missing cloth or accessory key
        // takes the item off.
        Assert.Same(panda.MainTexture, d.Destination.Material!.MainTexture);
        Assert.Null(d.Destination.Material.GetTexture(HamsterDresser.ClothTextureProperty));
        Assert.Empty(d.Worn);
    }

    [Fact]
    public void A_hat_key_naming_glasses_wears_no_hat_and_a_second_copy_of_a_kind_goes_too()
    {
        using var d = new Dressed();
        Prefs.SetString(StoreKeys.SkinAccessory("Hat"), "hat_cowboy");
        d.Dress();
        // a leftover copy of the same kind
        HamsterDresser.AttachAccessoryToHamter(d.Hamster.Transform, d.Worn[0]);
        Assert.Equal(2, d.Worn.Count);
        // The glasses id isn't found among the hats, so no new hat goes on. Both old copies have
        // to go, which fails if the dresser removes just the first one it finds.
        Prefs.SetString(StoreKeys.SkinAccessory("Hat"), "glasses_round");
        d.Dress();
        Assert.Empty(d.Worn);
    }

    [Fact]
    public void The_face_bone_is_heads_first_grandchild_even_with_a_child_named_Face_and_copies_take_the_hamsters_scale()
    {
        using var d = new Dressed(scale: 0.5f);
        // A decoy right below the hamster: a search for the face bone by name could end here
        // instead of under Head.
        new GameObject(SceneNames.Face).Transform.SetParent(d.Hamster.Transform, false);
        Prefs.SetString(StoreKeys.SkinAccessory("Glasses"), "glasses_star");
        d.Dress();
        var worn = Assert.Single(d.Worn);
        Assert.Same(d.Bone(SceneNames.Face), worn.Transform.Parent);
        var s = worn.Transform.LossyScale;
        // The copy gets its size from the bone it hangs on, so the hamster's 0.5 shows up in world
        // scale; the last argument is the number of decimals compared.
        Assert.Equal(0.5f, s.X, 3);
        Assert.Equal(0.5f, s.Y, 3);
        Assert.Equal(0.5f, s.Z, 3);
    }

    [Fact]
    public void Rebinding_names_a_missing_bone_leaves_its_slot_empty_and_binds_the_rest()
    {
        using var d = new Dressed();
        // It lies outside the hamster and has a name that none of the hamster's bones bears, so
        // the lookup for slot 2 has to fail.
        var stray = new GameObject("Tail_Tip").Transform;
        var bones = d.Destination.Bones.ToArray();
        bones[2] = stray;
        d.Destination.Bones = bones;
        HamsterDresser.UpdateSkinnedMeshBones(d.Hamster.GetSkinRend()!, d.Destination);
        // Single also fails when the missing bone is reported twice or when another bone is
        // reported along with it.
        Assert.Contains("failed to get bone: Tail_Tip", d.G.Errors.Single());
        Assert.Null(d.Destination.Bones[2]);
        var source = d.Hamster.GetSkinRend()!.Bones;
        // Slot i must hold the source bone called BoneNames[i]: one failed lookup may neither stop
        // the loop nor shift the slots after it.
        for (int i = 0; i < bones.Length; i++)
            if (i != 2) Assert.Same(source.First(b => b!.GameObject.Name == HamsterTemplate.BoneNames[i]), d.Destination.Bones[i]);
    }
}
