namespace Quorvel.Import;

/// <summary>
/// Gives each distinct face corner a vertex number, in order of first use. An open-addressing table
/// of vertex numbers over the distinct corners themselves: a few bytes per corner instead of a
/// dictionary entry, and sized up front so large meshes rarely rehash.
/// </summary>
internal sealed class ObjCornerTable
{
    private const int Empty = 0;

    private ObjCorner[] _corners;
    private int _count;

    // Vertex number + 1 per slot, so that zero marks an empty slot.
    private int[] _slots;
    private int _shift;

    public ObjCornerTable(int expectedCorners)
    {
        _corners = new ObjCorner[Math.Max(expectedCorners, 4)];
        _slots = [];
        Resize(SlotsFor(_corners.Length));
    }

    public ReadOnlySpan<ObjCorner> Corners => _corners.AsSpan(0, _count);

    public int VertexOf(ObjCorner corner)
    {
        var mask = _slots.Length - 1;
        for (var slot = Home(corner); ; slot = (slot + 1) & mask)
        {
            var entry = _slots[slot];
            if (entry == Empty)
            {
                return Add(corner, slot);
            }

            if (_corners[entry - 1].Equals(corner))
            {
                return entry - 1;
            }
        }
    }

    private int Add(ObjCorner corner, int slot)
    {
        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        var vertex = _count++;
        _corners[vertex] = corner;
        _slots[slot] = vertex + 1;
        if (_count > _slots.Length / 4 * 3)
        {
            Resize(_slots.Length * 2);
        }

        return vertex;
    }

    private void Resize(int slotCount)
    {
        _slots = new int[slotCount];
        _shift = 32 - int.Log2(slotCount);
        var mask = slotCount - 1;
        for (var vertex = 0; vertex < _count; vertex++)
        {
            var slot = Home(_corners[vertex]);
            while (_slots[slot] != Empty)
            {
                slot = (slot + 1) & mask;
            }

            _slots[slot] = vertex + 1;
        }
    }

    // Fibonacci hashing spreads the corner hash over the table; its top bits pick the slot.
    private int Home(ObjCorner corner) => (int)(((uint)corner.GetHashCode() * 0x9E3779B9u) >> _shift);

    /// <summary>The smallest power of two that keeps the expected corners under three quarters full.</summary>
    private static int SlotsFor(int corners) => (int)Math.Max(16, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(corners / 3 * 4 + 4)));
}
