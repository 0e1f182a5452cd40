namespace Quorvel.Bench;

/// <summary>One fuzzed load's end and what it says: the failure kind, or what went wrong.</summary>
public sealed record FuzzOutcome(FuzzResult Result, string Detail);
