/*
 * Tests a single UIMarker without its manager: the constructor makes one from the template on a
 * 1280 by 720 screen canvas and gives it a 16 pixel margin. Each test passes a screen point
 * straight to OnUpdate, with x and y in pixels and a negative z for behind the camera, then reads
 * the visibility, clamped position and angle it leaves.
 */
using System.Numerics;
using CityGiants.Engine.Cameras;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;
using CityGiants.Engine.UI;
using CityGiants.Game.Guidance;

namespace CityGiants.Game.Tests.Guidance;

public sealed class MarkerTests : IDisposable
{
    private const float Offset = 16f;
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists by the time the
    /// canvas and marker are made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly UIMarker _marker;

    public MarkerTests()
    {
        Screen.SetSize(1280, 720);
        Canvas canvas = UIBuilder.ScreenCanvas("markers");
        GameObject copy = GuidanceLook.Marker().Create(null, null, canvas.Transform);
        _marker = copy.GetComponent<UIMarker>()!;
        _marker.Init(Color.Red, Offset);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_border_box_is_inset_by_the_margin_and_half_the_marker()
    {
        Vector2 half = GuidanceLook.MarkerSize / 2f;
        Assert.Equal(Offset + half.X, _marker.MinX, 3);
        Assert.Equal(1280f - (Offset + half.X) - Offset, _marker.MaxX, 3);
        Assert.Equal(Offset + half.Y, _marker.MinY, 3);
        // The far edges give up the margin twice: MaxX is 1280 - 16 - half - 16 = 1248 - half,
        // while MinX is 16 + half.
        Assert.Equal(720f - (Offset + half.Y) - Offset, _marker.MaxY, 3);
    }

    /// <summary>
    /// The screen edge itself counts as outside: x = 0 and x = 1280 show the marker, x = 1 does
    /// not. Visibility goes by the unflipped point, since (640, 360, -10) stays hidden although its
    /// flipped form (-640, -360) is off screen.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 10f, false)]
    [InlineData(1f, 1f, 10f, false)]
    [InlineData(0f, 360f, 10f, true)]
    [InlineData(1280f, 360f, 10f, true)]
    [InlineData(640f, 720f, 10f, true)]
    [InlineData(640f, 0f, 10f, true)]
    [InlineData(640f, 360f, -10f, false)]
    [InlineData(-500f, 300f, -10f, true)]
    public void A_marker_shows_only_for_points_outside_the_screen(float x, float y, float z, bool shown)
    {
        _marker.OnUpdate(new Vector3(x, y, z));
        Assert.Equal(shown, _marker.GameObject.ActiveSelf);
    }

    [Fact]
    public void Left_of_the_screen_it_stands_at_min_x_and_points_by_its_height()
    {
        // The clamped x is MinX here, so this ratio is fixed and only the height picks the angle's
        // formula: 100 and 600 lie in different halves of the 720 pixel screen.
        float ratio = _marker.MinX / _marker.MaxX;
        _marker.OnUpdate(new Vector3(-40f, 100f, 10f));
        Assert.Equal(new Vector2(_marker.MinX, 100f), _marker.AfterClamp);
        Assert.Equal(-45f + 90f * ratio, _marker.Angle, 3);
        Vector2 centre = _marker.GetComponent<RectTransform>()!.ScreenPosition;
        Assert.Equal(_marker.MinX, centre.X, 1);

        _marker.OnUpdate(new Vector3(-40f, 600f, 10f));
        Assert.Equal(-135f - 95f * ratio, _marker.Angle, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_is_flipped_before_clamping()
    {
        _marker.OnUpdate(new Vector3(2000f, 900f, -5f));
        Assert.True(_marker.GameObject.ActiveSelf);
        // Both axes change sign, so the point clamps to the low corner; unflipped, (2000, 900)
        // would have gone to the high one.
        Assert.Equal(new Vector2(-2000f, -900f), _marker.BeforeClamp);
        Assert.Equal(new Vector2(_marker.MinX, _marker.MinY), _marker.AfterClamp);
    }

    [Fact]
    public void A_window_resized_mid_round_gets_a_new_border_box()
    {
        Screen.SetSize(800, 500);
        // Init is not called again, so OnUpdate itself has to notice the new size. MinX does not
        // depend on the width, which is why it can be used to work out the new MaxX.
        _marker.OnUpdate(new Vector3(2000f, 250f, 10f));
        Assert.Equal(800f - _marker.MinX - Offset, _marker.MaxX, 3);
        Assert.Equal(_marker.MaxX, _marker.AfterClamp.X, 3);
        Assert.True(_marker.AfterClamp.X < 800f - Offset);
    }
}
