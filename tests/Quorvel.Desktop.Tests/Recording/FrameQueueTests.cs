/*
 * Checks how a bounded queue of frame pictures turns refused or missing frames into extra slots
 * for the last queued picture, and which buffers it hands out again.
 */
using Quorvel.Desktop.Recording;

namespace Quorvel.Desktop.Tests.Recording;

public class FrameQueueTests
{
    /// <summary>
    /// Adding is completed first so that TryTake can end the loop with false once the queue is
    /// empty. The first byte is read before Written gives the buffer back for reuse.
    /// </summary>
    private static List<(byte First, int Slots)> Drain(FrameQueue queue)
    {
        queue.CompleteAdding();
        var taken = new List<(byte, int)>();
        while (queue.TryTake(out var picture, out var slots))
        {
            taken.Add((picture[0], slots));
            queue.Written(picture);
        }

        return taken;
    }

    private static byte[] Picture(FrameQueue queue, byte value)
    {
        var picture = queue.Rent();
        picture[0] = value;
        return picture;
    }

    [Fact]
    public void APictureTheFullQueueRefusesRepeatsTheLastQueuedOne()
    {
        var queue = new FrameQueue(2, 4);

        Assert.True(queue.TryAdd(Picture(queue, 1)));
        Assert.True(queue.TryAdd(Picture(queue, 2)));
        Assert.False(queue.TryAdd(Picture(queue, 3)));
        // The refused add already gave picture 2 a second slot and this adds a third, hence (2,
        // 3).
        queue.RepeatLast();

        Assert.Equal([(1, 1), (2, 3)], Drain(queue));
    }

    [Fact]
    public void ARepeatAfterEverythingWasWrittenWritesTheLastPictureAgain()
    {
        var queue = new FrameQueue(2, 4);
        // Nothing is queued yet, so this repeat must leave no entry of its own.
        queue.RepeatLast();
        queue.TryAdd(Picture(queue, 7));
        Assert.True(queue.TryTake(out var written, out _));
        queue.Written(written);

        queue.RepeatLast();

        Assert.Equal([(7, 1)], Drain(queue));
    }

    [Fact]
    public void WrittenPicturesAreReusedButNotTheLastOne()
    {
        var queue = new FrameQueue(4, 4);
        var first = Picture(queue, 1);
        var second = Picture(queue, 2);
        queue.TryAdd(first);
        queue.TryAdd(second);
        // Both are written now, but a later RepeatLast would still need the second.
        Drain(queue);

        var reused = queue.Rent();

        Assert.Same(first, reused);
        Assert.NotSame(second, queue.Rent());
    }
}
