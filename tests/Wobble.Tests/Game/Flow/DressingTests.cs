using Wobble.Engine.Core;
using Wobble.Engine.Rendering;
using Wobble.Engine.Storage;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Skins;

namespace Wobble.Tests.Game.Flow;

/// <summary>The hamster in play wears what the store says: body, cloth and a hat, on every hamster it becomes.</summary>
public class DressingTests
{
    [Fact]
    public void The_hamster_in_play_and_each_respawn_wear_the_stored_body_cloth_and_one_hat()
    {
        var gold = new Material { Name = "gold" };
        var dots = new Texture(4, 4) { Name = "dots" };
        using var f = TestGame.WithMain(s =>
        {
            s.SetString("Skin.Body", "body_gold");
            s.SetString("Skin.Cloth", "cloth_dots");
            s.SetString("Skin.Accessory.Hat", "hat_cap");
        });
        f.Skins.skinBodies.Add(new SkinAsset { Name = "Body_Gold", skinId = "body_gold", category = "Skin.Body", actualGameplayPrefab = gold });
        f.Skins.skinClothes.Add(new SkinAsset { Name = "Cloth_Dots", skinId = "cloth_dots", category = "Skin.Cloth", actualGameplayPrefab = dots });
        f.Rt.BeginTemplate();
        var cap = new GameObject("Cap");
        var accessory = cap.AddComponent<Accessory>();
        accessory.type = AccessoryType.Hat;
        accessory.attachBoneName = "Head";
        f.Rt.EndTemplate();
        f.Skins.skinHats.Add(new SkinAsset { Name = "Hat_Cap", skinId = "hat_cap", category = "Skin.Accessory.Hat", actualGameplayPrefab = cap });
        f.LoadMain();

        void AssertDressed(HamsterController h)
        {
            var skin = f.Gc.skinRendDestination!;
            Assert.Same(h.Transform, skin.Transform.Parent);
            // the shared skin follows this hamster's own bones, not the stand-ins or an earlier hamster's
            Assert.All(skin.Bones, b => Assert.True(b is not null && b.IsChildOf(h.Transform), $"bone {b?.GameObject.Name} is not {h.GameObject.Name}'s"));
            Assert.Equal("gold", skin.SharedMaterial!.Name.Replace(" (Instance)", "", StringComparison.Ordinal));
            Assert.Same(dots, skin.SharedMaterial.GetTexture(HamsterDresser.ClothTextureProperty));
            // the record's own material is never painted
            Assert.Null(gold.GetTexture(HamsterDresser.ClothTextureProperty));
            // its own renderer is off: only the shared one draws the hamster
            Assert.False(h.GetSkinRend()!.Enabled);
            var hats = h.Transform.Find("Head")!.GetComponentsInChildren<Accessory>().Where(a => a.IsAlive && a.GameObject.ActiveInHierarchy).ToList();
            Assert.Single(hats);
        }

        AssertDressed(f.Hamster);
        // dressed again (a skin changed), the old hat makes way for the new
        f.Gc.UpdateHamsterLook(f.Hamster);
        f.Rt.Step(TestGame.Frame);
        AssertDressed(f.Hamster);
        f.Play();
        f.Gc.LoseGame(1f);
        f.Run(1.6f);
        f.Rt.Step(TestGame.Frame); // the replaced hat goes at the end of the frame
        AssertDressed(f.Hamster);
    }
}
