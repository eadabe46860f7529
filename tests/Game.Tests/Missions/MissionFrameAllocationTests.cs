using Game.Flight;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

/// <summary>
/// The missions' per-frame work (the way arrow and its dial, the objective text, the lessons'
/// real-time check, the counters and countdown labels) allocates nothing in steady frames.
/// </summary>
public class MissionFrameAllocationTests
{
    [Fact]
    public void TheTrainingFlightAllocatesNothingPerFrameBetweenLessons()
    {
        using var game = GameHarness.Load("Level1", s => s.SetString(Keys.Lang, "en"));
        var pilot = new Pilot(game, game.Get<AirplaneControl>("Aircraft0")) { Lessons = game.Get<TutorialScript>("Tutorial") };
        var tutorial = pilot.Lessons!;
        Assert.True(pilot.SetThrottle(0.1f, maxSeconds: 12f));
        Assert.True(pilot.TakeOffAndClimb(70f), "took off");
        // Past the radar lesson, in level flight toward the first ring.
        Assert.True(game.RunUntil(() => tutorial.secondTut && game.Clock.TimeScale == 1f, 30f));
        pilot.Stick(0f, 0f);
        FrameBytes.AssertNone(game, "training flight", 300);
        Assert.True(pilot.Aircraft.flying && !pilot.Lost);
    }

    [Fact]
    public void TheWorkshopsCountersAndCountdownsAllocateNothingPerFrame()
    {
        using var lab = new MissionLab(s => s.SetString(Keys.Lang, "en"));
        lab.Game.Run(8f);
        FrameBytes.AssertNone(lab.Game, "workshop", 500);
    }

    [Theory]
    [InlineData(-59, "-59")]
    [InlineData(-1000, "-1000")]
    [InlineData(-1001, "-1000")]
    [InlineData(-30000, "-1000")]
    [InlineData(int.MinValue, "-1000")]
    public void A_countdown_left_running_far_below_zero_rests_at_its_lowest_label(int seconds, string label) =>
        Assert.Equal(label, NumberText.OfCountdown(seconds));

    [Fact]
    public void A_countdown_counting_from_its_start_to_a_night_past_zero_allocates_nothing()
    {
        NumberText.Prepare(NumberText.Lowest, 300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 300; s >= -40000; s--) NumberText.OfCountdown(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
