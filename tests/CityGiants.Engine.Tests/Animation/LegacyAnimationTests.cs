/*
 * Checks a prop's simple looping motion from playing through disabling and stopping to a second
 * motion. Frames advance only the clock here; the transform is written by
 * AnimationSystem.ApplyVisible or by ApplyPose, so a test must call one of them before it reads
 * the result.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Maths;

namespace CityGiants.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.0625f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Prop_loops_while_enabled_holds_when_disabled_and_returns_to_rest_when_stopped()
    {
        var go = new GameObject("fan");
        go.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        LegacyAnimation anim = go.AddComponent<LegacyAnimation>();
        anim.Motion = PropMotion.Spin;
        anim.Axis = Vector3.UnitY;
        anim.Period = 1f;
        Assert.True(anim.IsPlaying);

        _host.StepFrames(4); // a quarter turn
        AnimationSystem.Current.ApplyVisible(null);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 2);

        anim.Enabled = false;
        _host.StepFrames(4);
        // Disabling holds the clock at the four frames already run instead of setting it to 0.
        Assert.Equal(0.25f, anim.Time);

        anim.Enabled = true;
        anim.Stop();
        Assert.False(anim.IsPlaying);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.LocalPosition);

        anim.Motion = PropMotion.Bob;
        anim.Amplitude = 0.5f;
        anim.Play();
        // A quarter of the 1 s period takes the bob to its peak, 0.5 above the rest height of 2.
        _host.StepFrames(4);
        anim.ApplyPose();
        Assert.True(VectorMath.Approximately(new Vector3(1f, 2.5f, 3f), go.Transform.LocalPosition));
    }
}
