using Quorvel.Engine.Scene;

namespace Quorvel.Viewer.Platform;

/// <summary>
/// The services head tracking is built with: where frames come from, where the network files are, whether the
/// vision work runs on a worker or inline in the frame, the optional dump's file (head tracking's per-frame CSV,
/// owned by whoever made it), and whether it starts switched on.
/// </summary>
public sealed record HeadTrackingSetup(Func<World, ICameraFrameSource> CameraSource, IPackagedData? Data, bool Inline = false, TextWriter? Dump = null, bool OnAtStart = false);
