namespace Quorvel.Bench;

/// <summary>
/// A real model to corrupt: its files by relative path and the one to load. An archive seed's files are zipped
/// after mutation, so the archive stays readable and the corruption reaches the model inside.
/// </summary>
public sealed record FuzzSeed(string Name, IReadOnlyDictionary<string, byte[]> Files, string Entry, bool Archive);
