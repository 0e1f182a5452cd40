namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The order of a frame's draws: queues below <see cref="TransparentQueue"/> first in queue order; then the
/// see-through queues, each drawn back to front so that blending sees what lies behind.
/// </summary>
public static class DrawOrder
{
    public const int TransparentQueue = 2500;

    public static List<DrawItem> Sort(IEnumerable<DrawItem> items)
    {
        var all = items.ToList();
        var opaque = all.Where(i => i.Queue < TransparentQueue).OrderBy(i => i.Queue);
        var transparent = all.Where(i => i.Queue >= TransparentQueue).OrderBy(i => i.Queue).ThenByDescending(i => i.Distance);
        return opaque.Concat(transparent).ToList();
    }
}
