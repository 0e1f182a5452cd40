namespace Quorvel.Bench;

/// <summary>One fuzzed load's end and what it says: the failure kind and the message the user would read, or what went wrong.</summary>
public sealed record FuzzOutcome(FuzzResult Result, string Detail, string Message = "");
