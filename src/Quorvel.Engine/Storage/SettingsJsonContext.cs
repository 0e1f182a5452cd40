using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Engine.Storage;

/// <summary>
/// The settings file's JSON code, generated at build time: the precompiled viewer has no runtime code generation,
/// and reflection-based serialisation would also cost start-up time in the JIT.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
