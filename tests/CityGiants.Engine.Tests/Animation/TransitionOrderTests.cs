using CityGiants.Engine.Animation;

namespace CityGiants.Engine.Tests.Animation;

// A sealed layer lists, per state, the transitions that may leave it. That list must be exactly what
// the rule gives when read from all transitions: any-state ones first (an any-state one back into
// the state itself only when allowed), then the state's own, each in the order added.
public sealed class TransitionOrderTests
{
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
}
