using CityGiants.Engine.Animation;

namespace CityGiants.Engine.Tests.Animation;

// A sealed layer lists, per state, the transitions that may leave it. That list must be exactly what
// the rule gives when read from all transitions: any-state ones first (an any-state one back into
// the state itself only when allowed), then the state's own, each in the order added.
public sealed class TransitionOrderTests
{
    public TransitionOrderTests() => TestClips.Register();

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 3, 4)]
    [InlineData(3, 5, 12)]
    [InlineData(4, 8, 30)]
    [InlineData(5, 2, 9)]
    public void Each_state_lists_the_transitions_that_may_leave_it_in_the_order_they_are_tried(int seed, int states, int transitions)
    {
        var random = new Random(seed);
        var def = new AnimatorDefinition($"d{seed}");
        AnimatorLayer layer = def.AddLayer("Base");
        for (int s = 0; s < states; s++)
        {
            layer.AddState($"s{s}", clipName: "");
        }
        for (int t = 0; t < transitions; t++)
        {
            string? from = random.Next(3) == 0 ? null : $"s{random.Next(states)}";
            AnimatorTransition tr = layer.AddTransition(from, $"s{random.Next(states)}");
            if (random.Next(2) == 0)
            {
                tr.AllowSelf();
            }
        }
        def.Seal();

        for (int s = 0; s < states; s++)
        {
            string name = $"s{s}";
            var expected = new List<AnimatorTransition>();
            expected.AddRange(layer.Transitions.Where(t => t.From is null && (t.CanTransitionToSelf || t.To != name)));
            expected.AddRange(layer.Transitions.Where(t => t.From == name));
            Assert.Equal(expected, layer.Leaving[s]);
        }
    }

    // A frame tries transitions from plain rows made when the definition is sealed; they must say
    // exactly what the definition says: each condition's expected value, the exit time (or none),
    // each state's length bit for bit, and the layers in order.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Sealed_rows_say_what_the_definition_says(int seed)
    {
        var random = new Random(seed);
        var def = new AnimatorDefinition($"rows{seed}").AddBool("a").AddBool("b", true).AddTrigger("go");
        string[] parameters = ["a", "b", "go"];
        string[] clips = [TestClips.Idle, TestClips.Run, TestClips.Punch, ""];
        float[] exits = [0.25f, 0.5f, 1f, 1.7f];
        for (int l = 0; l < 2; l++)
        {
            AnimatorLayer layer = def.AddLayer($"layer{l}", 0.5f);
            int states = 2 + random.Next(4);
            for (int st = 0; st < states; st++)
            {
                layer.AddState($"s{st}", clips[random.Next(clips.Length)], speed: 0.3f + (float)random.NextDouble() * 2f);
            }
            for (int t = 0; t < 6; t++)
            {
                string? from = random.Next(4) == 0 ? null : $"s{random.Next(states)}";
                AnimatorTransition tr = layer.AddTransition(from, $"s{random.Next(states)}");
                for (int c = random.Next(3); c > 0; c--)
                {
                    tr.When(parameters[random.Next(parameters.Length)], random.Next(2) == 0);
                }
                if (random.Next(2) == 0)
                {
                    tr.AfterExitTime(exits[random.Next(exits.Length)]);
                }
            }
        }
        def.Seal();

        Assert.Equal(def.Layers, def.LayerArray);
        foreach (AnimatorLayer layer in def.Layers)
        {
            Assert.Equal(layer.States.Select(st => BitConverter.SingleToInt32Bits(st.Length)), layer.StateLengths.Select(BitConverter.SingleToInt32Bits));
            foreach (AnimatorTransition tr in layer.Transitions)
            {
                Assert.Equal(tr.Conditions.Select(c => c.Expected), tr.ConditionExpected);
                Assert.Equal(tr.ExitTime.HasValue, tr.HasExitTime);
                Assert.Equal(tr.ExitTime ?? 0f, tr.ExitTimeValue);
            }
        }
    }
}
