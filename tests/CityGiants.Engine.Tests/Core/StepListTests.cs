using CityGiants.Engine.Core;
using CityGiants.Engine.Hosting;

namespace CityGiants.Engine.Tests.Core;

// The step list makes its room when behaviours take their places (at load), so behaviours waking
// later, all at once and beside the holes of the same frame, never make it grow mid-round.
public sealed class StepListTests
{
    private sealed class Stepper : Behaviour
    {
    }

    private static List<Behaviour> Behaviours(int count)
    {
        var list = new List<Behaviour>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(new GameObject($"b{i}").AddComponent<Stepper>());
        }
        return list;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(300)]
    public void Waking_every_sleeper_beside_a_frame_of_holes_keeps_the_room(int count)
    {
        using var host = new HeadlessHost();
        List<Behaviour> behaviours = Behaviours(count);
        var list = new StepList();
        var places = new long[count];
        // Half start awake, half asleep.
        for (int i = 0; i < count; i++)
        {
            places[i] = i % 2 == 0 ? list.Add(behaviours[i]) : list.Reserve();
        }
        int room = list.Capacity;

        // Within one frame: the awake ones fall asleep (holes), then everyone wakes.
        for (int i = 0; i < count; i += 2)
        {
            list.Remove(places[i]);
        }
        for (int i = 0; i < count; i++)
        {
            list.Insert(behaviours[i], places[i]);
        }

        Assert.Equal(room, list.Capacity);
        Assert.Equal(count, list.LiveCount);
        for (int i = 0; i < count; i++)
        {
            Assert.Same(behaviours[i], list[i]);
        }
    }

    [Fact]
    public void Places_given_up_free_their_room()
    {
        using var host = new HeadlessHost();
        List<Behaviour> behaviours = Behaviours(2);
        var list = new StepList();
        int room = list.Capacity;

        // A pooled copy going in and out all round long holds one place at a time.
        for (int i = 0; i < 10_000; i++)
        {
            long place = list.Add(behaviours[i % 2]);
            list.Leave(place);
            list.Compact();
        }

        Assert.Equal(room, list.Capacity);
        Assert.Equal(0, list.LiveCount);
    }
}
