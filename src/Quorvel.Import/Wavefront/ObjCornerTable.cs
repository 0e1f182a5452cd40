namespace Quorvel.Import.Wavefront;

/// <summary>
/// Gives each distinct face corner a vertex number, in order of first use. An open-addressing table
/// of vertex numbers over the distinct corners themselves: a few bytes per corner instead of a
/// dictionary entry, and sized up front so large meshes rarely rehash.
/// </summary>
internal sealed class ObjCornerTable
{
    private const int Empty = 0;

    private ObjCorner[] corners;
    private int count;

    // Vertex number + 1 per slot, so that zero marks an empty slot.
    private int[] slots;
    private int shift;

    public ObjCornerTable(int expectedCorners)
    {
        this.corners = new ObjCorner[Math.Max(expectedCorners, 4)];
        slots = [];
        Resize(SlotsFor(this.corners.Length));
    }

    public ReadOnlySpan<ObjCorner> Corners => this.corners.AsSpan(0, count);

    public int VertexOf(ObjCorner corner)
    {
        var mask = slots.Length - 1;
        for (var slot = Home(corner); ; slot = (slot + 1) & mask)
        {
            var entry = slots[slot];
            if (entry == Empty)
            {
                return Add(corner, slot);
            }

            if (this.corners[entry - 1].Equals(corner))
            {
                return entry - 1;
            }
        }
    }

    private int Add(ObjCorner corner, int slot)
    {
        if (count == this.corners.Length)
        {
            Array.Resize(ref this.corners, this.corners.Length * 2);
        }

        var vertex = count++;
        this.corners[vertex] = corner;
        slots[slot] = vertex + 1;
        if (count > slots.Length / 4 * 3)
        {
            Resize(slots.Length * 2);
        }

        return vertex;
    }

    private void Resize(int slotCount)
    {
        slots = new int[slotCount];
        shift = 32 - int.Log2(slotCount);
        var mask = slotCount - 1;
        for (var vertex = 0; vertex < count; vertex++)
        {
            var slot = Home(this.corners[vertex]);
            while (slots[slot] != Empty)
            {
                slot = (slot + 1) & mask;
            }

            slots[slot] = vertex + 1;
        }
    }

    // Fibonacci hashing spreads the corner hash over the table; its top bits pick the slot.
    private int Home(ObjCorner corner) => (int)(((uint)corner.GetHashCode() * 0x9E3779B9u) >> shift);

    /// <summary>The smallest power of two that keeps the expected corners under three quarters full.</summary>
    private static int SlotsFor(int corners) => (int)Math.Max(16, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(corners / 3 * 4 + 4)));
}
