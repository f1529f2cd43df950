/*
 * Checks that ActionFeedback hands moments out in the order they were noted and drops the oldest
 * once full. The ring is static, so it is cleared before and after each case.
 */
using System.Numerics;
using CityGiants.Game.City;

namespace CityGiants.Game.Tests.City;

public sealed class ActionFeedbackTests : IDisposable
{
    public void Dispose() => ActionFeedback.Clear();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(ActionFeedback.CAPACITY)]
    [InlineData(ActionFeedback.CAPACITY + 5)]
    public void Moments_are_taken_oldest_first_and_a_full_ring_keeps_the_newest(int noted)
    {
        ActionFeedback.Clear();
        for (int i = 0; i < noted; i++)
        {
            ActionFeedback.Collapse(null!, new Vector3(i, 0f, 0f));
        }

        var taken = new List<float>();
        while (ActionFeedback.TryTake(out Feedback f))
        {
            Assert.Equal(FeedbackKind.Collapse, f.Kind);
            taken.Add(f.At.X);
        }

        // With CAPACITY + 5 noted, moments 0 to 4 are lost and 5 onwards remain.
        int kept = Math.Min(noted, ActionFeedback.CAPACITY);
        Assert.Equal(Enumerable.Range(noted - kept, kept).Select(i => (float)i), taken);
    }
}
