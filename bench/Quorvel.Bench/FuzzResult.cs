namespace Quorvel.Bench;

/// <summary>How one fuzzed load ended; the last three must never happen.</summary>
public enum FuzzResult
{
    Loaded,
    Failed,
    Escaped,
    Hang,
    Inconsistent,
}
