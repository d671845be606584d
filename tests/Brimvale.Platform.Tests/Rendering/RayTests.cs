/*
 * Checks where a ray meets the plane z = 0, from both sides, at a slant and when it misses.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Rendering;

public sealed class RayTests
{
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 5f)]      // straight at the plane
    [InlineData(0f, 0f, -5f, 0f, 0.6f, 0.8f, true, 6.25f)] // slanted: longer way
    [InlineData(0f, 0f, -5f, 1f, 0f, 0f, false, 0f)]     // parallel
    [InlineData(0f, 0f, -5f, 0f, 0f, -1f, false, 0f)]    // pointing away
    [InlineData(0f, 0f, 5f, 0f, 0f, -1f, true, 5f)]      // from the far side
    public void Ray_meets_the_plane_z_0_only_ahead(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hits, ray.Intersect(Ray.PlaneAtZ(0f), out float d));
        // A miss gives distance 0, so the flag must be read first. The slanted ray travels 5 / 0.8
        // = 6.25 to cover 5 units of z.
        Assert.Equal(distance, d, 4);
        if (hits) Assert.Equal(0f, ray.GetPoint(d).Z, 4);
    }
}
