namespace Quorvel.Import.Model;

/// <summary>How a picture drawn smaller than its size reads its smaller levels.</summary>
public enum MipFilter : byte
{
    /// <summary>A blend of the two nearest levels.</summary>
    Linear,

    /// <summary>The nearest level.</summary>
    Nearest,

    /// <summary>No smaller levels: the full picture only.</summary>
    None,
}
