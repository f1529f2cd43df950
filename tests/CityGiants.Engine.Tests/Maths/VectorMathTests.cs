/*
 * Pins down the conventions of the vector and rotation helpers: angles in degrees, forward along
 * +z, positive yaw toward +x and positive pitch looking down. The helpers are pure functions, so
 * the tests call them directly and need no host. Many compare rotations by the angle between them,
 * because different Euler triples or quaternion signs can describe the same rotation. The rest fix
 * thresholds, clamping and the handling of zero and NaN.
 */
using System.Numerics;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Maths;

public sealed class VectorMathTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three components together. The message
    /// shows both vectors when it fails.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 359f, 1f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(271f, 120f, 180f)]
    public void Euler_angles_round_trip_in_the_0_to_360_range(float x, float y, float z)
    {
        // The rows keep X below 90 or above 270. Beyond that, (180 - x, y + 180, z + 180) is the
        // same rotation, so the original triple need not come back. The rows at 89 and 271 sit
        // close to the poles, where small float errors grow, hence the looser tolerance.
        Vector3 back = VectorMath.ToEuler(VectorMath.Euler(x, y, z));

        AssertClose(new Vector3(x, y, z), back, 2e-2f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 0f, 45f)]
    public void Looking_straight_up_or_down_gives_back_the_same_rotation(float x, float y, float z)
    {
        Quaternion q = VectorMath.Euler(x, y, z);

        // At a pitch of 90 or 270, yaw and roll turn about the same axis, so the separate angles
        // are ambiguous. The rebuilt rotation is compared instead.
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(VectorMath.ToEuler(q))) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    public void Yaw_turns_forward_toward_plus_x_and_pitch_looks_down(float x, float y, float z, float fx, float fy, float fz)
    {
        AssertClose(new Vector3(fx, fy, fz), Vector3.Transform(VectorMath.Forward, VectorMath.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-3f, 2f, -5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -7f, 0f)]
    [InlineData(1e-3f, 0f, 0f)]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_up(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        Quaternion q = VectorMath.LookRotation(direction);

        // The direction need not have unit length; -3, 2, -5 and a length of 0.001 give the same
        // kind of result.
        AssertClose(Vector3.Normalize(direction), Vector3.Transform(VectorMath.Forward, q));
        Assert.Equal(1f, q.Length(), 4);
        Vector3 up = Vector3.Transform(VectorMath.Up, q);
        // Looking straight up or down leaves the up vector horizontal, with Y near zero, so a tiny
        // negative value is allowed.
        Assert.True(up.Y >= -1e-5f, $"up {up}");
        // Round trip through Euler angles.
        Assert.True(VectorMath.Angle(q, VectorMath.Euler(VectorMath.ToEuler(q))) < 0.05f);
    }

    [Theory]
    [InlineData(1f, 270f)]
    [InlineData(-1f, 90f)]
    public void Looking_straight_up_or_down_is_a_pure_pitch(float y, float pitch)
    {
        // Looking up is a pitch of -90, reported as 270 in the 0 to 360 range. Yaw and roll are
        // free here, and the helper must settle them at zero.
        Vector3 euler = VectorMath.ToEuler(VectorMath.LookRotation(new Vector3(0f, y, 0f)));
        Assert.Equal(pitch, euler.X, 2);
        Assert.Equal(0f, euler.Y, 2);
        Assert.Equal(0f, euler.Z, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    [InlineData(0f, 9e-6f, 0f)]
    public void Tiny_vectors_normalise_to_zero_and_look_nowhere(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);

        // These lengths are under 1e-5, too short to give a reliable direction. Normalising
        // returns zero instead of dividing by almost nothing, and the rotation helpers leave the
        // rotation as it was or return identity.
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(v));
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(v));
        Assert.Equal(Quaternion.Identity, VectorMath.YawSlerp(Quaternion.Identity, v, 0.5f));
    }

    [Fact]
    public void Vectors_just_above_the_threshold_normalise_to_unit_length()
    {
        // Twice the 1e-5 threshold is enough to normalise fully; there is no gradual fade toward
        // zero.
        Assert.Equal(1f, VectorMath.Normalized(new Vector3(2e-5f, 0f, 0f)).Length(), 5);
        Assert.Equal(1f, VectorMath.Normalized(new Vector2(0f, 3e-5f)).Length(), 5);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9e-6f, 0f, true)]
    [InlineData(6e-6f, 6e-6f, true)]
    [InlineData(1.1e-5f, 0f, false)]
    [InlineData(8e-6f, 8e-6f, false)]
    public void Approximate_equality_uses_a_squared_distance_of_1e_10(float dx, float dy, bool equal)
    {
        var offset = new Vector3(dx, dy, 0f);

        // The test is on the whole length, not on each axis. (6e-6, 6e-6) has squared length
        // 7.2e-11 and counts as equal, while (8e-6, 8e-6) has 1.28e-10 and does not, though both
        // its parts are under 1e-5.
        Assert.Equal(equal, VectorMath.Approximately(offset, Vector3.Zero));
        Assert.Equal(equal, VectorMath.IsZero(offset));
        Assert.Equal(equal, VectorMath.Approximately(new Vector2(dx, dy), Vector2.Zero));
    }

    [Fact]
    public void Slerp_clamps_its_fraction()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = VectorMath.Euler(0f, 90f, 0f);

        // A fraction of 3 acts as 1 and -1 acts as 0, so an oversized time step cannot turn past
        // the target.
        Assert.True(VectorMath.Angle(b, VectorMath.Slerp(a, b, 3f)) < 1e-3f);
        Assert.True(VectorMath.Angle(a, VectorMath.Slerp(a, b, -1f)) < 1e-3f);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0f, 45f, 0f), VectorMath.Slerp(a, b, 0.5f)) < 0.01f);
    }

    [Fact]
    public void YawSlerp_turns_about_y_only()
    {
        // The height of 5 is ignored, leaving a direction along +x, which is a yaw of 90 with no
        // pitch.
        Quaternion turned = VectorMath.YawSlerp(Quaternion.Identity, new Vector3(1f, 5f, 0f), 1f);

        AssertClose(new Vector3(0f, 90f, 0f), VectorMath.ToEuler(turned), 1e-2f);
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected)
    {
        // From 10 to 350 the plain difference is 340, so the short way is -20. An exact half turn
        // comes out as +180, and whole turns such as -720 drop out.
        Assert.Equal(expected, VectorMath.DeltaAngle(a, b), 3);
    }

    [Fact]
    public void MoveTowards_and_ClampMagnitude_never_overshoot()
    {
        Assert.Equal(new Vector3(1f, 0f, 0f), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10f, 0f, 0f), 1f));
        // Only 0.5 is left with a step of 1, so it lands exactly on the target. The next line has
        // no distance to cover and must give zero, not NaN.
        Assert.Equal(new Vector3(10f, 0f, 0f), VectorMath.MoveTowards(new Vector3(9.5f, 0f, 0f), new Vector3(10f, 0f, 0f), 1f));
        Assert.Equal(Vector3.Zero, VectorMath.MoveTowards(Vector3.Zero, Vector3.Zero, 1f));
        // Length 5 is cut to 2; the vector below is 0.5 long and must come back unchanged.
        Assert.Equal(2f, VectorMath.ClampMagnitude(new Vector3(3f, 4f, 0f), 2f).Length(), 5);
        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), VectorMath.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 2f));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, true)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3.0001f, false)]
    [InlineData(0f, 0f, 0f, -0f, 0f, 0f, false)]
    [InlineData(float.NaN, 0f, 0f, float.NaN, 0f, 0f, true)]
    public void Bit_equality_tells_minus_zero_apart_and_matches_a_nan_with_itself(float ax, float ay, float az, float bx, float by, float bz, bool same)
    {
        // Ordinary float comparison does the opposite in both special cases: it calls 0 and -0
        // equal and NaN unequal to itself.
        Assert.Equal(same, VectorMath.BitEquals(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));
        Assert.Equal(same, VectorMath.BitEquals(new Quaternion(ax, ay, az, 1f), new Quaternion(bx, by, bz, 1f)));
        // Moves the first value into W, so that the fourth component is compared by its bits too.
        Assert.Equal(same, VectorMath.BitEquals(new Quaternion(1f, ay, az, ax), new Quaternion(1f, by, bz, bx)));
    }
}
