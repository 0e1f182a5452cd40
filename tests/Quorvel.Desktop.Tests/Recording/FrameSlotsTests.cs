/*
 * Checks how frames offered at uneven times are mapped to 30 fixed slots a second: a frame is
 * turned away, fills one slot, or also fills the missed slots before it.
 */
using Quorvel.Desktop.Recording;

namespace Quorvel.Desktop.Tests.Recording;

public class FrameSlotsTests
{
    /// <summary>
    /// At 45 a second with 0.4 jitter the longest gap is 1.4 / 45 = 0.031 s, under the 0.033 s
    /// slot, so no repeat is due. At 20 a second the gap is 0.05 s and slots are missed.
    /// </summary>
    [Theory]
    [InlineData(60.0, 0.0, false)]
    [InlineData(45.0, 0.4, false)]
    [InlineData(20.0, 0.0, true)]
    public void FramesOfferedAtAnyRateFillThirtySlotsASecond(double offeredRate, double jitter, bool expectRepeats)
    {
        var slots = new FrameSlots(30);
        var random = new Random(7);
        var t = 0.0;
        long written = 0;
        while (t < 4.0)
        {
            var taken = slots.TakeForFreshFrame(t);
            if (taken >= 0)
            {
                // The result counts only the repeats, so the fresh frame's own slot is added.
                written += taken + 1;
            }

            t += (1 + ((random.NextDouble() * 2) - 1) * jitter) / offeredRate;
        }

        written += slots.TakeRemaining(4.0);

        Assert.InRange(written, 119, 121);
        Assert.Equal(written, slots.Emitted);
        Assert.Equal(expectRepeats, slots.Repeated > 0);
    }

    [Fact]
    public void AFrameDrawnWithinAFilledSlotIsNotTaken()
    {
        var slots = new FrameSlots(30);

        Assert.Equal(0, slots.TakeForFreshFrame(0.001));
        Assert.Equal(-1, slots.TakeForFreshFrame(0.02));
        Assert.Equal(0, slots.TakeForFreshFrame(0.034));
    }

    [Fact]
    public void ALateFrameRepeatsThePreviousOneForTheSlotsItMissed()
    {
        var slots = new FrameSlots(30);
        slots.TakeForFreshFrame(0);

        // 0.1 s falls in slot 3, so slots 1 and 2 are repeats: 1 + 2 + 1 = 4 emitted.
        Assert.Equal(2, slots.TakeForFreshFrame(0.1));
        Assert.Equal(2, slots.Repeated);
        Assert.Equal(4, slots.Emitted);
    }
}
