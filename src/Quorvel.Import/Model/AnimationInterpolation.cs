namespace Quorvel.Import.Model;

/// <summary>How values between keys are found. Cubic curves are resampled into linear keys on import.</summary>
public enum AnimationInterpolation
{
    /// <summary>The value jumps at each key and holds until the next.</summary>
    Step,

    /// <summary>Vectors are lerped, rotations slerped.</summary>
    Linear,
}
