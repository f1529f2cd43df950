/*
 * Plays tabled runs of frames against a LoadingPace on a hand-set clock and checks, frame by
 * frame, whether it lets each one be shown. One pace lives through a whole run, so each answer
 * after the first can depend on when an earlier frame was shown.
 */
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public sealed class LoadingPaceTests
{
    // (seconds, loading card up, shown): one run of frames each.
    public static TheoryData<string, (double At, bool Loading, bool Shown)[]> Runs => new()
    {
        { "play is shown every frame, however close together", [(0, false, true), (0.001, false, true), (0.002, false, true)] },
        {
            "the card is shown first, then once per 1/30 s counted from the frame last shown",
            [(0, true, true), (0.010, true, false), (0.0333, true, false), (0.034, true, true), (0.050, true, false), (0.0674, true, true)]
        },
        { "the first frame after the load is shown at once", [(0, true, true), (0.005, true, false), (0.006, false, true), (0.007, false, true)] },
        { "a load starting mid-game waits 1/30 s from the last frame of play", [(0, false, true), (0.010, true, false), (0.034, true, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_loading_card_is_shown_at_most_every_thirtieth_of_a_second_and_everything_else_every_frame(string run, (double At, bool Loading, bool Shown)[] frames)
    {
        double now = 0;
        // The lambda reads the variable now itself, so setting it in the loop moves the pace's
        // clock. From a card at 0 s, 0.0333 s falls just short of 1/30 s and 0.034 s is past it.
        var pace = new LoadingPace(() => now);
        for (int i = 0; i < frames.Length; i++)
        {
            now = frames[i].At;
            Assert.True(frames[i].Shown == pace.Shows(frames[i].Loading), $"{run}: frame {i} at {now} s");
        }
    }
}
