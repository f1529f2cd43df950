/*
 * Tests who wins when two giants meet and what losing does to the loser's level, feed, experience,
 * body and movement. Most tests build two giants with Pair and then either call DoEat, which
 * compares the two and returns whether the giant it is called on was eaten, or call Lose, which
 * applies the loss without a comparison. The last two leave the meeting to the fixed steps
 * instead. Giants are protected at scene start and after a level gain or a loss, so the clock has
 * to pass that time before a fight can count.
 */
using System.Numerics;
using CityGiants.Engine.Animation;
using CityGiants.Engine.Maths;
using CityGiants.Engine.Timing;
using CityGiants.Game.City;
using CityGiants.Game.Giants;
using CityGiants.Game.Tests.Core;

namespace CityGiants.Game.Tests.Giants;

public sealed class GiantFightTests : GiantTestScene
{
    /// <summary>
    /// Builds both giants 60 units apart and leaves them ready to fight. Feed points are written
    /// straight into the stats after levelling, so they cause no further level gain. PastProtection
    /// comes last because levelling up renews the protection, and without it DoEat would refuse.
    /// </summary>
    private (LandingGiant Eater, LandingGiant Victim) Pair(int eaterLevel, int eaterFeed, int victimLevel, int victimFeed)
    {
        LandingGiant eater = Giant(new Vector3(-30f, 0f, 0f), eaterLevel);
        LandingGiant victim = Giant(new Vector3(30f, 0f, 0f), victimLevel);
        eater.GameObject.Name = "eater";
        victim.GameObject.Name = "victim";
        eater.Stats.FeedPoints = eaterFeed;
        victim.Stats.FeedPoints = victimFeed;
        PastProtection();
        return (eater, victim);
    }

    [Theory]
    [InlineData(3, 0, 2, 0, true, false)]
    [InlineData(3, 0, 2, 40, true, false)] // the level decides, whatever the feed
    [InlineData(3, 5, 3, 4, true, false)]
    [InlineData(3, 5, 3, 5, false, false)] // equal level and feed: nobody eats
    [InlineData(3, 4, 3, 5, false, true)]
    [InlineData(2, 9, 3, 0, false, true)]
    [InlineData(1, 3, 1, 1, false, false)] // a level-1 giant eats no giant, even with more feed
    [InlineData(1, 1, 1, 1, false, false)]
    [InlineData(2, 0, 1, 0, true, false)]
    public void The_higher_level_then_the_larger_feed_wins_and_never_both_ways(int eaterLevel, int eaterFeed, int victimLevel, int victimFeed, bool eaten, bool eatenBack)
    {
        (LandingGiant eater, LandingGiant victim) = Pair(eaterLevel, eaterFeed, victimLevel, victimFeed);
        // Listening starts after Pair, so only events of the fight itself are recorded.
        using var heard = new HeardRoundEvents();

        // The giant DoEat is called on is the one at risk; the arguments describe its opponent.
        // Both directions are tried with the starting levels and feeds, so a loss in the first
        // call doesn't alter the numbers given to the second. For 2/9 against 3/0, this call
        // returns true because 3 beats 2, and the next returns false.
        bool back = eater.DoEat(victim, victimLevel, victimFeed, victim.Transform.Position);
        bool ate = victim.DoEat(eater, eaterLevel, eaterFeed, eater.Transform.Position);

        // Only a fight somebody lost is told, once, winner first.
        Assert.Equal(eaten ? ["eater beat victim"] : eatenBack ? ["victim beat eater"] : (string[])[], heard.Lines);
        Assert.Equal(eaten, ate);
        Assert.Equal(eatenBack, back);
        Assert.Equal(eaten, victim.IsFlying);
        Assert.Equal(eatenBack, eater.IsFlying);
        // A loss costs one level but never goes below 1, so a level-3 victim ends at 2.
        Assert.Equal(eaten ? Math.Max(1, victimLevel - 1) : victimLevel, victim.Stats.Level);
    }

    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.5f, true)]
    public void A_giant_is_protected_for_one_and_a_half_seconds_after_a_lost_fight(float after, bool eaten)
    {
        (LandingGiant eater, LandingGiant victim) = Pair(4, 0, 3, 0);
        Assert.True(victim.DoEat(eater, 4, 0, eater.Transform.Position));
        float lost = Time.TimeSinceLevelLoad;
        // The small slack absorbs float rounding in the summed step times. The flight lasts about
        // one second, so at 1.4 s the victim has already landed and it is the protection that
        // refuses the second fight.
        Host.StepUntil(() => Time.TimeSinceLevelLoad - lost >= after - 1e-4f, "the time after the loss");

        Assert.Equal(eaten, victim.DoEat(eater, 4, 0, eater.Transform.Position));
    }

    [Fact]
    public void No_giant_can_be_eaten_in_the_first_one_and_a_half_seconds_of_the_scene()
    {
        LandingGiant eater = Giant(new Vector3(-30f, 0f, 0f), 3);
        // The victim stays at level 1, so no level gain renews its protection and the time counts
        // from the start of the scene. PastProtection is left out for the same reason: it would
        // skip the moment under test.
        LandingGiant victim = Giant(new Vector3(30f, 0f, 0f));
        Host.StepUntil(() => Time.TimeSinceLevelLoad >= 1.4f, "1.4 s into the level");

        Assert.False(victim.DoEat(eater, 3, 0, eater.Transform.Position));

        Host.StepUntil(() => Time.TimeSinceLevelLoad >= 1.5f + 1e-3f, "1.5 s into the level");
        Assert.True(victim.DoEat(eater, 3, 0, eater.Transform.Position));
    }

    [Fact]
    public void A_level_four_giant_that_loses_drops_to_level_three_with_its_feed_and_nineteen_more_experience_gone()
    {
        (LandingGiant eater, LandingGiant victim) = Pair(5, 0, 4, 10);
        victim.Stats.XP = 100;

        victim.Lose(eater.Transform.Position, eater);

        // The loss undoes one level: the threshold returns to 61 (21, 41, 61 for levels 1 to 3),
        // speed is 1.1 * (3 + 3) = 6.6, and the form index is the level minus one. Experience
        // loses the 10 feed points and 19 more but gains one point for the fight: 100 - 10 - 19 +
        // 1 = 72.
        Assert.Equal(3, victim.Stats.Level);
        Assert.Equal(0, victim.Stats.FeedPoints);
        Assert.Equal(72, victim.Stats.XP);
        Assert.Equal(61, victim.Stats.FeedToNextLvl);
        Assert.Equal("Lv.3", victim.lvlText!.Text);
        Assert.Equal(0f, victim.ProgressBar!.FillAmount);
        Assert.Equal(1.1f * 6, victim.Speed, 4);
        Assert.Equal(GiantBuilder.CATCH_RADIUS + 1.1f * 0.2f * 3, victim.CatchSphere!.Radius, 4);
        Assert.Equal(2, victim.giantTransformer!.FormIndex);
    }

    /// <summary>
    /// At level 1 only the feed is taken from the experience, and the fight adds one point: 50 - 3
    /// + 1 = 48, or 50 + 1 = 51 with no feed.
    /// </summary>
    [Theory]
    [InlineData(3, -2)]
    [InlineData(0, 1)] // nothing left to lose: the fight still counts one point
    public void A_level_one_giant_that_loses_keeps_its_level_and_falls_on_its_baked_body(int feed, int xpChange)
    {
        (LandingGiant eater, LandingGiant victim) = Pair(2, 0, 1, feed);
        victim.Stats.XP = 50;

        Assert.True(victim.DoEat(eater, 2, 0, eater.Transform.Position));

        Assert.Equal(1, victim.Stats.Level);
        Assert.Equal(0, victim.Stats.FeedPoints);
        Assert.Equal(50 + xpChange, victim.Stats.XP);
        BakedAnimator baked = victim.giantTransformer!.Forms[0].formObject.GetComponent<BakedAnimator>()!;
        Assert.True(baked.IsPlaying("Sweep Fall"));
    }

    [Fact]
    public void A_lost_fight_throws_the_giant_back_facing_its_winner_with_a_trail_and_a_landing()
    {
        (LandingGiant eater, LandingGiant victim) = Pair(3, 0, 2, 0);
        eater.Transform.Position = new Vector3(25f, 0f, 0f);

        victim.Lose(eater.Transform.Position, eater);

        // The throw points away from the winner, from x = 25 towards x = 30 and beyond, while the
        // body turns to face back along -x.
        Assert.Equal(new Vector3(15f, 0f, 0f), victim.Body!.Velocity);
        Assert.True(VectorMath.Approximately(new Vector3(-1f, 0f, 0f), victim.Transform.Forward));
        Host.StepFixed(25);
        Assert.True(victim.IsFlying);
        // Twenty-five fixed steps make half a second, and 15 units per second over that time give
        // 7.5 units.
        Assert.Equal(30f + 7.5f, victim.Transform.Position.X, 1);
        Assert.False(victim.CanEat());

        Host.StepUntil(() => !victim.IsFlying, "the victim's landing", 40);

        Assert.False(victim.IsFlying);
        Assert.Equal(1, victim.Landings);
        Assert.Equal(Vector3.Zero, victim.Body.Velocity);
        Assert.InRange(Time.TimeSinceLevelLoad, 1.6f + 1f, 1.6f + 1.1f);
        // Boom copies are told apart by their scale: the trail leaves nine or ten of size 1, the
        // landing a single one of size 3.
        Assert.InRange(Booms(1f), 9, 10);
        Assert.Equal(1, Booms(3f));
        // Further steps must not land the giant again, since LoseCompletely would then run a
        // second time for one loss.
        Host.StepFixed(10);
        Assert.Equal(1, victim.Landings);
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(14, true)]
    [InlineData(0, false)]
    public void A_flying_giant_crashing_into_a_building_wrecks_it_and_bounces_off_still_flying(int layer, bool crashes)
    {
        (LandingGiant eater, LandingGiant victim) = Pair(3, 0, 2, 0);
        Building building = MakeBuilding(new Vector3(36f, 0f, 0f));
        building.GameObject.Layer = layer;
        Host.StepFixed(1);
        eater.Transform.Position = new Vector3(20f, 0f, 0f);
        using var heard = new HeardRoundEvents();

        victim.Lose(eater.Transform.Position, eater);
        // Twenty steps last 0.4 s, enough for 6 units: the victim starts at x = 30 and meets the
        // building's near face at x = 34 well before its one-second flight would end.
        Host.StepFixed(20);

        Assert.Equal(crashes ? ["victim felled a building"] : (string[])[], heard.Lines);
        Assert.True(victim.IsFlying);
        // The crash may push health below zero, so it is clamped before the comparison.
        Assert.Equal(crashes ? 0 : Building.BUILDINGS_HEALTH, Math.Max(0, building.Health));
        if (crashes)
        {
            Assert.Equal(Vector3.Zero, victim.Body!.Velocity);
            Assert.True(victim.Transform.Position.X < 36f - 2f - GiantBuilder.BODY_RADIUS);
        }
    }

    [Fact]
    public void A_bigger_giant_walking_into_a_smaller_one_eats_it_with_a_punch()
    {
        (LandingGiant eater, LandingGiant victim) = Pair(3, 0, 2, 0);
        Host.StepSeconds(1.3f); // the transformation into the level-3 form is over

        // No DoEat call is made here: the eater is put within reach and the fixed steps have to
        // notice the contact and start the fight.
        eater.Transform.Position = victim.Transform.Position + new Vector3(-2f, 0f, 0f);
        Host.StepFixed(2);

        Assert.True(victim.IsFlying);
        Assert.False(eater.IsFlying);
        Assert.Equal(1, victim.Stats.Level);
        Animator animator = eater.GetComponent<Animator>()!;
        // The punch may still be blending in after two steps, so it counts as either the next or
        // the current state.
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Punch_2") || animator.GetCurrentAnimatorStateInfo(0).IsName("Punch_2"));
        Assert.Equal(1, Booms(1.5f));
    }

    [Fact]
    public void A_flying_giant_eats_nothing()
    {
        (LandingGiant big, LandingGiant victim) = Pair(4, 0, 3, 0);
        victim.Lose(new Vector3(40f, 0f, 0f), big);
        // The loser is now level 2 and would beat this level-1 giant by the level rule, so only
        // its being in flight keeps the small one from being eaten.
        LandingGiant small = Giant(victim.Transform.Position + new Vector3(1f, 0f, 0f), 1);
        Host.StepFixed(1);

        Assert.True(victim.IsFlying);
        Assert.Equal(1, small.Stats.Level);
        Assert.False(small.IsFlying);
        Assert.Equal(2, victim.Stats.Level);
    }
}
