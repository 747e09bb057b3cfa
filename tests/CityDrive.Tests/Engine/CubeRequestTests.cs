using CityDrive.Engine;
using CityDrive.Tests.Support;
using Xunit;

namespace CityDrive.Tests.Engine;

public class CubeRequestTests
{
    [Fact]
    public void Cube_requests_of_a_disabled_camera_merge_per_cube_and_reach_the_backend_once()
    {
        Camera cam = null!;
        using var w = new TestWorld(scene: () => cam = new GameObject("CubemapCamera").AddComponent<Camera>(c => c.enabled = false));
        w.Load();
        var cube = new RenderTexture(64, 64, cube: true);
        Assert.False(cam.RenderToCubemap(new RenderTexture(64, 64)), "a flat texture is no cube");
        // One face per frame for a minute without a window: the requests must not pile up.
        for (int frame = 0; frame < 3600; frame++) Assert.True(cam.RenderToCubemap(cube, 1 << (frame % 6)));
        Assert.Equal(new[] { (cube, 63) }, cam.pendingCubeRenders);
        Assert.Equal(new[] { cam }, Camera.camerasWithCubeRequests);
        Assert.DoesNotContain(cam, w.runtime.cameras);

        // A new runtime (the next test) does not see the old world's cameras.
        using var other = new TestWorld();
        Assert.Empty(Camera.camerasWithCubeRequests);
    }
}
