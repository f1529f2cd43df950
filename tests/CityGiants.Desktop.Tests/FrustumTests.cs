using System.Numerics;
using CityGiants.Desktop.Rendering;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Desktop.Tests;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -20f, 1f, false)]    // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]    // around the eye
    [InlineData(60f, 0f, 20f, 1f, false)]    // far off to the right
    [InlineData(60f, 0f, 20f, 50f, true)]    // off to the right but big enough to reach in
    [InlineData(0f, 30f, 20f, 1f, false)]    // above the top edge
    [InlineData(0f, 0f, 1500f, 1f, false)]   // beyond the far plane
    public void Sees_what_the_camera_sees(float x, float y, float z, float size, bool visible)
    {
        using var host = new HeadlessHost();
        Camera camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 1000f;
        var frustum = new Frustum();
        frustum.Set(camera, 16f / 9f);
        Assert.Equal(visible, frustum.IsVisible(new Bounds(new Vector3(x, y, z), new Vector3(size))));
    }
}
