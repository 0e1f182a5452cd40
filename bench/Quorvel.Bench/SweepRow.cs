namespace Quorvel.Bench;

/// <summary>One file of the real-file sweep: whether f3d drew it, whether the viewer placed and drew it, and what the viewer said.</summary>
public sealed record SweepRow(string File, bool F3dDrew, string F3dNote, bool Placed, bool Drew, string Message)
{
    /// <summary>The bar: a file f3d draws must be placed and drawn here too.</summary>
    public bool Missed => F3dDrew && !(Placed && Drew);
}
