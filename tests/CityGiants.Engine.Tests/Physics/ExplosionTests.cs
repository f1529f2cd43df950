/*
 * Checks the velocity that AddExplosionForce gives a body after one fixed step: its direction, how
 * it fades with distance, the upward modifier, and what a kinematic body does with it. Each test
 * places a weightless Chunk of mass 10, applies the force, steps the host once and reads the
 * velocity.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Physics;

namespace CityGiants.Engine.Tests.Physics;

public sealed class ExplosionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Rigidbody Chunk(Vector3 at)
    {
        var go = new GameObject("chunk");
        go.Transform.Position = at;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 10f;
        return body;
    }

    [Theory]
    // centre offset of the chunk, radius, upward modifier, expected velocity after one step (force 1200, mass 10, step 0.02)
    [InlineData(3f, 0f, 0f, 0f, 0f, 2.4f, 0f, 0f)]
    [InlineData(0f, 0f, -500f, 0f, 0f, 0f, 0f, -2.4f)]
    [InlineData(3f, 0f, 0f, 6f, 0f, 1.2f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 2f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 2.4f, 0f)]
    [InlineData(4f, 0f, 0f, 0f, 3f, 1.92f, 1.44f, 0f)]
    public void The_push_points_away_from_the_centre_and_fades_with_distance_inside_the_radius(
        float x, float y, float z, float radius, float upwards, float vx, float vy, float vz)
    {
        // Full strength is 1200 × 0.02 / 10 = 2.4. A radius of 0 means no fading; 3 out of 6
        // halves it to 1.2. With upwards 3, the offset (4, 3, 0) has length 5, giving 1.92 and
        // 1.44.
        Rigidbody chunk = Chunk(new Vector3(10f + x, y, z));
        chunk.AddExplosionForce(1200f, new Vector3(10f, 0f, 0f), radius, upwards);
        _host.StepFixed(1);
        Assert.Equal(vx, chunk.Velocity.X, 3);
        Assert.Equal(vy, chunk.Velocity.Y, 3);
        Assert.Equal(vz, chunk.Velocity.Z, 3);
    }

    [Fact]
    public void A_kinematic_chunk_ignores_the_blast_until_it_is_freed_in_the_same_step()
    {
        Rigidbody chunk = Chunk(new Vector3(1f, 0f, 0f));
        chunk.IsKinematic = true;
        chunk.AddExplosionForce(1200f, Vector3.Zero, 0f);
        _host.StepFixed(1);
        Assert.Equal(Vector3.Zero, chunk.Velocity);

        chunk.IsKinematic = false;
        chunk.AddExplosionForce(1200f, Vector3.Zero, 0f, 0f, ForceMode.Impulse);
        _host.StepFixed(1);
        // An impulse skips the step length: 1200 / 10 = 120. Had the earlier push been kept, 2.4
        // would be added.
        Assert.Equal(120f, chunk.Velocity.X, 3);
    }
}
