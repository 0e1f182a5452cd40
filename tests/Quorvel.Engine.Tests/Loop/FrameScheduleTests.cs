/*
 * Checks FrameSchedule without a loop or host: ShouldDraw compares each digest with the one before
 * and updates Idle, while PeriodOf and TicksIn turn refresh rates and sleeps into periods and tick
 * counts.
 */
using Quorvel.Engine.Loop;

namespace Quorvel.Engine.Tests.Loop;

public sealed class FrameScheduleTests
{
    [Fact]
    public void TheScheduleDrawsOnChangesAndWhenForcedAndGoesIdleAfterThreeQuietTicks()
    {
        var schedule = new FrameSchedule(1 / 60.0);
        Assert.True(schedule.ShouldDraw(7, forced: false));
        Assert.False(schedule.ShouldDraw(7, forced: false));
        Assert.False(schedule.Idle);
        // A forced draw starts the quiet count again. The one quiet tick before it is lost, and
        // three more must follow before Idle turns true.
        Assert.True(schedule.ShouldDraw(7, forced: true));
        Assert.False(schedule.ShouldDraw(7, forced: false));
        Assert.False(schedule.ShouldDraw(7, forced: false));
        Assert.False(schedule.Idle);
        Assert.False(schedule.ShouldDraw(7, forced: false));
        Assert.True(schedule.Idle);
        Assert.True(schedule.ShouldDraw(8, forced: false));
        Assert.False(schedule.Idle);
    }

    /// <summary>
    /// A rate of zero or below counts as unknown and gives 1000 / 60 ≈ 16.67 ms.
    /// </summary>
    [Theory]
    [InlineData(0, 1000 / 60.0)]
    [InlineData(-5, 1000 / 60.0)]
    [InlineData(144, 1000 / 144.0)]
    [InlineData(75, 1000 / 75.0)]
    public void TheDisplayPeriodFollowsItsRefreshRateWithSixtyHertzWhereNoneIsKnown(int hertz, double milliseconds) =>
        Assert.Equal(milliseconds, FrameSchedule.PeriodOf(hertz) * 1000, 6);

    /// <summary>
    /// A sleep counts as one tick at least: 1 ms spans only 0.06 of a refresh and still gives 1,
    /// while 100 ms gives 100 / 16.67 = 6.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 1)]
    [InlineData(100, 6)]
    [InlineData(1000, 60)]
    public void AnIdleSleepCountsTheDisplayRefreshesItSpans(int milliseconds, int ticks) =>
        Assert.Equal(ticks, new FrameSchedule(1 / 60.0).TicksIn(TimeSpan.FromMilliseconds(milliseconds)));
}
