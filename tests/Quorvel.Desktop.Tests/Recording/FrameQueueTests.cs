/*
 * Checks the bounded picture queue: it refuses when full or closed, keeps the order and reuses its
 * buffers. Picture rents a buffer and marks its first byte; Drain closes the queue, takes out what
 * is left and returns each buffer through Written, so the bytes tell which pictures came through.
 */
using Quorvel.Desktop.Recording;

namespace Quorvel.Desktop.Tests.Recording;

public class FrameQueueTests
{
    private static List<byte> Drain(FrameQueue queue)
    {
        // Closing first makes the content final, so the loop has an end. The queue may already be
        // closed, as in the second test, so a repeated call has to be allowed.
        queue.CompleteAdding();
        var taken = new List<byte>();
        while (queue.TryTake(out var picture))
        {
            taken.Add(picture[0]);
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
    public void AFullQueueSaysSoAndRefusesThePictureWithoutRepeatingAny()
    {
        var queue = new FrameQueue(2, 4);

        Assert.True(queue.TryAdd(Picture(queue, 1)));
        Assert.True(queue.HasRoom);
        Assert.True(queue.TryAdd(Picture(queue, 2)));
        Assert.False(queue.HasRoom);
        Assert.False(queue.TryAdd(Picture(queue, 3)));

        Assert.Equal([1, 2], Drain(queue));
    }

    [Fact]
    public void AQueueWhoseAddingIsCompleteHasNoRoomAndTakesNothing()
    {
        var queue = new FrameQueue(2, 4);
        queue.TryAdd(Picture(queue, 5));
        queue.CompleteAdding();

        Assert.False(queue.HasRoom);
        Assert.False(queue.TryAdd(Picture(queue, 6)));
        Assert.Equal([5], Drain(queue));
    }

    [Fact]
    public void WrittenPicturesAreReused()
    {
        var queue = new FrameQueue(4, 4);
        var first = Picture(queue, 1);
        queue.TryAdd(first);
        Drain(queue);

        Assert.Same(first, queue.Rent());
        // The only returned buffer has just been rented again, so this rent must give a different
        // one; otherwise two pictures would share memory.
        Assert.NotSame(first, queue.Rent());
    }
}
