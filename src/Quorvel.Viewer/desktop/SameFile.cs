using System.Buffers;
using Microsoft.Win32.SafeHandles;

namespace Quorvel.Viewer.Desktop;

/// <summary>Whether two files hold the same bytes, read in blocks side by side on several cores.</summary>
public static class SameFile
{
    private const int BlockBytes = 1 << 20;

    // A few readers already outrun the page cache's copy; more would only hold more buffers.
    private static readonly ParallelOptions Readers = new() { MaxDegreeOfParallelism = 4 };

    /// <summary>False as well when either file cannot be read.</summary>
    public static bool Bytes(string first, string second)
    {
        if (Path.GetFullPath(first) == Path.GetFullPath(second))
        {
            return true;
        }

        try
        {
            using var a = File.OpenHandle(first);
            using var b = File.OpenHandle(second);
            var length = RandomAccess.GetLength(a);
            if (RandomAccess.GetLength(b) != length)
            {
                return false;
            }

            var blocks = (int)((length + BlockBytes - 1) / BlockBytes);
            var differs = 0;
            Parallel.For(0, blocks, Readers, (block, state) =>
            {
                if (!BlockEqual(a, b, (long)block * BlockBytes))
                {
                    Interlocked.Exchange(ref differs, 1);
                    state.Stop();
                }
            });
            return differs == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool BlockEqual(SafeFileHandle a, SafeFileHandle b, long offset)
    {
        var left = ArrayPool<byte>.Shared.Rent(BlockBytes);
        var right = ArrayPool<byte>.Shared.Rent(BlockBytes);
        try
        {
            var read = Fill(a, left, offset);
            return read == Fill(b, right, offset) && left.AsSpan(0, read).SequenceEqual(right.AsSpan(0, read));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(left);
            ArrayPool<byte>.Shared.Return(right);
        }
    }

    /// <summary>Reads until the block is full or the file ends; the count read.</summary>
    private static int Fill(SafeFileHandle file, byte[] buffer, long offset)
    {
        var total = 0;
        while (total < BlockBytes)
        {
            var read = RandomAccess.Read(file, buffer.AsSpan(total, BlockBytes - total), offset + total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }
}
