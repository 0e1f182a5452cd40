namespace Quorvel.Testing;

/// <summary>Thrown where a test needs the shared data and it is absent outside CI; the test is then reported as skipped.</summary>
public sealed class SharedDataMissingException(string reason) : Exception(reason);
