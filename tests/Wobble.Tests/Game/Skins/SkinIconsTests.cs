/*
 * Checks icon lookup by name: an unknown name resolves to null, while a known one yields a square
 * picture with a see-through corner and an opaque centre, and the accessory names must be unique
 * and each have a mesh.
 */
using Wobble.Engine.Core;
using Wobble.Game.Skins.Art;

namespace Wobble.Tests.Game.Skins;

public class SkinIconsTests
{
    [Theory]
    [InlineData("body-nope")]
    [InlineData("cloth-golden")] // a fur is not a cloth
    [InlineData("hat-crown")]    // accessories are "mesh-"
    [InlineData("crown")]
    public void An_icon_of_no_model_is_unknown_so_content_naming_it_fails_its_check(string name) =>
        Assert.Null(SkinIcons.Resolve(name));

    [Fact]
    public void Every_named_accessory_has_a_model_so_its_icon_can_be_drawn()
    {
        foreach (var name in AccessoryMeshes.Names) Assert.NotNull(AccessoryMeshes.Resolve(name));
        // Equal counts mean no name is listed twice; a duplicate would shrink the distinct count.
        Assert.Equal(AccessoryMeshes.Names.Count, AccessoryMeshes.Names.Distinct().Count());
    }

    [Theory]
    [InlineData("body-panda")]
    [InlineData("cloth-bee")]
    [InlineData("mesh-crown")]
    public void An_icon_shows_its_model_in_the_middle_on_a_clear_ground(string name)
    {
        var icon = SkinIcons.Resolve(name)!;
        Assert.Equal((SkinIcons.Size, SkinIcons.Size), (icon.Width, icon.Height));
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        // Alpha is compared to two decimals, so slight rounding at the centre pixel is tolerated.
        Assert.Equal(1f, icon.GetPixel(SkinIcons.Size / 2, SkinIcons.Size / 2).A, 2);
        Assert.NotEqual(Color.Clear, icon.GetPixel(SkinIcons.Size / 2, SkinIcons.Size / 2));
    }
}
