using System.Numerics;
using Wobble.Render.Gpu;

namespace Wobble.Tests.Render.Gpu;

public class FrustumTests
{
    // sees the box x, y in −1..1, z in 0..10 (world units)
    private static readonly Frustum Box = new(Matrices.MirrorZ * Matrices.Orthographic(-1, 1, -1, 1, 0, 10));

    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 0f, 0f, true)]    // inside: kept whatever the light does
    [InlineData(3f, 0f, 5f, -1f, 0f, 0f, true)]   // beside the view, its shadow falls into it
    [InlineData(3f, 0f, 5f, 1f, 0f, 0f, false)]   // beside the view, shadow thrown away from it
    [InlineData(3f, 0f, 5f, 0f, -1f, 0f, false)]  // shadow falls straight down, past the view
    [InlineData(0f, 5f, 5f, 0f, -1f, 0f, true)]   // above the view, light from above
    [InlineData(0f, 5f, 20f, 0f, -1f, 0f, false)] // above and beyond the far plane
    [InlineData(1.3f, 0f, 5f, 1f, 0f, 0f, true)]  // outside by less than its radius
    public void ShadowCastersAreKeptWhenTheirShadowCanReachTheView(float x, float y, float z, float dx, float dy, float dz, bool kept)
    {
        Assert.Equal(kept, Box.IntersectsSwept(new Vector3(x, y, z), 0.5f, Vector3.Normalize(new Vector3(dx, dy, dz))));
    }
}
