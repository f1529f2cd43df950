/*
 * Checks that background cullers keep the right clocks although a ticker steps them together.
 * Advance models one culler's own clock, and the tests compare it with what ClockOf or the culler
 * reports after each fixed step. One test switches cullers at random with no player about; the
 * other uses a player and far cullers to switch near ones off in the middle of a step.
 */
using System.Numerics;
using CityGiants.Engine.Core;
using CityGiants.Engine.Rendering;
using CityGiants.Game.City;
using CityGiants.Game.Giants;

namespace CityGiants.Game.Tests.City;

/// <summary>
/// The ticker shares one clock among cullers whose clocks agree; each culler must still see exactly
/// the clock its own fixed step would have given it.
/// </summary>
public sealed class BackgroundCullerClockTests : CityTestScene
{
    private const float STEP = 0.02f;
    private const float PERIOD = 0.5f;

    /// <summary>
    /// Wrapping subtracts the period and does not reset to 0, so the remainder and its rounding
    /// carry into the next round.
    /// </summary>
    private static float Advance(float t)
    {
        t += STEP;
        return t >= PERIOD ? t - PERIOD : t;
    }

    /// <summary>
    /// With no behaviours given, the culler gets a particle system of its own, so its list is never
    /// empty.
    /// </summary>
    private static BackgroundLogicController Culler(Vector3 position, params Behaviour[] switched)
    {
        var prop = new GameObject("prop");
        prop.Transform.Position = position;
        BackgroundLogicController culler = prop.AddComponent<BackgroundLogicController>();
        culler._components = switched.Length > 0 ? [.. switched] : [prop.AddComponent<ParticleSystem>()];
        return culler;
    }

    /// <summary>
    /// The ticker's value comes first; the culler's own field serves when the lookup yields none.
    /// </summary>
    private static float ClockOf(BackgroundLogicController culler) =>
        BackgroundLogicController.FindTicker()?.ClockOf(culler) ?? culler.Clock;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cullers_made_and_switched_on_and_off_at_random_keep_the_clocks_of_their_own_steps(int seed)
    {
        // No player: every check returns at once, so only the clocks are at play.
        var random = new Random(seed);
        var cullers = new List<BackgroundLogicController>();
        var model = new List<float>();
        for (int step = 0; step < 400; step++)
        {
            if (cullers.Count < 40 && random.Next(3) == 0)
            {
                cullers.Add(Culler(new Vector3(step, 0f, 0f)));
                model.Add(0f);
            }
            for (int k = 0; k < 2 && cullers.Count > 0; k++)
            {
                // Both picks may hit the same culler, which then ends the step as it began.
                GameObject go = cullers[random.Next(cullers.Count)].GameObject;
                go.SetActive(!go.ActiveSelf);
            }
            Host.StepFixed(1);
            for (int i = 0; i < cullers.Count; i++)
            {
                if (cullers[i].GameObject.ActiveSelf)
                {
                    model[i] = Advance(model[i]);
                }
                // Compared bit by bit, because clocks that merely lie close together must not
                // count as agreeing. Inactive cullers are compared too: theirs must stand still.
                Assert.Equal(BitConverter.SingleToInt32Bits(model[i]), BitConverter.SingleToInt32Bits(ClockOf(cullers[i])));
            }
        }
    }

    [Fact]
    public void A_culler_switched_off_by_an_earlier_check_keeps_its_clock_unstepped_and_one_switched_off_by_a_later_check_stepped()
    {
        MakeGiant<PlayerController>(Vector3.Zero);
        // Switched by the far culler listed before it, and by the far culler listed after it.
        var holderOfLater = new GameObject("holder");
        var holderOfEarlier = new GameObject("holder");
        // The order of creation matters: earlyFar comes before laterNear, and lateFar after
        // earlierNear. All four start at 0, so their checks fall due in the same step.
        BackgroundLogicController earlyFar = Culler(new Vector3(100f, 0f, 0f), holderOfLater.AddComponent<ParticleSystem>());
        BackgroundLogicController laterNear = Culler(Vector3.Zero);
        BackgroundLogicController earlierNear = Culler(Vector3.Zero);
        BackgroundLogicController lateFar = Culler(new Vector3(-100f, 0f, 0f), holderOfEarlier.AddComponent<ParticleSystem>());
        earlyFar._components!.Add(laterNear);
        lateFar._components!.Add(earlierNear);

        float before = 0f;
        float after = 0f;
        while (!earlyFar.IsCulled)
        {
            // When the loop ends, these hold the clock on either side of the step in which the far
            // cullers were culled.
            before = after;
            after = Advance(after);
            Host.StepFixed(1);
        }

        Assert.True(lateFar.IsCulled);
        Assert.False(laterNear.Enabled);
        Assert.False(earlierNear.Enabled);
        // laterNear was switched off before its turn and keeps the old value; earlierNear had
        // already been stepped.
        Assert.Equal(before, laterNear.Clock);
        Assert.Equal(after, earlierNear.Clock);
        // Without this the two checks above could not tell a stepped clock from an unstepped one.
        Assert.NotEqual(before, after);
        Assert.Equal(after, ClockOf(earlyFar));
        Assert.Equal(after, ClockOf(lateFar));

        // Switched on again, they count on from the clocks they kept.
        laterNear.Enabled = true;
        earlierNear.Enabled = true;
        Host.StepFixed(1);
        Assert.Equal(Advance(before), ClockOf(laterNear));
        Assert.Equal(Advance(after), ClockOf(earlierNear));
    }
}
