/*
 * Exercises the player's giant: meals under the people-gain upgrade, the camera offset per level,
 * the stun after a lost fight and the speed upgrade. Tests put upgrades into the in-memory store
 * before Player starts the giant, then call it directly or push the stick, step the clock and read
 * the giant, the HUD and the camera rig. Waits are chosen around the half-second camera move and
 * the one-second stun, so changing either time means changing the steps here.
 */
using System.Numerics;
using CityGiants.Engine.Storage;
using CityGiants.Game.Core;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Giants;

public sealed class PlayerControllerTests : SteeredGiantsScene
{
    /// <summary>
    /// At a gain of 1.3 each meal adds 0.3 to the debt. The fourth brings it to 1.2, which pays one
    /// minion and one feed and leaves 0.2, so XP is 4 + 1 = 5. At 2.0 every meal pays a whole one
    /// at once.
    /// </summary>
    [Theory]
    // gain, minions in the pool, the debt after each of four meals, extra minions in all
    [InlineData(1.3f, 40, new[] { 0.3f, 0.6f, 0.9f, 0.2f }, 1)]
    [InlineData(1.0f, 40, new[] { 0f, 0f, 0f, 0f }, 0)]
    [InlineData(2.0f, 40, new[] { 0f, 0f, 0f, 0f }, 4)]
    [InlineData(1.3f, 0, new[] { 0.3f, 0.6f, 0.9f, 1.2f }, 0)] // a dry pool keeps the debt
    public void The_people_gain_owes_fractions_and_pays_each_whole_one_as_a_minion_and_a_feed(
        float gain, int pooled, float[] debts, int extras)
    {
        StoredSettings.SetFloat(StoredKeys.UPGRADE_PEOPLE_GAIN, gain);
        PlayerController player = Player(Vector3.Zero);
        // Without recycling a full pool gives out nothing, which the dry case needs in order to
        // keep its debt.
        Minions.MinionsPool.RecycleWhenFull = false;
        // Takes minions out until exactly the wanted number is left; with 0 wanted it empties the
        // pool.
        while (Minions.MinionsPool.Capacity - Minions.MinionsPool.CountOut > pooled)
        {
            Minions.GetMinion(new Vector3(50f, 0f, 0f));
        }
        for (int meal = 0; meal < 4; meal++)
        {
            player.Eat();
            // Compared to five decimals because repeated additions of 0.3 are not exact in floats.
            Assert.Equal(debts[meal], player.SudenlyEaten, 5);
        }
        Assert.Equal(extras, player.giantTransformer!.Minions.Count);
        Assert.Equal(4 + extras, player.Stats.XP);
        Assert.Equal($"{4 + extras}<sprite=1>", Hud.xpLettering!.Text);
        Assert.Equal(player.Stats.FeedPoints, Hud.lvlSlider!.Value);
    }

    [Fact]
    public void The_camera_pulls_back_with_each_level_up_to_twenty_and_comes_back_with_each_loss()
    {
        PlayerController player = Player(Vector3.Zero);
        LandingGiant winner = Giant(new Vector3(0f, 0f, -5f));
        Assert.Equal(StartOffset, player.StartCameraOffset);

        // Level 2 switches to TitansOffset itself, level 3 gives 1.1 times it and level 20 gives
        // 2.8 times. Each wait of 0.6 seconds outlasts the camera move.
        for (int level = 2; level <= 21; level++)
        {
            LevelUp(player, level);
            Host.StepSeconds(0.6f);
            // Level 21 leaves the offset where level 20 put it.
            float factor = level == 2 ? 1f : 1f + 0.1f * Math.Min(level - 2, 18);
            AssertOffset(TitansOffset * factor, $"level {level}");
        }
        Assert.Equal("21", Hud.lvlText!.Text);

        // The first loss is checked apart: going from 21 to 20 must leave the offset at 2.8, since
        // level 21 added nothing that could be taken back.
        player.Lose(winner.Transform.Position, winner);
        Host.StepSeconds(0.6f);
        AssertOffset(TitansOffset * 2.8f, "back at 20");
        for (int level = 19; level >= 1; level--)
        {
            player.Lose(winner.Transform.Position, winner);
            Assert.Equal(level, player.Stats.Level);
            Host.StepSeconds(0.6f);
            Vector3 expected = level == 1 ? StartOffset : level == 2 ? TitansOffset : TitansOffset * (1f + 0.1f * (level - 2));
            AssertOffset(expected, $"down to {level}");
        }
    }

    [Fact]
    public void The_camera_takes_half_a_second_to_reach_the_next_offset()
    {
        PlayerController player = Player(Vector3.Zero);
        LevelUp(player, 2);
        Host.StepSeconds(0.25f);
        Vector3 halfway = Rig.FollowOffset;
        // The height goes from 10 to 20, so a quarter second in it must lie between 11 and 19,
        // neither still at the start nor already arrived.
        Assert.True(halfway.Y > StartOffset.Y + 1f && halfway.Y < TitansOffset.Y - 1f, $"mid-tween at {halfway}");
        Host.StepSeconds(0.3f);
        AssertOffset(TitansOffset, "after 0.55 s");
    }

    [Fact]
    public void After_a_lost_fight_the_stick_is_ignored_until_a_second_after_the_landing()
    {
        PlayerController player = Player(Vector3.Zero);
        LandingGiant winner = Giant(new Vector3(0f, 0f, -3f), level: 3);
        // The stick stays pushed through the fight, the flight and the stun, so movement along x
        // resumes without a new push.
        Push(new Vector2(1f, 0f));
        Host.StepFixed(5);
        player.Lose(winner.Transform.Position, winner);
        Assert.True(Host.StepUntil(() => !player.IsFlying, 200), "the flight never ended");
        Vector3 landed = player.Transform.Position;

        Host.StepSeconds(0.95f);
        Assert.Equal(landed.X, player.Transform.Position.X, 3);
        Assert.True(player.FlyStunDelay > 0f);
        // Brings the time since landing to 1.1 seconds, just past the stun.
        Host.StepSeconds(0.15f);
        Assert.True(player.Transform.Position.X > landed.X + 0.05f, "steering did not come back after the stun");
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.2f)]
    public void The_speed_upgrade_read_at_start_scales_every_step(float upgrade)
    {
        StoredSettings.SetFloat(StoredKeys.UPGRADE_SPEED, upgrade);
        PlayerController player = Player(Vector3.Zero);
        // Bought during the round: counts from the next one.
        StoredSettings.SetFloat(StoredKeys.UPGRADE_SPEED, 3f);
        Push(new Vector2(0f, 1f));
        // A push counts from the next frame on, so one frame passes before the starting position
        // is read.
        Host.StepFrames(1);
        Vector3 from = player.Transform.Position;

        Host.StepFixed(50);

        // Fifty steps of 0.02 seconds make one second, so the distance equals the speed times the
        // upgrade stored before the start, not the later 3.
        float expected = player.Speed * upgrade * 50 * 0.02f;
        Assert.Equal(expected, player.Transform.Position.Z - from.Z, 2);
    }

    private void AssertOffset(Vector3 expected, string when) =>
        Assert.True(Vector3.Distance(expected, Rig.FollowOffset) < 1e-3f, $"{when}: expected {expected}, got {Rig.FollowOffset}");
}
