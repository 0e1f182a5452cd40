/*
 * Turns the import worker's argument list into one settings object. Parse goes through the list
 * once from left to right, lets ValueAfter consume the value behind an option, and builds the
 * object only after the last argument. An option that is not given keeps its default, and input
 * that cannot be used raises an ArgumentException, so no half-filled object comes back.
 */
using System.Globalization;
using Quorvel.Import;
using Quorvel.Import.Fbx;

namespace Quorvel.ImportWorker;

/// <summary>The worker's command line.</summary>
internal sealed class WorkerArguments
{
    public required string InputPath { get; init; }

    public string? OutputPath { get; init; }

    public ImportOptions Options { get; init; } = ImportOptions.Default;

    public int MaxResidentMb { get; init; } = WorkerProtocol.DefaultMaxResidentMb;

    /// <summary>
    /// A repeated option replaces its earlier value, except the lookup option, which adds one more
    /// folder each time and keeps their order.
    /// </summary>
    public static WorkerArguments Parse(IReadOnlyList<string> args)
    {
        string? input = null;
        string? output = null;
        var folders = new List<string>();
        string? archive = null;
        string? modelFolder = null;
        var maxResident = WorkerProtocol.DefaultMaxResidentMb;
        var maxVertices = ImportOptions.Default.MaxVertices;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case WorkerProtocol.OutputOption:
                    output = ValueAfter(args, ref i);
                    break;
                case WorkerProtocol.MaxResidentOption:
                    // NumberStyles.None takes digits only, so "-5", "+5" and " 5" are refused, and
                    // so is a number too large for an int.
                    maxResident = int.TryParse(ValueAfter(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes)
                        ? megabytes
                        : throw new ArgumentException($"{WorkerProtocol.MaxResidentOption} needs a whole number.");
                    break;
                case WorkerProtocol.ArchiveOption:
                    archive = ValueAfter(args, ref i);
                    break;
                case WorkerProtocol.ModelFolderOption:
                    modelFolder = ValueAfter(args, ref i);
                    break;
                case WorkerProtocol.LookupOption:
                    folders.Add(ValueAfter(args, ref i));
                    break;
                case WorkerProtocol.MaxVerticesOption:
                    maxVertices = long.TryParse(ValueAfter(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed)
                        ? parsed
                        : throw new ArgumentException($"{WorkerProtocol.MaxVerticesOption} needs a whole number.");
                    break;
                default:
                    // Whatever matches no option is the model path, and a second one throws:
                    // "a.fbx b.fbx" stops at b.fbx.
                    input = input is null ? args[i] : throw new ArgumentException($"Unexpected argument '{args[i]}'.");
                    break;
            }
        }

        return new WorkerArguments
        {
            InputPath = input ?? throw new ArgumentException("No model file given."),
            OutputPath = output,
            MaxResidentMb = maxResident,
            Options = ImportOptions.Default with { ExternalFileFolders = folders, MaxVertices = maxVertices, ArchiveFolder = archive, ModelFolder = modelFolder },
        };
    }

    /// <summary>
    /// Moves the caller's index onto the value, so that the loop's own i++ steps past it: with the
    /// option at 0, i becomes 1 and the loop goes on at 2. For an option at the end, i equals Count
    /// and args[i - 1] still names it.
    /// </summary>
    private static string ValueAfter(IReadOnlyList<string> args, ref int i) =>
        ++i < args.Count ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");
}
