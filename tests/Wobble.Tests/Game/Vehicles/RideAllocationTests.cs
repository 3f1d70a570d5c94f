using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Rendering;
using Wobble.Game.Hamster;
using Wobble.Game.Skins;
using Wobble.Game.Vehicles;
using static Wobble.Tests.Game.Vehicles.BubbleRideTests;

namespace Wobble.Tests.Game.Vehicles;

/// <summary>
/// What happens again and again in a ride or at a swap allocates nothing once it has happened twice:
/// each event is played twice to warm it, then the thread's allocation count must not move over more.
/// </summary>
public class RideAllocationTests
{
    private static long AllocatedOver(int repeats, Action once)
    {
        once();
        once();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < repeats; i++) once();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static AirplaneControl Launch(TestGame g)
    {
        var cannon = g.Rt.Scenes.FindAll<FlyCannon>().Single();
        g.HoldKey(InputKeys.Right);
        RunUntil(g, () => cannon.proceeded, 20f, "the hamster walked into the cannon");
        g.ReleaseKey(InputKeys.Right);
        RunUntil(g, () => cannon.flyHamster is { Flying: true }, 2f, "the glider fired");
        g.Run(0.3f);
        return cannon.flyHamster!;
    }

    public static TheoryData<string> GliderEvents => new() { "touch held and let go", "boost", "boost over a boost", "bounce" };

    [Theory]
    [MemberData(nameof(GliderEvents))]
    public void A_glider_event_allocates_nothing_once_warm(string name)
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        var glider = Launch(g);
        var wings = glider.deltaplanWings!;
        var start = glider.playerRigidbody!.Position;
        Action once = name switch
        {
            "touch held and let go" => () =>
            {
                g.HoldKey(InputKeys.Space);
                g.Frame1();
                glider.playerRigidbody!.Position -= new Vector3(0f, 0.05f, 0f); // kept in the sandbox's sky
                g.ReleaseKey(InputKeys.Space);
                g.Frame1();
            },
            "boost" => () =>
            {
                glider.Boost(2f, 0.05f);
                g.Frame1();
            },
            "boost over a boost" => () =>
            {
                glider.Boost(1.5f, 1f);
                glider.Boost(1.5f, 1f);
            },
            // a puff is free again once its tufts have gone
            _ => () =>
            {
                glider.Bounce(0f);
                g.Run(0.8f);
                glider.playerRigidbody!.Position = start;
            },
        };
        // the wings fold and open as before: half-way through a fold they are between the two shapes
        Assert.Equal(0, AllocatedOver(3, once));
        if (name == "touch held and let go")
        {
            g.HoldKey(InputKeys.Space);
            g.Run(0.3f);
            Assert.Equal(new Vector3(1f, 1f, 1f), wings.LocalScale);
            g.ReleaseKey(InputKeys.Space);
            g.Frame1();
            g.Frame1();
            Assert.InRange(wings.LocalScale.Z, 0.26f, 0.99f);
        }
        if (name == "bounce")
        {
            // each bounce showed a puff where the glider was, from the puffs the glider keeps
            var puffs = g.Temp.GetComponentsInChildren<ParticleSystem>();
            Assert.Equal(AirplaneControl.KeptPuffs, puffs.Length);
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Bounces_close_together_each_show_a_puff_and_later_ones_reuse_them()
    {
        using var g = TestGame.Shipped("Sandbox_Glider");
        var glider = Launch(g);
        for (int i = 0; i < AirplaneControl.KeptPuffs + 1; i++) glider.Bounce(0f);
        g.Frame1();
        // three kept and busy, the fourth made as before
        var puffs = g.Temp.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(AirplaneControl.KeptPuffs + 1, puffs.Length);
        Assert.All(puffs, p => Assert.True(p.ParticleCount > 0));
        g.Run(2.1f);
        Assert.Equal(AirplaneControl.KeptPuffs, g.Temp.GetComponentsInChildren<ParticleSystem>().Length);
        glider.Bounce(0f);
        g.Frame1();
        Assert.Single(g.Temp.GetComponentsInChildren<ParticleSystem>(), p => p.ParticleCount > 0);
    }

    [Fact]
    public void Swapping_hamsters_and_dressing_them_again_allocates_nothing_and_keeps_the_look()
    {
        var gold = new Material { Name = "gold" };
        var dots = new Texture(4, 4) { Name = "dots" };
        using var f = TestGame.WithMain(s =>
        {
            s.SetString("Skin.Body", "body_gold");
            s.SetString("Skin.Cloth", "cloth_dots");
        });
        f.Skins.skinBodies.Add(new SkinAsset { Name = "Body_Gold", skinId = "body_gold", category = "Skin.Body", actualGameplayPrefab = gold });
        f.Skins.skinClothes.Add(new SkinAsset { Name = "Cloth_Dots", skinId = "cloth_dots", category = "Skin.Cloth", actualGameplayPrefab = dots });
        f.LoadMain();
        f.Play();
        // a second hamster of the same rig, as a switch box has it
        var first = f.Hamster;
        var second = TestGame.BuildHamster("Hamster Second").GetComponent<HamsterController>()!;
        f.Rt.Step(TestGame.Frame);
        var skin = f.Gc.skinRendDestination!;
        var glider = HamsterTemplate.Spawn(f.Hamster.Transform.Position + new Vector3(-3f, 0f, 0f), "Hamster Rider").GetSkinRend()!;
        f.Rt.Step(TestGame.Frame);

        // the level's first swap too: its framing ease was made with the first hamster
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Gc.SetActiveHamster(second, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var cases = new (string Name, Action Once)[]
        {
            ("swap there and back", () =>
            {
                f.Gc.SetActiveHamster(second, 0.5f);
                f.Gc.SetActiveHamster(first, 0.5f);
            }),
            ("dress again", () => f.Gc.UpdateHamsterLook(first)),
            ("body and cloth on a rider", () => f.Gc.UpdateSkinSimple(glider)),
        };
        foreach (var c in cases)
            Assert.Equal((c.Name, 0L), (c.Name, AllocatedOver(3, c.Once)));

        // the shared skin still follows the active hamster's bones and wears the stored look
        for (int i = 0; i < skin.BoneCount; i++)
            Assert.True(skin.GetBone(i) is { } b && b.IsChildOf(first.Transform), $"bone {i}");
        foreach (var r in new Renderer[] { skin, glider })
        {
            Assert.Equal("gold (Instance)", r.SharedMaterial!.Name);
            Assert.Same(dots, r.SharedMaterial.GetTexture(HamsterDresser.ClothTextureProperty));
        }
        Assert.Null(gold.GetTexture(HamsterDresser.ClothTextureProperty));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_kept_copy_is_repainted_only_while_it_is_the_renderers_own_and_of_the_same_body()
    {
        var gold = new Material { Name = "gold" };
        var silver = new Material { Name = "silver" };
        using var f = TestGame.WithMain(s => s.SetString("Skin.Body", "body_gold"));
        f.Skins.skinBodies.Add(new SkinAsset { Name = "Body_Gold", skinId = "body_gold", category = "Skin.Body", actualGameplayPrefab = gold });
        f.Skins.skinBodies.Add(new SkinAsset { Name = "Body_Silver", skinId = "body_silver", category = "Skin.Body", actualGameplayPrefab = silver });
        f.LoadMain();
        var rend = new GameObject("Rend").AddComponent<MeshRenderer>();

        HamsterDresser.ApplyBodyAndCloth(rend, f.Skins);
        var copy = rend.SharedMaterial!;
        Assert.Equal("gold (Instance)", copy.Name);
        HamsterDresser.ApplyBodyAndCloth(rend, f.Skins);
        Assert.Same(copy, rend.SharedMaterial);

        // something else put on it: a fresh copy of the stored body, not the kept one
        rend.SharedMaterial = silver;
        HamsterDresser.ApplyBodyAndCloth(rend, f.Skins);
        Assert.NotSame(copy, rend.SharedMaterial);
        Assert.Equal("gold (Instance)", rend.SharedMaterial!.Name);

        // another body chosen: a copy of that one
        Wobble.Engine.Storage.Prefs.SetString("Skin.Body", "body_silver");
        HamsterDresser.ApplyBodyAndCloth(rend, f.Skins);
        Assert.Equal("silver (Instance)", rend.SharedMaterial!.Name);
        Assert.Null(silver.GetTexture(HamsterDresser.ClothTextureProperty));
    }
}
