/*
 * Checks how a giant's band of minions and its successive bodies change when it gains levels or
 * loses a fight. Each test builds giants with the inherited scene helpers, drives them with Join,
 * LevelUp or Lose, then steps the simulated clock and reads slots, pool state and visible bodies.
 * Levels start at one and forms at zero, so level n wears Forms[n - 1] until the forms run out.
 * Loser and winner draw on one minion pool, so its counts cover both bands together.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Core;
using CityGiants.Game.Crowd;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.Giants;

public sealed class GiantTransformerTests : GiantTestScene
{
    /// <summary>
    /// The largest band joined in these tests has 30 minions, half of the 60 asked for, so joins do
    /// not run dry unless a test drains the pool itself.
    /// </summary>
    public GiantTransformerTests()
        : base(minions: 60)
    {
    }

    /// <summary>
    /// Reads the body's own active flag. The transformation plays on a separate animationObject, so
    /// for a while neither the old nor the new body counts as shown.
    /// </summary>
    private static bool Shown(PlayerForm form) => form.formObject.ActiveSelf;

    [Fact]
    public void A_giant_with_five_minions_throws_two_away_and_hands_three_to_its_winner()
    {
        LandingGiant loser = Giant(new Vector3(10f, 0f, 0f));
        LandingGiant winner = Giant(new Vector3(-10f, 0f, 0f), 2);
        var band = new List<ToTargetController>();
        for (int i = 0; i < 5; i++)
        {
            band.Add(Join(loser));
        }
        // Read after the joins and before the loss, so only what Lose itself changes shows up in
        // the differences below.
        int xp = winner.Stats.XP;
        int outBefore = Minions.MinionsPool.CountOut;

        loser.giantTransformer!.Lose(winner.Transform.Position, winner);

        Assert.Empty(loser.giantTransformer.Minions);
        Assert.Equal(0f, loser.Stats.SudenlyEaten);
        Assert.Equal(xp + 3, winner.Stats.XP);
        Assert.Equal(3, winner.giantTransformer!.Minions.Count);
        // The two thrown away are the first two that joined; the other three of the five are
        // handed over.
        Assert.True(band[0].IsFlying && band[1].IsFlying);
        Assert.Equal(50f, band[0].Data.speed);
        Assert.True(band[0].MoveTarget!.Transform.Position.Y > 200f);
        Assert.True(band[0].MoveTarget!.Transform.Position.X > 0f); // away from the winner
        // A thrown minion stays out of the pool while it flies. The count is therefore 5 before
        // the loss and 5 - 3 + 3 = 5 after it, with both fliers still included.
        Assert.True(Minions.MinionsPool.IsOut(band[0].GO));
        // The pool can hand out the same objects the loser has just returned, so each new member
        // is checked for its flying flag and its new owner's colour.
        Assert.All(winner.giantTransformer.Minions, m =>
        {
            Assert.False(m.IsFlying);
            Assert.Equal(winner.Stats.Color, m.Tint);
            Assert.True(Minions.MinionsPool.IsOut(m.GO));
        });
        Assert.Equal(outBefore, Minions.MinionsPool.CountOut); // three went back, three came out

        // The flight is over within 5.1 seconds, and its end is what puts the two fliers back into
        // the pool.
        Host.StepSeconds(5.1f);
        Assert.False(Minions.MinionsPool.IsOut(band[0].GO));
        Assert.False(Minions.MinionsPool.IsOut(band[1].GO));
    }

    [Fact]
    public void With_the_pool_empty_the_winner_is_still_fed_for_each_minion_it_does_not_get()
    {
        LandingGiant loser = Giant(new Vector3(10f, 0f, 0f));
        LandingGiant winner = Giant(new Vector3(-10f, 0f, 0f), 2);
        ToTargetController only = Join(loser);
        // Drains the pool. The loop ends only because GetMinion returns null once nothing is left.
        while (Minions.GetMinion(Vector3.Zero) is not null)
        {
        }
        int xp = winner.Stats.XP;

        loser.giantTransformer!.Lose(winner.Transform.Position, winner);

        Assert.False(only.IsFlying);
        Assert.False(Minions.MinionsPool.IsOut(only.GO));
        // The feed does not depend on getting a minion: one lost minion gives one XP even though
        // the winner's band stays empty.
        Assert.Equal(xp + 1, winner.Stats.XP);
        Assert.Empty(winner.giantTransformer!.Minions);
    }

    [Fact]
    public void A_level_gain_absorbs_the_band_and_the_next_minion_takes_the_first_slot_of_the_form_after()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        var band = new List<ToTargetController>();
        for (int i = 0; i < 12; i++)
        {
            band.Add(Join(giant));
        }
        GiantTransformer forms = giant.giantTransformer!;
        // Joiners fill the slots of the form after the giant's own in order, so at level 1 the
        // twelfth joiner walks to slot index 11 of form 1.
        Assert.Same(forms.SlotsOf(1)[11], band[11].MoveTarget);
        Assert.Equal(giant.Stats.Color, band[11].Tint);
        Assert.Equal(giant.Speed * 0.94f, band[11].Data.speed, 4);

        LevelUp(giant, 2);

        Assert.Empty(forms.Minions);
        Assert.All(band, m => Assert.False(Minions.MinionsPool.IsOut(m.GO)));
        // The level gain emptied the band, so counting restarts at slot 0, now on form 2 because
        // the giant wears form 1.
        ToTargetController next = Join(giant);
        Assert.Same(forms.SlotsOf(2)[0], next.MoveTarget);
    }

    [Fact]
    public void Every_form_has_a_slot_for_each_feed_of_the_level_before_it_and_more_joiners_share_random_slots()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        GiantTransformer forms = giant.giantTransformer!;
        Assert.True(forms.Forms.Count >= 5);
        // Form 1 has 21 slots, form 2 has 41, form 3 has 61. Form 0 is left out because a level-1
        // giant already wears it and its band uses form 1.
        for (int k = 1; k < forms.Forms.Count; k++)
        {
            Assert.Equal(20 * k + 1, forms.SlotsOf(k).Count);
        }

        // Takes all 21 slots of form 1, so the next joiner has to share one.
        for (int i = 0; i < 21; i++)
        {
            Join(giant);
        }
        ToTargetController extra = Join(giant);

        Assert.Contains(extra.MoveTarget!, forms.SlotsOf(1));
        // The last slot is kept out of the sharing, so the 22nd joiner must stand on one of the
        // others.
        Assert.NotSame(forms.SlotsOf(1)[^1], extra.MoveTarget);
    }

    [Fact]
    public void A_new_form_comes_through_its_transformation_with_its_rig_and_canvases()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        GiantTransformer t = giant.giantTransformer!;
        PlayerForm first = t.Forms[0], second = t.Forms[1];

        LevelUp(giant, 2);

        // Straight after the level gain both bodies are hidden and only the new form's animation
        // object is visible; 1.3 seconds is enough for the body to replace it.
        Assert.False(Shown(first));
        Assert.False(Shown(second));
        Assert.True(second.animationObject!.ActiveSelf);
        Host.StepSeconds(1.3f);
        Assert.True(Shown(second));
        Assert.False(second.animationObject.ActiveSelf);
        Animator animator = giant.GetComponent<Animator>()!;
        Assert.Same(second.formAnimator, animator.Definition);
        Assert.Same(second.formAvatar, animator.Rig);

        // Jumps from level 2 to level 5, so the canvases must follow the form finally reached,
        // Forms[4].
        LevelUp(giant, 5);
        Host.StepSeconds(1.3f);
        Transform upper = t.upperCanvas!;
        Assert.Equal(new Vector3(0f, t.Forms[4].upperCanvasPos.Y, -0.4f), upper.LocalPosition);
        Assert.Equal(new Vector3(1.5f), upper.LocalScale);
        Assert.Equal(t.Forms[4].lowerCanvasSize, t.lowerCanvas!.LocalScale);
    }

    [Fact]
    public void A_fight_lost_during_the_transformation_shows_the_old_body_until_the_animation_ends()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        GiantTransformer t = giant.giantTransformer!;
        PastProtection();
        LevelUp(giant, 3);
        Host.StepSeconds(1.3f);
        LevelUp(giant, 4);
        // Five fixed steps are a tenth of a second, well inside the transformation to level 4.
        Host.StepFixed(5);

        giant.Lose(new Vector3(0f, 0f, -20f), Giant(new Vector3(50f, 0f, 0f), 5));

        Assert.Equal(2, t.FormIndex);
        Assert.True(Shown(t.Forms[2]));
        Assert.False(Shown(t.Forms[3]));
        // Steps past the moment the interrupted animation would have ended, to show that it does
        // not bring out the body of Forms[3] afterwards.
        Host.StepSeconds(1.3f);
        Assert.True(Shown(t.Forms[2]));
        Assert.False(t.Forms[3].animationObject!.ActiveSelf);
        Assert.Same(t.Forms[2].formAvatar, giant.GetComponent<Animator>()!.Rig);
    }

    [Fact]
    public void Past_the_last_form_the_last_body_grows_per_level_and_a_loss_takes_one_growth_back()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        GiantTransformer t = giant.giantTransformer!;
        int last = t.Forms.Count - 1;
        Transform body = t.Forms[last].formObject.Transform;
        Vector3 size = body.LocalScale;
        LevelUp(giant, last + 1);
        Host.StepSeconds(1.3f);

        // Two levels beyond the last form give two growths of 1.1, so the body ends at 1.21 times
        // its size. The loss below leaves one growth, 1.1 times.
        LevelUp(giant, last + 3);
        Host.StepSeconds(0.35f);

        Assert.Equal(last + 2, t.FormIndex);
        Assert.True(Shown(t.Forms[last]));
        Assert.Equal(size.X * 1.1f * 1.1f, body.LocalScale.X, 3);
        // Shared slots are drawn at random, so one joiner would prove little; thirty make a draw
        // of the last slot likely to show.
        for (int i = 0; i < 30; i++)
        {
            Assert.NotSame(t.SlotsOf(last)[^1], Join(giant).MoveTarget);
        }

        PastProtection();
        giant.Lose(new Vector3(0f, 0f, -20f), Giant(new Vector3(50f, 0f, 0f), 2));
        Host.StepSeconds(0.35f);

        Assert.Equal(last + 1, t.FormIndex);
        Assert.True(Shown(t.Forms[last]));
        Assert.Equal(size.X * 1.1f, body.LocalScale.X, 3);
    }

    [Fact]
    public void The_band_walks_two_seconds_at_nine_tenths_and_surges_for_point_six_at_one_point_eight()
    {
        LandingGiant giant = Giant(Vector3.Zero);
        ToTargetController minion = Join(giant);
        float speed = giant.Speed;
        Assert.Equal(speed * 0.94f, minion.Data.speed, 4);

        // The time is counted from the level load, so the giant and its minion must exist before
        // any other stepping. The ranges leave room for whole steps around 2.0 and 2.6 seconds.
        Host.StepUntil(() => giant.giantTransformer!.IsSpeedingUp, "the speed-up");
        Assert.InRange(Engine.Timing.Time.TimeSinceLevelLoad, 1.98f, 2.08f);
        Assert.Equal(speed * 1.8f, minion.Data.speed, 4);

        Host.StepUntil(() => !giant.giantTransformer!.IsSpeedingUp, "the end of the speed-up");
        Assert.InRange(Engine.Timing.Time.TimeSinceLevelLoad, 2.58f, 2.7f);
        // The walk after a surge uses 0.9 of the giant's speed, not the 0.94 a minion gets when it
        // joins.
        Assert.Equal(speed * 0.9f, minion.Data.speed, 4);
    }
}
