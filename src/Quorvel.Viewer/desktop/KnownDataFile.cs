namespace Quorvel.Viewer.Desktop;

/// <summary>A packaged data file the app may fetch: its exact size and SHA-256 (hex), and where it is published.</summary>
public sealed record KnownDataFile(long Size, string Sha256, Uri Address);
