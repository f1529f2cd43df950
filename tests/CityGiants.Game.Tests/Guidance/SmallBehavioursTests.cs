/*
 * Covers four unrelated behaviours, each in its own headless world: the health bar's delayed
 * damage, the fading sign, the rotation lock and the clip picker on the number keys. A test builds
 * its object, steps the host and reads the result. Where timing matters it sets FrameDelta first,
 * since elapsed time is the number of frames times that length.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;
using CityGiants.Engine.Input;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Rendering;
using CityGiants.Engine.UI;
using CityGiants.Game.Core;
using CityGiants.Game.Guidance;

namespace CityGiants.Game.Tests.Guidance;

public sealed class SmallBehavioursTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both fills start at 1, a full bar, and are handed out so that a test can read each one
    /// separately.
    /// </summary>
    private static HealthBar Bar(out Image health, out Image damage)
    {
        Canvas canvas = UIBuilder.ScreenCanvas("hud");
        HealthBar bar = canvas.GameObject.AddComponent<HealthBar>();
        bar.backgroundImage = UIBuilder.Image("bg", canvas.RectTransform, Color.Black);
        health = UIBuilder.FilledImage("health", canvas.RectTransform, Color.Green);
        damage = UIBuilder.FilledImage("damage", canvas.RectTransform, Color.Red);
        health.FillAmount = 1f;
        damage.FillAmount = 1f;
        bar.healthIndicator = health;
        bar.damageIndicator = damage;
        return bar;
    }

    [Fact]
    public void Health_shows_at_once_and_the_damage_drains_after_half_a_second()
    {
        HealthBar bar = Bar(out Image health, out Image damage);
        _host.FrameDelta = 0.01f;
        bar.SetHealthIndicator(0.25f);
        Assert.Equal(0.25f, health.FillAmount);
        // 49 frames of 0.01 s make 0.49 s, just inside the delay, so the damage fill is untouched.
        // The next 22 bring it to 0.71 s, leaving about 0.2 s for the drain from 1 to 0.25.
        _host.StepFrames(49);
        Assert.Equal(1f, damage.FillAmount);
        _host.StepFrames(22);
        Assert.Equal(0.25f, damage.FillAmount, 3);
        Assert.True(bar.GameObject.ActiveSelf);
        // Zero health hides the whole bar within the call, with no frame stepped.
        bar.SetHealthIndicator(0f);
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void Fade_pulses_the_own_material_every_eight_seconds()
    {
        var go = new GameObject("sign");
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box;
        Material shared = new("Sign", Color.White);
        r.SharedMaterial = shared;
        go.AddComponent<FadeInOut>().renderers = [r];
        _host.FrameDelta = 0.05f;
        // 40 frames of 0.05 s reach 2 s, the peak of the pulse; 80 more reach 6 s, its lowest
        // point. Peak and trough lie 4 s apart, half of the eight second period.
        _host.StepFrames(40);
        Assert.Equal(1f, r.Material.GetFloat(ShaderProperty.Opacity), 3);
        _host.StepFrames(80);
        Assert.Equal(0f, r.Material.GetFloat(ShaderProperty.Opacity), 3);
        Assert.Equal(0f, shared.GetFloat(ShaderProperty.Opacity));
    }

    [Fact]
    public void Lock_rotation_keeps_the_world_orientation()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<LockRotation>().rot = new Vector3(0f, 45f, 0f);
        // The child has no turn of its own, so without the lock it would follow the parent to 120
        // degrees; rot is held as a world rotation.
        parent.Transform.Rotation = VectorMath.Euler(0f, 120f, 0f);
        _host.StepFrames(1);
        Assert.Equal(45f, child.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Key 2 picks the second of the three names. Key 4 has no entry, and a null clip means the
    /// animator has to stay on the clip it had before the key press.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha2, "Run")]
    [InlineData(Key.Alpha4, null)]
    public void The_harness_picks_a_listed_clip_by_number_key(Key key, string? clip)
    {
        // The clips the game registers before it builds any figure; no earlier test may be relied on for them.
        FigureClips.Register();
        var go = new GameObject("walker");
        BakedAnimator animator = go.AddComponent<BakedAnimator>();
        CharAnimTest test = go.AddComponent<CharAnimTest>();
        test._animator = animator;
        test._animNames.AddRange(["Idle", "Run", "Sweep Fall"]);
        _host.StepFrames(2);
        // NextClip is read first, so a clip that has been chosen but is not yet current counts as
        // picked.
        string? before = animator.NextClip ?? animator.CurrentClip;
        _host.World.GetSystem<InputSystem>().SetKey(key, true);
        _host.StepFrames(1);
        Assert.Equal(clip ?? before, animator.NextClip ?? animator.CurrentClip);
    }
}
