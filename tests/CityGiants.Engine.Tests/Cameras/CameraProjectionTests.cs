using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Cameras;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraProjectionTests()
    {
        // A square 1000 × 1000 screen and a 90° view: one unit sideways at depth 1 is the screen edge.
        Screen.SetSize(1000, 1000);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        _camera.FieldOfView = 90f;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 500f, 500f, 10f)] // straight ahead: the centre
    [InlineData(5f, 0f, 10f, 750f, 500f, 10f)] // half way to the right edge
    [InlineData(0f, -10f, 10f, 500f, 0f, 10f)] // on the bottom edge
    [InlineData(-20f, 0f, 10f, -500f, 500f, 10f)] // off the left side
    [InlineData(30f, 0f, 10f, 2000f, 500f, 10f)] // off the right side
    [InlineData(0f, 30f, 10f, 500f, 2000f, 10f)] // off the top
    [InlineData(0f, -30f, 10f, 500f, -1000f, 10f)] // off the bottom
    [InlineData(5f, 0f, -10f, 250f, 500f, -10f)] // behind, to the right: mirrored, negative depth
    [InlineData(0f, 0f, -10f, 500f, 500f, -10f)] // straight behind
    public void World_points_project_to_pixels_from_the_bottom_left(float x, float y, float z, float sx, float sy, float depth)
    {
        Vector3 s = _camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(depth, s.Z, 4);
    }

    [Fact]
    public void A_turned_and_moved_camera_projects_in_its_own_frame()
    {
        // Yaw 90° turns the view from +z to +x; the camera's right is then -z.
        _camera.Transform.Position = new Vector3(0f, 2f, 0f);
        _camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        Vector3 ahead = _camera.WorldToScreenPoint(new Vector3(10f, 2f, 0f));
        Vector3 right = _camera.WorldToScreenPoint(new Vector3(10f, 2f, -5f));
        Vector3 behind = _camera.WorldToScreenPoint(new Vector3(-10f, 2f, 0f));

        Assert.Equal(new Vector3(500f, 500f, 10f), Round(ahead));
        Assert.Equal(new Vector3(750f, 500f, 10f), Round(right));
        Assert.Equal(-10f, behind.Z, 4);
    }

    [Fact]
    public void The_aspect_ratio_widens_the_view_not_the_height()
    {
        Screen.SetSize(2000, 1000);
        Vector3 edge = _camera.WorldToScreenPoint(new Vector3(20f, 10f, 10f));
        Assert.Equal(new Vector3(2000f, 1000f, 10f), Round(edge));
    }

    [Fact]
    public void A_point_in_the_camera_plane_stays_finite()
    {
        Vector3 s = _camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        Assert.True(float.IsFinite(s.X) && float.IsFinite(s.Y));
        Assert.True(s.X > 1000f);
    }

    [Theory]
    [InlineData(500f, 500f)]
    [InlineData(0f, 0f)]
    [InlineData(930f, 120f)]
    public void A_screen_ray_passes_through_the_points_that_project_there(float sx, float sy)
    {
        _camera.Transform.Position = new Vector3(3f, 8f, -4f);
        _camera.Transform.EulerAngles = new Vector3(35f, 20f, 0f);

        Ray ray = _camera.ScreenPointToRay(new Vector2(sx, sy));
        Vector3 far = ray.GetPoint(40f);
        Vector3 back = _camera.WorldToScreenPoint(far);

        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        Vector3 again = _camera.ScreenToWorldPoint(new Vector3(sx, sy, back.Z));
        Assert.True(Vector3.Distance(far, again) < 1e-3f);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_a_disabled_one()
    {
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(_camera, Camera.Main);

        _camera.Enabled = false;
        Assert.Same(other, Camera.Main);

        other.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)] // ahead
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, 0.1f, 0.05f, false)] // before the near plane
    [InlineData(0f, 0f, 1200f, 1f, false)] // past the far plane
    [InlineData(13f, 0f, 10f, 1f, false)] // beyond the right edge
    [InlineData(10.5f, 0f, 10f, 1f, true)] // straddling the right edge
    [InlineData(0f, -13f, 10f, 1f, false)] // below the bottom edge
    [InlineData(0f, 0f, -10f, 15f, true)] // behind but big enough to reach into view
    public void Boxes_outside_the_view_volume_are_not_visible(float x, float y, float z, float half, bool visible)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(half * 2f));
        Assert.Equal(visible, _camera.IsVisible(box));
    }

    [Fact]
    public void The_view_volume_follows_the_camera()
    {
        var box = new Bounds(new Vector3(10f, 0f, 0f), Vector3.One);
        Assert.False(_camera.IsVisible(box));
        _camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.True(_camera.IsVisible(box));
        Screen.SetSize(100, 1000); // a narrow screen: the box at (10, 0, 3) is now off the side
        Assert.False(_camera.IsVisible(new Bounds(new Vector3(10f, 0f, 3f), Vector3.One)));
    }

    // The projection worked out afresh from the pose and the field of view at every use.
    private static Vector3 Afresh(Camera camera, Vector3 worldPoint)
    {
        Vector3 view = Vector3.Transform(worldPoint - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        float depth = view.Z;
        float divisor = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * VectorMath.Deg2Rad);
        float ndcX = view.X / (divisor * tanHalf * camera.Aspect);
        float ndcY = view.Y / (divisor * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * Screen.Width, (ndcY * 0.5f + 0.5f) * Screen.Height, depth);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_camera_keeping_its_view_between_changes_projects_bit_for_bit_as_worked_out_afresh(int seed)
    {
        // The camera hangs under a rig; the rig, the camera and the field of view change at random
        // between projections (or nothing changes), and every projection must match the one worked
        // out afresh.
        var random = new Random(seed);
        var rig = new GameObject("rig");
        _camera.Transform.SetParent(rig.Transform, false);
        _camera.Transform.LocalPosition = new Vector3(0f, 3f, -4f);
        Vector3 RandomPoint() => new(random.Next(-40, 41), random.Next(-10, 30), random.Next(-40, 41));
        for (int k = 0; k < 80; k++)
        {
            switch (random.Next(5))
            {
                case 0:
                    rig.Transform.Position = RandomPoint();
                    break;
                case 1:
                    rig.Transform.EulerAngles = new Vector3(random.Next(-30, 31), random.Next(0, 360), 0f);
                    break;
                case 2:
                    _camera.Transform.LocalEulerAngles = new Vector3(random.Next(0, 60), random.Next(-20, 21), 0f);
                    break;
                case 3:
                    _camera.FieldOfView = random.Next(30, 100);
                    break;
            }
            for (int i = 0; i < 4; i++)
            {
                Vector3 p = RandomPoint();
                Assert.Equal(Afresh(_camera, p), _camera.WorldToScreenPoint(p));
            }
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
